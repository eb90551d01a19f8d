using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Tests.State;

[Collection(GameState.Name)]
public sealed class LevelKeyTableTests : IDisposable
{
    enum Kind { Int, Float, String }

    sealed record Row(string Key, Kind Kind, object Default, Func<object> Get, Action<object> Set);

    static Row I(string key, int def, Func<int> get, Action<int> set) => new(key, Kind.Int, def, () => get(), v => set((int)v));
    static Row F(string key, float def, Func<float> get, Action<float> set) => new(key, Kind.Float, def, () => get(), v => set((float)v));
    static Row S(string key, string def, Func<string> get, Action<string> set) => new(key, Kind.String, def, () => get(), v => set((string)v));

    // The saved files' contract: every key, its type and default, and the accessor pair over it.
    static readonly Row[] Table =
    {
        F("volume", 0.8f, Level.GetVolume, Level.SetVolume),
        I("gameweather", 0, Level.GetWeather, Level.SetWeather),
        I("money", 10000, Level.GetMoney, Level.SetMoney),
        I("gold", 0, Level.GetGold, Level.SetGold),
        I("xppoints", 0, Level.GetTotalXP, Level.SetTotalXP),
        I("level", 1, Level.GetLevel, Level.SetLevel),
        I("ridescomplete", 0, Level.GetTotalRidesComplete, Level.SetTotalRidesComplete),
        F("totaldistance", 0f, Level.GetTotalDistance, Level.SetTotalDistance),
        I("totaltime", 0, Level.GetTotalTime, Level.SetTotalTime),
        I("vehicle", 0, Level.GetVehicle, Level.SetVehicle),
        I("vehcategory", 0, Level.GetCategory, Level.SetCategory),
        I("vehiclepurchased70", 0, () => Level.GetPurchasedVehicle(7, 0), v => Level.SetPurchasedVehicle(7, 0, v)),
        I("vehiclepurchased-23", 0, () => Level.GetPurchasedVehicle(-2, 3), v => Level.SetPurchasedVehicle(-2, 3, v)),
        F("fuel_left_3", -1f, () => Level.GetFuel(3), v => Level.SetFuel(3, v)),
        F("fuel_left_-4", -1f, () => Level.GetFuel(-4), v => Level.SetFuel(-4, v)),
        S("licenseplatetxt", "PLAYER", Level.GetLicensePlateText, Level.SetLicensePlateText),
        I("sharefbunlockvehicle", 0, Level.GetFbShareUnlockVehicle, Level.SetFbShareUnlockVehicle),
        I("firsttime", 0, Level.GetFirstTime, Level.SetFirstTime),
        I("playtimes", 0, Level.GetPlayTimes, Level.SetPlayTimes),
        I("drivingpopup", 0, Level.GetSetDrivingPopup, Level.SetSetDrivingPopup),
        I("drivingmode", 0, Level.GetDrivingMode, Level.SetDrivingMode),
        I("gear", 0, Level.GetGear, Level.SetGear),
        I("speed", 0, Level.GetSpeed, Level.SetSpeed),
        I("metricsmanual", 0, Level.GetMetricsManual, Level.SetMetricsManual),
        I("devicerange", 0, Level.GetDeviceRange, Level.SetDeviceRange),
        I("devicerangemanual", 0, Level.GetDeviceRangeManual, Level.SetDeviceRangeManual),
        I("sliderpedals", 0, Level.GetSliderPedals, Level.SetSliderPedals),
        F("sensitivity", 0.25f, Level.GetSensitivity, Level.SetSensitivity),
        I("fbinvited", 0, Level.GetFbInvited, Level.SetFbInvited),
        I("fblike", 0, Level.GetFbLiked, Level.SetFbLiked),
        I("youtubesubscribed", 0, Level.GetYoutubeSubscribed, Level.SetYoutubeSubscribed),
        I("googlefollowed", 0, Level.GetGoogleFollowed, Level.SetGoogleFollowed),
        I("fblogin", 0, Level.GetFbLogin, Level.SetFbLogin),
        I("gamerated", 0, Level.GetGameRated, Level.SetGameRated),
        I("lastrewarded", 0, Level.GetLastTimeRewardedVideo, Level.SetLastTimeRewardedVideo),
        F("vehicle_pos_x", 0f, () => Level.GetVehiclePos().X, v => Level.SetVehiclePos(Level.GetVehiclePos() with { X = v })),
        F("vehicle_pos_y", 0f, () => Level.GetVehiclePos().Y, v => Level.SetVehiclePos(Level.GetVehiclePos() with { Y = v })),
        F("vehicle_pos_z", 0f, () => Level.GetVehiclePos().Z, v => Level.SetVehiclePos(Level.GetVehiclePos() with { Z = v })),
        F("vehicle_rot_x", 0f, () => Level.GetVehicleRot().X, v => Level.SetVehicleRot(Level.GetVehicleRot() with { X = v })),
        F("vehicle_rot_y", 0f, () => Level.GetVehicleRot().Y, v => Level.SetVehicleRot(Level.GetVehicleRot() with { Y = v })),
        F("vehicle_rot_z", 0f, () => Level.GetVehicleRot().Z, v => Level.SetVehicleRot(Level.GetVehicleRot() with { Z = v })),
        I("savedonce", 0, Level.GetSavedOnce, Level.SetSavedOnce),
        F("gametime", 12f, Level.GetGameTime, Level.SetGameTime),
        I("tutorial", 0, Level.GetTutorial, Level.SetTutorial),
        I("has_trailer", 0, Level.GetHasTrailer, Level.SetHasTrailer),
        I("trailer_pos_x", 0, Level.GetTrailerPosX, Level.SetTrailerPosX),
        I("trailer_pos_y", 0, Level.GetTrailerPosY, Level.SetTrailerPosY),
        I("trailer_pos_z", 0, Level.GetTrailerPosZ, Level.SetTrailerPosZ),
        I("trailer_rot_x", 0, Level.GetTrailerRotX, Level.SetTrailerRotX),
        I("trailer_rot_y", 0, Level.GetTrailerRotY, Level.SetTrailerRotY),
        I("trailer_rot_z", 0, Level.GetTrailerRotZ, Level.SetTrailerRotZ),
        I("fatigue_seconds", 0, Level.GetFatigueSeconds, Level.SetFatigueSeconds),
        I("trailer_damage", 0, Level.GetTrailerDamage, Level.SetTrailerDamage),
        I("job_cargo", 0, Level.GetJobCargo, Level.SetJobCargo),
        I("job_dest_city", 0, Level.GetJobDestCity, Level.SetJobDestCity),
        I("job_dest_company", 0, Level.GetJobDestCompany, Level.SetJobDestCompany),
        I("job_reward", 0, Level.GetJobReward, Level.SetJobReward),
        F("job_distance", 0f, Level.GetJobDistance, Level.SetJobDistance),
        I("totaljobsdone", 0, Level.GetTotalJobsDone, Level.SetTotalJobsDone),
        I("reach200mph", 0, Level.GetReach200Mph, Level.SetReach200Mph),
        I("fpstest", 0, Level.GetFpsTest, Level.SetFpsTest),
        I("hidedashboard", 1, Level.GetHideDashboard, Level.SetHideDashboard),
        I("googlelogin", 0, Level.GetGoogleLogin, Level.SetGoogleLogin),
        I("fbscoreshared", 0, Level.GetFbScoreShared, Level.SetFbScoreShared),
        I("fbshared", 0, Level.GetFbShared, Level.SetFbShared),
        S("fbuserid", "", Level.GetFbUserId, Level.SetFbUserId),
        S("fbname", "", Level.GetFbName, Level.SetFbName),
        S("fbemail", "", Level.GetFbEmail, Level.SetFbEmail),
        I("vehicle_damage5", 0, () => Level.GetVehicleDamage(5), v => Level.SetVehicleDamage(5, v)),
        I("vehiclepaint5", 0, () => Level.GetVehiclePaint(5), v => Level.SetVehiclePaint(5, v)),
        I("vehiclewheelsf5", 0, () => Level.GetVehicleWheelsF(5), v => Level.SetVehicleWheelsF(5, v)),
        I("vehiclewheelsr5", 0, () => Level.GetVehicleWheelsR(5), v => Level.SetVehicleWheelsR(5, v)),
        I("vehicleantenna5", -1, () => Level.GetVehicleAntenna(5), v => Level.SetVehicleAntenna(5, v)),
        I("vehiclebeacon5", -1, () => Level.GetVehicleBeacon(5), v => Level.SetVehicleBeacon(5, v)),
        I("vehicleexhaust5", -1, () => Level.GetVehicleExhaust(5), v => Level.SetVehicleExhaust(5, v)),
        I("vehiclebullbar5", -1, () => Level.GetVehicleBullbar(5), v => Level.SetVehicleBullbar(5, v)),
        I("vehicleframecover5", -1, () => Level.GetVehicleFrameCover(5), v => Level.SetVehicleFrameCover(5, v)),
        I("vehiclegrillleds5", -1, () => Level.GetVehicleGrillLeds(5), v => Level.SetVehicleGrillLeds(5, v)),
        I("vehicletopbar5", -1, () => Level.GetVehicleTopBar(5), v => Level.SetVehicleTopBar(5, v)),
        S("vehiclenameplate5", "", () => Level.GetVehicleNameplate(5), v => Level.SetVehicleNameplate(5, v)),
        I("levelinfo123", 0, () => Level.GetLevelInfo(1, 2, 3), v => Level.SetLevelInfo(1, 2, 3, v)),
        I("levelstars123", 0, () => Level.GetLevelStars(1, 2, 3), v => Level.SetLevelStars(1, 2, 3, v)),
    };

