using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.Vehicles;

namespace Curbside.Game.State;

/// <summary>
/// Game state that outlives a scene. The hand-over fields pass choices from one scene to the next and are never
/// saved; every saved value has one getter and one setter over one preference key (or one keyed family). Setters
/// store what they are given; getters read it back inside what the key can hold (see the bounds at the end).
/// Keys, defaults and method names are read by saved files and by every other part of the game: do not rename.
/// </summary>
public static class Level
{
    // ----- scene hand-over values (this process only) -----

    /// <summary>1 = free ride, 0 = career.</summary>
    public static int freeride = 0;
    /// <summary>Menu: index of the chosen map. Driving scene: build index of the map scene (menu index + 4).</summary>
    public static int map = 0;
    public static int map_level = 0;
    /// <summary>Where the loading scene goes: 1 = "Gameplay", anything else = "MainMenu".</summary>
    public static int loadGame = 0;
    /// <summary>1 = the vehicle chooser was opened from the garage button.</summary>
    public static int garage = 0;
    public static int multiplayer = 0;
    /// <summary>1 = this player hosts the multiplayer game.</summary>
    public static int host = 0;
    /// <summary>0 after the loading scene went to driving, 1 after it went to the menu.</summary>
    public static int showads = 0;
    public static int profilepic_loaded = 0;
    public static int mp_spawnpos = 0;
    public static MapLevel.WeatherType freeride_weather = MapLevel.WeatherType.Sunny;
    public static MapLevel.WeatherType multiplayer_weather = MapLevel.WeatherType.Sunny;
    /// <summary>Hour chosen in the menu: 12 for day, 1 for night.</summary>
    public static int freeride_day_night_time = 12;
    public static int multiplayer_day_night_time = 12;

    /// <summary>Puts the hand-over values back to how a fresh process starts (tests).</summary>
    internal static void ResetHandOver()
    {
        freeride = 0; map = 0; map_level = 0; loadGame = 0; garage = 0; multiplayer = 0; host = 0;
        showads = 0; profilepic_loaded = 0; mp_spawnpos = 0;
        freeride_weather = MapLevel.WeatherType.Sunny; multiplayer_weather = MapLevel.WeatherType.Sunny;
        freeride_day_night_time = 12; multiplayer_day_night_time = 12;
    }

    // ----- settings and progress -----

    public static float GetVolume() => ReadFloat("volume", 0.8f, 0f, 1f);
    public static void SetVolume(float value) => Prefs.SetFloat("volume", value);
    /// <summary>The folder the music player scans; empty means the user's music folder.</summary>
    public static string GetMusicFolder() => Prefs.GetString("musicfolder", "");
    public static void SetMusicFolder(string value) => Prefs.SetString("musicfolder", value ?? "");

    public static int GetWeather() => Prefs.GetInt("gameweather", 0);
    public static void SetWeather(int value) => Prefs.SetInt("gameweather", value);

    // Crash penalties may leave the player in debt, so money may read below zero; the floor only keeps a
    // damaged value from wrapping round when a reward is added to it.
    public const int MoneyFloor = -1_000_000_000;
    public static int GetMoney() => ReadInt("money", 10000, MoneyFloor, int.MaxValue);
    public static void SetMoney(int value) => Prefs.SetInt("money", value);

    public static int GetGold() => ReadInt("gold", 0, 0, int.MaxValue);
    public static void SetGold(int value) => Prefs.SetInt("gold", value);

    public static int GetTotalXP() => ReadInt("xppoints", 0, 0, int.MaxValue);
    public static void SetTotalXP(int value) => Prefs.SetInt("xppoints", value);

    public static int GetLevel() => ReadInt("level", 1, 1, int.MaxValue);
    public static void SetLevel(int value) => Prefs.SetInt("level", value);

    public static int GetTotalRidesComplete() => ReadInt("ridescomplete", 0, 0, int.MaxValue);
    public static void SetTotalRidesComplete(int value) => Prefs.SetInt("ridescomplete", value);

