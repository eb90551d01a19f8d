namespace Curbside.Game.Publisher;

/// <summary>
/// Every preference key the game writes itself, and the stems of its numbered families. Outside text (the
/// cross-promotion entry) may name a counter key; it must never be one of these, or a download could set the
/// player's money.
/// </summary>
public static class GameKeys
{
    static readonly HashSet<string> Exact = new(StringComparer.OrdinalIgnoreCase)
    {
        "devicerange", "devicerangemanual", "drivingmode", "drivingpopup", "fatigue_seconds", "fbemail", "fbinvited",
        "fblike", "fblogin", "fbname", "fbscoreshared", "fbshared", "fbuserid", "firsttime", "fpstest", "gamerated",
        "gametime", "gameweather", "gear", "gold", "googlefollowed", "googlelogin", "has_trailer", "hidedashboard",
        "lastrewarded", "level", "levelinfo", "levelstars", "licenseplatetxt", "metricsmanual", "money", "playtimes",
        "reach200mph", "ridescomplete", "savedonce", "sensitivity", "sharefbunlockvehicle", "sliderpedals", "speed",
        "totaldistance", "totaljobsdone", "totaltime", "tutorial", "vehcategory", "vehicle", "volume", "xppoints",
        "youtubesubscribed", "lang", "watchVideoTime",
    };

    // Families with numbers or names after the stem (vehicle parts per id, fuel per id, the saved pose, jobs,
    // achievements and boards, the more-games click records).
    static readonly string[] Stems =
    {
        "vehicle", "fuel_left_", "trailer_", "job_", "level", "achievement_", "leaderboard_", "url_", "money", "gold",
    };

    public static bool IsGameKey(string key)
    {
        if (Exact.Contains(key)) return true;
        foreach (var s in Stems)
            if (key.StartsWith(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A key outside text may use: short, letters, digits and underscores only, and none of the game's.</summary>
    public static bool IsFreeForOutsideUse(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 40) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return !IsGameKey(key);
    }
}