    // The key accessors talk to the current runtime's store; each test swaps stores on this one.
    readonly Runtime _rt = new();
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-level-" + Guid.NewGuid().ToString("N"));

    public LevelKeyTableTests() => _rt.MakeCurrent();

    public void Dispose()
    {
        _rt.Shutdown();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // A value per row that differs from every default and from every other row, so a key shared by mistake shows.
    static object Sample(Row r, int i) => r.Kind switch
    {
        Kind.Int => -500 - i,
        Kind.Float => 100.25f + i,
        _ => "text " + i,
    };

    static object Raw(PreferenceStore store, Row r) => r.Kind switch
    {
        Kind.Int => store.GetInt(r.Key, int.MinValue),
        Kind.Float => store.GetFloat(r.Key, float.NaN),
        _ => store.GetString(r.Key, "<missing>"),
    };

    [Fact]
    public void Every_key_reads_its_default_from_an_empty_store_and_writes_nothing()
    {
        var wrong = new List<string>();
        foreach (var r in Table)
            if (!Equals(r.Get(), r.Default)) wrong.Add($"{r.Key}: {r.Get()} instead of {r.Default}");
        Assert.Empty(wrong);
        Assert.Empty(Runtime.Current!.Prefs.Keys);
    }

    [Fact]
    public void Every_setter_stores_under_its_exact_key_and_the_getter_reads_it_back()
    {
        var wrong = new List<string>();
        for (int i = 0; i < Table.Length; i++) Table[i].Set(Sample(Table[i], i));
        for (int i = 0; i < Table.Length; i++)
        {
            var r = Table[i];
            var want = Sample(r, i);
            if (!Equals(Raw(Runtime.Current!.Prefs, r), want)) wrong.Add($"{r.Key}: stored {Raw(Runtime.Current!.Prefs, r)} instead of {want}");
            if (!Equals(r.Get(), want)) wrong.Add($"{r.Key}: read back {r.Get()} instead of {want}");
        }
        Assert.Empty(wrong);
        Assert.Equal(Table.Length, Runtime.Current!.Prefs.Keys.Count());
    }

    [Fact]
    public void Every_saved_value_survives_a_restart()
    {
        var path = Path.Combine(_dir, "prefs.db");
        var first = PreferenceStore.Open(path);
        Runtime.Current!.Prefs = first;
        for (int i = 0; i < Table.Length; i++) Table[i].Set(Sample(Table[i], i));
        first.Dispose();

        using var second = PreferenceStore.Open(path);
        Runtime.Current!.Prefs = second;
        var wrong = new List<string>();
        for (int i = 0; i < Table.Length; i++)
            if (!Equals(Table[i].Get(), Sample(Table[i], i))) wrong.Add($"{Table[i].Key}: {Table[i].Get()} after restart");
        Assert.Empty(wrong);
        Runtime.Current!.Prefs = PreferenceStore.InMemory();
    }

    [Fact]
    public void Keyed_ids_are_joined_without_a_separator_so_some_vehicles_share_a_key()
    {
        Level.SetPurchasedVehicle(12, 0, 1);
        Assert.Equal(1, Prefs.GetInt("vehiclepurchased120"));
        Assert.Equal(1, Level.GetPurchasedVehicle(1, 20));
        Assert.Equal(0, Level.GetPurchasedVehicle(1, 2));
    }

    [Fact]
    public void A_saved_empty_tank_stays_empty_and_an_unsaved_one_reads_as_never_saved()
    {
        Level.SetFuel(2, 0f);
        Assert.Equal(0f, Level.GetFuel(2));
        Assert.Equal(-1f, Level.GetFuel(22));
    }

    [Fact]
    public void Setters_store_values_out_of_range_as_given()
    {
        Level.SetMoney(-2500);
        Level.SetDeviceRange(9);
        Level.SetVehiclePos(new Vector3(1.5f, -2f, 1e6f));
        Assert.Equal(-2500, Level.GetMoney());
        Assert.Equal(9, Level.GetDeviceRange());
        Assert.Equal(new Vector3(1.5f, -2f, 1e6f), Level.GetVehiclePos());
    }

    [Fact]
    public void Hand_over_values_start_as_a_fresh_process_has_them()
    {
        // A fresh copy of the game assembly gives the field initialisers themselves, untouched by other tests;
        // the reset used between tests must agree with them.
        Level.map = 7; Level.freeride_day_night_time = 1; Level.multiplayer_weather = MapLevel.WeatherType.Snowy;
        var fresh = FreshHandOverValues();   // not the values this process has changed
        Level.ResetHandOver();
        var expected = new Dictionary<string, object>
        {
            ["freeride"] = 0, ["map"] = 0, ["map_level"] = 0, ["loadGame"] = 0, ["garage"] = 0, ["multiplayer"] = 0,
            ["host"] = 0, ["showads"] = 0, ["profilepic_loaded"] = 0, ["mp_spawnpos"] = 0,
            ["freeride_weather"] = "Sunny", ["multiplayer_weather"] = "Sunny",
            ["freeride_day_night_time"] = 12, ["multiplayer_day_night_time"] = 12,
        };
        foreach (var (name, want) in expected)
        {
            Assert.True(fresh.ContainsKey(name), $"no hand-over field '{name}'");
            Assert.Equal(want.ToString(), fresh[name]);
            var now = typeof(Level).GetField(name)!.GetValue(null)!;
            Assert.Equal(want.ToString(), now.ToString());
        }
    }

    static Dictionary<string, string> FreshHandOverValues()
    {
        var ctx = new System.Runtime.Loader.AssemblyLoadContext("fresh-level", isCollectible: true);
        try
        {
            var asm = ctx.LoadFromAssemblyPath(typeof(Level).Assembly.Location);
            var level = asm.GetType(typeof(Level).FullName!)!;
            var values = new Dictionary<string, string>();
            foreach (var f in level.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (!f.IsLiteral) values[f.Name] = f.GetValue(null)?.ToString() ?? "";
            return values;
        }
        finally { ctx.Unload(); }
    }
}