    public static float GetTotalDistance() => ReadFloat("totaldistance", 0f, 0f, MaxDistanceKm);
    public static void SetTotalDistance(float value) => Prefs.SetFloat("totaldistance", value);

    public static int GetTotalTime() => ReadInt("totaltime", 0, 0, int.MaxValue);
    public static void SetTotalTime(int value) => Prefs.SetInt("totaltime", value);

    public static int GetVehicle() => Prefs.GetInt("vehicle", 0);
    public static void SetVehicle(int value) => Prefs.SetInt("vehicle", value);

    public static int GetCategory() => ReadInt("vehcategory", 0, 0, VehicleBodies.CategoryTruck);
    public static void SetCategory(int value) => Prefs.SetInt("vehcategory", value);

    public static int GetPurchasedVehicle(int vehicle, int category) => ReadInt(Key("vehiclepurchased", vehicle, category), 0, 0, 1);
    public static void SetPurchasedVehicle(int vehicle, int category, int value) => Prefs.SetInt(Key("vehiclepurchased", vehicle, category), value);

    /// <summary>
    /// Fuel left in a vehicle; -1 means never saved (start with a full tank), and so does a value that is not a
    /// number. Anything else reads as at least 0 and at most <paramref name="tankCapacity"/>.
    /// </summary>
    public static float GetFuel(int id, float tankCapacity)
    {
        float fuel = Prefs.GetFloat(Key("fuel_left_", id), -1f);
        if (!float.IsFinite(fuel) || fuel == -1f) return -1f;
        return Math.Clamp(fuel, 0f, MathF.Max(0f, tankCapacity));
    }
    /// <summary>Fuel left in a vehicle whose tank is not at hand: as above, bounded by the largest tank.</summary>
    public static float GetFuel(int id) => GetFuel(id, MaxTank);
    public static void SetFuel(int id, float value) => Prefs.SetFloat(Key("fuel_left_", id), value);

    public static string GetLicensePlateText()
    {
        // A plate that cannot be shown (empty, too long, control characters, markup) reads as the default.
        var plate = Prefs.GetString("licenseplatetxt", "PLAYER");
        return Frontend.TextInput.IsValidPlate(plate) ? plate : "PLAYER";
    }
    public static void SetLicensePlateText(string value) => Prefs.SetString("licenseplatetxt", value);

    public static int GetFbShareUnlockVehicle() => ReadInt("sharefbunlockvehicle", 0, 0, 1);
    public static void SetFbShareUnlockVehicle(int value) => Prefs.SetInt("sharefbunlockvehicle", value);

    public static int GetFirstTime() => ReadInt("firsttime", 0, 0, 1);
    public static void SetFirstTime(int value) => Prefs.SetInt("firsttime", value);

    public static int GetPlayTimes() => ReadInt("playtimes", 0, 0, int.MaxValue);
    public static void SetPlayTimes(int value) => Prefs.SetInt("playtimes", value);

    public static int GetSetDrivingPopup() => ReadInt("drivingpopup", 0, 0, 1);
    public static void SetSetDrivingPopup(int value) => Prefs.SetInt("drivingpopup", value);

    /// <summary>0 tilt, 1 steering buttons, 2 on-screen wheel, 3 tilt with clutch and H-pattern shifter.</summary>
    public static int GetDrivingMode() => Prefs.GetInt("drivingmode", 0);
    public static void SetDrivingMode(int value) => Prefs.SetInt("drivingmode", value);

    /// <summary>0 automatic, 1 manual.</summary>
    public static int GetGear() => Prefs.GetInt("gear", 0);
    public static void SetGear(int value) => Prefs.SetInt("gear", value);

    /// <summary>0 km/h, 1 mph.</summary>
    public static int GetSpeed() => Prefs.GetInt("speed", 0);
    public static void SetSpeed(int value) => Prefs.SetInt("speed", value);

    public static int GetMetricsManual() => ReadInt("metricsmanual", 0, 0, 1);
    public static void SetMetricsManual(int value) => Prefs.SetInt("metricsmanual", value);

    /// <summary>Graphics level: 0 LOW, 1 MEDIUM, 2 HIGH, 3 ULTRA.</summary>
    public static int GetDeviceRange() => Prefs.GetInt("devicerange", 0);
    public static void SetDeviceRange(int value) => Prefs.SetInt("devicerange", value);

    public static int GetDeviceRangeManual() => ReadInt("devicerangemanual", 0, 0, 1);
    public static void SetDeviceRangeManual(int value) => Prefs.SetInt("devicerangemanual", value);

    /// <summary>0 pedal buttons, 1 slider pedals.</summary>
    public static int GetSliderPedals() => ReadInt("sliderpedals", 0, 0, 1);
    public static void SetSliderPedals(int value) => Prefs.SetInt("sliderpedals", value);

    public static float GetSensitivity() => ReadFloat("sensitivity", 0.25f, 0.25f, 1.5f);
    public static void SetSensitivity(float value) => Prefs.SetFloat("sensitivity", value);

    public static int GetFbInvited() => ReadInt("fbinvited", 0, 0, 1);
    public static void SetFbInvited(int value) => Prefs.SetInt("fbinvited", value);

    public static int GetFbLiked() => ReadInt("fblike", 0, 0, 1);
    public static void SetFbLiked(int value) => Prefs.SetInt("fblike", value);

    public static int GetYoutubeSubscribed() => ReadInt("youtubesubscribed", 0, 0, 1);
    public static void SetYoutubeSubscribed(int value) => Prefs.SetInt("youtubesubscribed", value);

    public static int GetGoogleFollowed() => ReadInt("googlefollowed", 0, 0, 1);
    public static void SetGoogleFollowed(int value) => Prefs.SetInt("googlefollowed", value);

    public static int GetFbLogin() => ReadInt("fblogin", 0, 0, 1);
    public static void SetFbLogin(int value) => Prefs.SetInt("fblogin", value);

    public static int GetGameRated() => ReadInt("gamerated", 0, 0, 1);
    public static void SetGameRated(int value) => Prefs.SetInt("gamerated", value);

    /// <summary>Whole seconds since 1970-01-01 UTC when the free-gold video was last started.</summary>
    public static int GetLastTimeRewardedVideo() => ReadInt("lastrewarded", 0, 0, int.MaxValue);
    public static void SetLastTimeRewardedVideo(int value) => Prefs.SetInt("lastrewarded", value);

    public static Vector3 GetVehiclePos() => new(
        ReadFloat("vehicle_pos_x", 0f, -MaxWorldMetres, MaxWorldMetres),
        ReadFloat("vehicle_pos_y", 0f, -MaxWorldMetres, MaxWorldMetres),
        ReadFloat("vehicle_pos_z", 0f, -MaxWorldMetres, MaxWorldMetres));
    public static void SetVehiclePos(Vector3 value) => SetVector("vehicle_pos_x", "vehicle_pos_y", "vehicle_pos_z", value);

    /// <summary>Euler angles in degrees.</summary>
    public static Vector3 GetVehicleRot() => new(
        WrapDegrees(ReadFloat("vehicle_rot_x", 0f, float.MinValue, float.MaxValue)),
        WrapDegrees(ReadFloat("vehicle_rot_y", 0f, float.MinValue, float.MaxValue)),
        WrapDegrees(ReadFloat("vehicle_rot_z", 0f, float.MinValue, float.MaxValue)));
    public static void SetVehicleRot(Vector3 value) => SetVector("vehicle_rot_x", "vehicle_rot_y", "vehicle_rot_z", value);

    public static int GetSavedOnce() => ReadInt("savedonce", 0, 0, 1);
    public static void SetSavedOnce(int value) => Prefs.SetInt("savedonce", value);

    // ----- kept for saved files; nothing in the game reads or writes these yet -----

    public static float GetGameTime() => ReadFloat("gametime", 12f, 0f, 24f);
    public static void SetGameTime(float value) => Prefs.SetFloat("gametime", value);

    public static int GetTutorial() => ReadInt("tutorial", 0, 0, int.MaxValue);
    public static void SetTutorial(int value) => Prefs.SetInt("tutorial", value);

    public static int GetHasTrailer() => ReadInt("has_trailer", 0, 0, 1);
    public static void SetHasTrailer(int value) => Prefs.SetInt("has_trailer", value);

    public static int GetTrailerPosX() => Prefs.GetInt("trailer_pos_x", 0);
    public static void SetTrailerPosX(int value) => Prefs.SetInt("trailer_pos_x", value);
    public static int GetTrailerPosY() => Prefs.GetInt("trailer_pos_y", 0);
    public static void SetTrailerPosY(int value) => Prefs.SetInt("trailer_pos_y", value);
    public static int GetTrailerPosZ() => Prefs.GetInt("trailer_pos_z", 0);
    public static void SetTrailerPosZ(int value) => Prefs.SetInt("trailer_pos_z", value);

    public static int GetTrailerRotX() => WrapDegrees(Prefs.GetInt("trailer_rot_x", 0));
    public static void SetTrailerRotX(int value) => Prefs.SetInt("trailer_rot_x", value);
    public static int GetTrailerRotY() => WrapDegrees(Prefs.GetInt("trailer_rot_y", 0));
    public static void SetTrailerRotY(int value) => Prefs.SetInt("trailer_rot_y", value);
    public static int GetTrailerRotZ() => WrapDegrees(Prefs.GetInt("trailer_rot_z", 0));
    public static void SetTrailerRotZ(int value) => Prefs.SetInt("trailer_rot_z", value);

    public static int GetFatigueSeconds() => ReadInt("fatigue_seconds", 0, 0, int.MaxValue);
    public static void SetFatigueSeconds(int value) => Prefs.SetInt("fatigue_seconds", value);

    public static int GetTrailerDamage() => ReadInt("trailer_damage", 0, 0, int.MaxValue);
    public static void SetTrailerDamage(int value) => Prefs.SetInt("trailer_damage", value);

    public static int GetJobCargo() => ReadInt("job_cargo", 0, 0, int.MaxValue);
    public static void SetJobCargo(int value) => Prefs.SetInt("job_cargo", value);

    public static int GetJobDestCity() => ReadInt("job_dest_city", 0, 0, int.MaxValue);
    public static void SetJobDestCity(int value) => Prefs.SetInt("job_dest_city", value);

    public static int GetJobDestCompany() => ReadInt("job_dest_company", 0, 0, int.MaxValue);
    public static void SetJobDestCompany(int value) => Prefs.SetInt("job_dest_company", value);

    public static int GetJobReward() => ReadInt("job_reward", 0, 0, int.MaxValue);
    public static void SetJobReward(int value) => Prefs.SetInt("job_reward", value);

    public static float GetJobDistance() => ReadFloat("job_distance", 0f, 0f, MaxDistanceKm);
    public static void SetJobDistance(float value) => Prefs.SetFloat("job_distance", value);

    public static int GetTotalJobsDone() => ReadInt("totaljobsdone", 0, 0, int.MaxValue);
    public static void SetTotalJobsDone(int value) => Prefs.SetInt("totaljobsdone", value);

    public static int GetReach200Mph() => ReadInt("reach200mph", 0, 0, 1);
    public static void SetReach200Mph(int value) => Prefs.SetInt("reach200mph", value);

    public static int GetFpsTest() => ReadInt("fpstest", 0, 0, 1);
    public static void SetFpsTest(int value) => Prefs.SetInt("fpstest", value);

    public static int GetHideDashboard() => ReadInt("hidedashboard", 1, 0, 1);
    public static void SetHideDashboard(int value) => Prefs.SetInt("hidedashboard", value);

    public static int GetGoogleLogin() => ReadInt("googlelogin", 0, 0, 1);
    public static void SetGoogleLogin(int value) => Prefs.SetInt("googlelogin", value);

    public static int GetFbScoreShared() => ReadInt("fbscoreshared", 0, 0, 1);
    public static void SetFbScoreShared(int value) => Prefs.SetInt("fbscoreshared", value);

    public static int GetFbShared() => ReadInt("fbshared", 0, 0, 1);
    public static void SetFbShared(int value) => Prefs.SetInt("fbshared", value);

    public static string GetFbUserId() => Prefs.GetString("fbuserid", "");
    public static void SetFbUserId(string value) => Prefs.SetString("fbuserid", value);

    public static string GetFbName() => Prefs.GetString("fbname", "");
    public static void SetFbName(string value) => Prefs.SetString("fbname", value);

    public static string GetFbEmail() => Prefs.GetString("fbemail", "");
    public static void SetFbEmail(string value) => Prefs.SetString("fbemail", value);

    // keyed by vehicle id

    public static int GetVehicleDamage(int id) => ReadInt(Key("vehicle_damage", id), 0, 0, int.MaxValue);
    public static void SetVehicleDamage(int id, int value) => Prefs.SetInt(Key("vehicle_damage", id), value);

    public static int GetVehiclePaint(int id) => ReadInt(Key("vehiclepaint", id), 0, 0, int.MaxValue);
    public static void SetVehiclePaint(int id, int value) => Prefs.SetInt(Key("vehiclepaint", id), value);
    /// <summary>
    /// The garage's paint of a vehicle, or -1 for its factory colour: never stored, or a value outside the paint
    /// table of <paramref name="paintCount"/> entries (an edited or damaged store).
    /// </summary>
    public static int GetVehiclePaintChoice(int id, int paintCount)
    {
        int p = Prefs.GetInt(Key("vehiclepaint", id), -1);
        return p >= 0 && p < paintCount ? p : -1;
    }

    public static int GetVehicleWheelsF(int id) => ReadInt(Key("vehiclewheelsf", id), 0, 0, int.MaxValue);
    public static void SetVehicleWheelsF(int id, int value) => Prefs.SetInt(Key("vehiclewheelsf", id), value);

    public static int GetVehicleWheelsR(int id) => ReadInt(Key("vehiclewheelsr", id), 0, 0, int.MaxValue);
    public static void SetVehicleWheelsR(int id, int value) => Prefs.SetInt(Key("vehiclewheelsr", id), value);

    public static int GetVehicleAntenna(int id) => ReadInt(Key("vehicleantenna", id), -1, -1, int.MaxValue);
    public static void SetVehicleAntenna(int id, int value) => Prefs.SetInt(Key("vehicleantenna", id), value);

    public static int GetVehicleBeacon(int id) => ReadInt(Key("vehiclebeacon", id), -1, -1, int.MaxValue);
    public static void SetVehicleBeacon(int id, int value) => Prefs.SetInt(Key("vehiclebeacon", id), value);

    public static int GetVehicleExhaust(int id) => ReadInt(Key("vehicleexhaust", id), -1, -1, int.MaxValue);
    public static void SetVehicleExhaust(int id, int value) => Prefs.SetInt(Key("vehicleexhaust", id), value);

    public static int GetVehicleBullbar(int id) => ReadInt(Key("vehiclebullbar", id), -1, -1, int.MaxValue);
    public static void SetVehicleBullbar(int id, int value) => Prefs.SetInt(Key("vehiclebullbar", id), value);

    public static int GetVehicleFrameCover(int id) => ReadInt(Key("vehicleframecover", id), -1, -1, int.MaxValue);
    public static void SetVehicleFrameCover(int id, int value) => Prefs.SetInt(Key("vehicleframecover", id), value);

    public static int GetVehicleGrillLeds(int id) => ReadInt(Key("vehiclegrillleds", id), -1, -1, int.MaxValue);
    public static void SetVehicleGrillLeds(int id, int value) => Prefs.SetInt(Key("vehiclegrillleds", id), value);

    public static int GetVehicleTopBar(int id) => ReadInt(Key("vehicletopbar", id), -1, -1, int.MaxValue);
    public static void SetVehicleTopBar(int id, int value) => Prefs.SetInt(Key("vehicletopbar", id), value);

    public static string GetVehicleNameplate(int id) => Prefs.GetString(Key("vehiclenameplate", id), "");
    public static void SetVehicleNameplate(int id, string value) => Prefs.SetString(Key("vehiclenameplate", id), value);

    // keyed by category, map and level

    public static int GetLevelInfo(int category, int mapId, int levelId) => ReadInt(Key("levelinfo", category, mapId, levelId), 0, 0, int.MaxValue);
    public static void SetLevelInfo(int category, int mapId, int levelId, int value) => Prefs.SetInt(Key("levelinfo", category, mapId, levelId), value);

    public static int GetLevelStars(int category, int mapId, int levelId) => ReadInt(Key("levelstars", category, mapId, levelId), 0, 0, int.MaxValue);
    public static void SetLevelStars(int category, int mapId, int levelId, int value) => Prefs.SetInt(Key("levelstars", category, mapId, levelId), value);

    // ----- helpers -----

    // Saved files join the ids straight onto the stem: vehicle 12 of category 0 and vehicle 1 of category 20
    // share "vehiclepurchased120". Kept that way so old saves still read.
    internal static string Key(string stem, int a) => stem + a.ToString(CultureInfo.InvariantCulture);
    internal static string Key(string stem, int a, int b)
        => stem + a.ToString(CultureInfo.InvariantCulture) + b.ToString(CultureInfo.InvariantCulture);
    internal static string Key(string stem, int a, int b, int c)
        => stem + a.ToString(CultureInfo.InvariantCulture) + b.ToString(CultureInfo.InvariantCulture) + c.ToString(CultureInfo.InvariantCulture);

    // Bounds of what a key can hold. A stored value comes from a file anyone can edit or a disk can damage: a NaN
    // fuel would keep the engine from starting, an endless one would never run out, so reads are bounded. The
    // codes whose readers already have a rule for an unknown value ("vehicle", "gameweather", "drivingmode",
    // "gear", "speed", "devicerange": a missing vehicle falls back to vehicle 0, an unknown level or gearbox
    // leaves the scene as it is) are read as stored, so that rule still holds.
    const float MaxDistanceKm = 1e9f, MaxWorldMetres = 100_000f;
    const float MaxTank = VehicleTemplates.HeavyTankCapacity;

    static int ReadInt(string key, int defaultValue, int min, int max) => Math.Clamp(Prefs.GetInt(key, defaultValue), min, max);

    static float ReadFloat(string key, float defaultValue, float min, float max)
    {
        float v = Prefs.GetFloat(key, defaultValue);
        return float.IsFinite(v) ? Math.Clamp(v, min, max) : defaultValue;
    }

    static int WrapDegrees(int degrees) => (int)((degrees % 360L + 360L) % 360L);

    /// <summary>An angle in degrees brought into [0, 360), as the transform reads Euler angles back.</summary>
    static float WrapDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f ? 0f : d;
    }

    // The three parts of one vector are one commit, so a position is never half old, half new.
    static void SetVector(string x, string y, string z, Vector3 v) => Prefs.Batch(() =>
    {
        Prefs.SetFloat(x, v.X);
        Prefs.SetFloat(y, v.Y);
        Prefs.SetFloat(z, v.Z);
    });
}
