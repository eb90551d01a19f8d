/*
 * Checks the saved keys behind Level's accessors against one table, whose rows hold a key, its
 * type, default, range and getter and setter. Sample makes a distinct value per row, Raw reads the
 * store past the getters, and Expected works out what a getter should return for a stored value.
 * The table tests gather mismatches in a list and assert that it is empty, so one run names all
 * the bad keys. Other tests pin joined ids, fuel, debts and the hand-over fields. Accessors reach
 * the store through Runtime.Current, so a runtime must be current first.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Tests.State;

/// <summary>
/// Level's static fields and the current runtime are shared by the whole process; tests in one
/// xunit collection do not run in parallel with each other.
/// </summary>
[Collection(GameState.Name)]
public sealed class LevelKeyTableTests : IDisposable
{
    enum Kind { Int, Float, String }

    /// <summary>How a getter bounds what it reads: clamped to [Lo, Hi], angles wrapped, fuel with its "never saved".</summary>
    enum Rule { Clamp, Wrap, Fuel, Text }

    /// <summary>
    /// Values are boxed so that int, float and string rows fit one array. Boxed Equals compares the
    /// type too, so a default of 0 in a float row must be written 0f. The bounds are doubles
    /// because a double holds every int exactly, which a float cannot do near int.MaxValue.
    /// </summary>
    sealed record Row(string Key, Kind Kind, object Default, double Lo, double Hi, Rule Rule, Func<object> Get, Action<object> Set);

    /// <summary>
    /// A row bounded by int.MinValue and int.MaxValue states that its getter returns the stored
    /// number unchanged.
    /// </summary>
    static Row I(string key, int def, int lo, int hi, Func<int> get, Action<int> set) => new(key, Kind.Int, def, lo, hi, Rule.Clamp, () => get(), v => set((int)v));
    /// <summary>
    /// The bounds apply to finite values; NaN and the infinities are expected to read as the
    /// default.
    /// </summary>
    static Row F(string key, float def, float lo, float hi, Func<float> get, Action<float> set) => new(key, Kind.Float, def, lo, hi, Rule.Clamp, () => get(), v => set((float)v));
    /// <summary>
    /// The zero bounds are placeholders, since Expected returns text before it looks at them.
    /// </summary>
    static Row S(string key, string def, Func<string> get, Action<string> set) => new(key, Kind.String, def, 0, 0, Rule.Text, () => get(), v => set((string)v));
    /// <summary>
    /// Expected wraps by a fixed 360 and does not read these bounds, so the results run from 0 to
    /// 359.
    /// </summary>
    static Row Deg(string key, Func<int> get, Action<int> set) => new(key, Kind.Int, 0, 0, 360, Rule.Wrap, () => get(), v => set((int)v));
    static Row DegF(string key, Func<float> get, Action<float> set) => new(key, Kind.Float, 0f, 0, 360, Rule.Wrap, () => get(), v => set((float)v));
    /// <summary>
    /// The default of -1 means never saved and lies outside the range on purpose; 2400 is the
    /// ceiling when the caller gives no tank size.
    /// </summary>
    static Row Fuel(string key, Func<float> get, Action<float> set) => new(key, Kind.Float, -1f, 0, 2400, Rule.Fuel, () => get(), v => set((float)v));

    /// <summary>What the getter of <paramref name="r"/> reads when the store holds <paramref name="stored"/>.</summary>
    static object Expected(Row r, object stored)
    {
        if (r.Rule == Rule.Text) return stored;
        if (r.Kind == Kind.Int)
        {
            long v = (int)stored;
            // The remainder keeps the sign of its left side in C#, so 360 is added and the
            // remainder taken again: -1000 gives -280, then 80, and 361 gives 1.
            return r.Rule == Rule.Wrap ? (int)(((v % 360) + 360) % 360) : (int)Math.Clamp(v, (long)r.Lo, (long)r.Hi);
        }
        float f = (float)stored;
        // The order of the arms matters. Fuel comes first so that an exact -1 escapes the clamp
        // that turns -5 into 0. The test for non-finite values must come before wrapping and
        // clamping, because both would let NaN through.
        return r.Rule switch
        {
            Rule.Fuel => !float.IsFinite(f) || f == -1f ? -1f : Math.Clamp(f, 0f, (float)r.Hi),
            _ when !float.IsFinite(f) => r.Default,
            Rule.Wrap => ((f % 360f) + 360f) % 360f,
            _ => Math.Clamp(f, (float)r.Lo, (float)r.Hi),
        };
    }

    // The saved files' contract: every key, its type and default, and the accessor pair over it.
    static readonly Row[] Table =
    {
        F("volume", 0.8f, 0f, 1f, Level.GetVolume, Level.SetVolume),
        S("musicfolder", "", Level.GetMusicFolder, Level.SetMusicFolder),
        I("gameweather", 0, int.MinValue, int.MaxValue, Level.GetWeather, Level.SetWeather),
        I("money", 10000, Level.MoneyFloor, int.MaxValue, Level.GetMoney, Level.SetMoney),
        I("gold", 0, 0, int.MaxValue, Level.GetGold, Level.SetGold),
        I("xppoints", 0, 0, int.MaxValue, Level.GetTotalXP, Level.SetTotalXP),
        I("level", 1, 1, int.MaxValue, Level.GetLevel, Level.SetLevel),
        I("ridescomplete", 0, 0, int.MaxValue, Level.GetTotalRidesComplete, Level.SetTotalRidesComplete),
        F("totaldistance", 0f, 0f, 1e9f, Level.GetTotalDistance, Level.SetTotalDistance),
        I("totaltime", 0, 0, int.MaxValue, Level.GetTotalTime, Level.SetTotalTime),
        I("vehicle", 0, int.MinValue, int.MaxValue, Level.GetVehicle, Level.SetVehicle),
        I("vehcategory", 0, 0, 2, Level.GetCategory, Level.SetCategory),
        I("vehiclepurchased70", 0, 0, 1, () => Level.GetPurchasedVehicle(7, 0), v => Level.SetPurchasedVehicle(7, 0, v)),
        I("vehiclepurchased-23", 0, 0, 1, () => Level.GetPurchasedVehicle(-2, 3), v => Level.SetPurchasedVehicle(-2, 3, v)),
        Fuel("fuel_left_3", () => Level.GetFuel(3), v => Level.SetFuel(3, v)),
        Fuel("fuel_left_-4", () => Level.GetFuel(-4), v => Level.SetFuel(-4, v)),
        S("licenseplatetxt", "PLAYER", Level.GetLicensePlateText, Level.SetLicensePlateText),
        I("sharefbunlockvehicle", 0, 0, 1, Level.GetFbShareUnlockVehicle, Level.SetFbShareUnlockVehicle),
        I("firsttime", 0, 0, 1, Level.GetFirstTime, Level.SetFirstTime),
        I("playtimes", 0, 0, int.MaxValue, Level.GetPlayTimes, Level.SetPlayTimes),
        I("drivingpopup", 0, 0, 1, Level.GetSetDrivingPopup, Level.SetSetDrivingPopup),
        I("drivingmode", 0, int.MinValue, int.MaxValue, Level.GetDrivingMode, Level.SetDrivingMode),
        I("gear", 0, int.MinValue, int.MaxValue, Level.GetGear, Level.SetGear),
        I("speed", 0, int.MinValue, int.MaxValue, Level.GetSpeed, Level.SetSpeed),
        I("metricsmanual", 0, 0, 1, Level.GetMetricsManual, Level.SetMetricsManual),
        I("devicerange", 0, int.MinValue, int.MaxValue, Level.GetDeviceRange, Level.SetDeviceRange),
        I("devicerangemanual", 0, 0, 1, Level.GetDeviceRangeManual, Level.SetDeviceRangeManual),
        I("sliderpedals", 0, 0, 1, Level.GetSliderPedals, Level.SetSliderPedals),
        F("sensitivity", 0.25f, 0.25f, 1.5f, Level.GetSensitivity, Level.SetSensitivity),
        I("fbinvited", 0, 0, 1, Level.GetFbInvited, Level.SetFbInvited),
        I("fblike", 0, 0, 1, Level.GetFbLiked, Level.SetFbLiked),
        I("youtubesubscribed", 0, 0, 1, Level.GetYoutubeSubscribed, Level.SetYoutubeSubscribed),
        I("googlefollowed", 0, 0, 1, Level.GetGoogleFollowed, Level.SetGoogleFollowed),
        I("fblogin", 0, 0, 1, Level.GetFbLogin, Level.SetFbLogin),
        I("gamerated", 0, 0, 1, Level.GetGameRated, Level.SetGameRated),
        I("lastrewarded", 0, 0, int.MaxValue, Level.GetLastTimeRewardedVideo, Level.SetLastTimeRewardedVideo),
        F("vehicle_pos_x", 0f, -1e5f, 1e5f, () => Level.GetVehiclePos().X, v => Level.SetVehiclePos(Level.GetVehiclePos() with { X = v })),
        F("vehicle_pos_y", 0f, -1e5f, 1e5f, () => Level.GetVehiclePos().Y, v => Level.SetVehiclePos(Level.GetVehiclePos() with { Y = v })),
        F("vehicle_pos_z", 0f, -1e5f, 1e5f, () => Level.GetVehiclePos().Z, v => Level.SetVehiclePos(Level.GetVehiclePos() with { Z = v })),
        DegF("vehicle_rot_x", () => Level.GetVehicleRot().X, v => Level.SetVehicleRot(Level.GetVehicleRot() with { X = v })),
        DegF("vehicle_rot_y", () => Level.GetVehicleRot().Y, v => Level.SetVehicleRot(Level.GetVehicleRot() with { Y = v })),
        DegF("vehicle_rot_z", () => Level.GetVehicleRot().Z, v => Level.SetVehicleRot(Level.GetVehicleRot() with { Z = v })),
        I("savedonce", 0, 0, 1, Level.GetSavedOnce, Level.SetSavedOnce),
        F("gametime", 12f, 0f, 24f, Level.GetGameTime, Level.SetGameTime),
        I("tutorial", 0, 0, int.MaxValue, Level.GetTutorial, Level.SetTutorial),
        I("has_trailer", 0, 0, 1, Level.GetHasTrailer, Level.SetHasTrailer),
        I("trailer_pos_x", 0, int.MinValue, int.MaxValue, Level.GetTrailerPosX, Level.SetTrailerPosX),
        I("trailer_pos_y", 0, int.MinValue, int.MaxValue, Level.GetTrailerPosY, Level.SetTrailerPosY),
        I("trailer_pos_z", 0, int.MinValue, int.MaxValue, Level.GetTrailerPosZ, Level.SetTrailerPosZ),
        Deg("trailer_rot_x", Level.GetTrailerRotX, Level.SetTrailerRotX),
        Deg("trailer_rot_y", Level.GetTrailerRotY, Level.SetTrailerRotY),
        Deg("trailer_rot_z", Level.GetTrailerRotZ, Level.SetTrailerRotZ),
        I("fatigue_seconds", 0, 0, int.MaxValue, Level.GetFatigueSeconds, Level.SetFatigueSeconds),
        I("trailer_damage", 0, 0, int.MaxValue, Level.GetTrailerDamage, Level.SetTrailerDamage),
        I("job_cargo", 0, 0, int.MaxValue, Level.GetJobCargo, Level.SetJobCargo),
        I("job_dest_city", 0, 0, int.MaxValue, Level.GetJobDestCity, Level.SetJobDestCity),
        I("job_dest_company", 0, 0, int.MaxValue, Level.GetJobDestCompany, Level.SetJobDestCompany),
        I("job_reward", 0, 0, int.MaxValue, Level.GetJobReward, Level.SetJobReward),
        F("job_distance", 0f, 0f, 1e9f, Level.GetJobDistance, Level.SetJobDistance),
        I("totaljobsdone", 0, 0, int.MaxValue, Level.GetTotalJobsDone, Level.SetTotalJobsDone),
        I("reach200mph", 0, 0, 1, Level.GetReach200Mph, Level.SetReach200Mph),
        I("fpstest", 0, 0, 1, Level.GetFpsTest, Level.SetFpsTest),
        I("hidedashboard", 1, 0, 1, Level.GetHideDashboard, Level.SetHideDashboard),
        I("googlelogin", 0, 0, 1, Level.GetGoogleLogin, Level.SetGoogleLogin),
        I("fbscoreshared", 0, 0, 1, Level.GetFbScoreShared, Level.SetFbScoreShared),
        I("fbshared", 0, 0, 1, Level.GetFbShared, Level.SetFbShared),
        S("fbuserid", "", Level.GetFbUserId, Level.SetFbUserId),
        S("fbname", "", Level.GetFbName, Level.SetFbName),
        S("fbemail", "", Level.GetFbEmail, Level.SetFbEmail),
        I("vehicle_damage5", 0, 0, int.MaxValue, () => Level.GetVehicleDamage(5), v => Level.SetVehicleDamage(5, v)),
        I("vehiclepaint5", 0, 0, int.MaxValue, () => Level.GetVehiclePaint(5), v => Level.SetVehiclePaint(5, v)),
        I("vehiclewheelsf5", 0, 0, int.MaxValue, () => Level.GetVehicleWheelsF(5), v => Level.SetVehicleWheelsF(5, v)),
        I("vehiclewheelsr5", 0, 0, int.MaxValue, () => Level.GetVehicleWheelsR(5), v => Level.SetVehicleWheelsR(5, v)),
        I("vehicleantenna5", -1, -1, int.MaxValue, () => Level.GetVehicleAntenna(5), v => Level.SetVehicleAntenna(5, v)),
        I("vehiclebeacon5", -1, -1, int.MaxValue, () => Level.GetVehicleBeacon(5), v => Level.SetVehicleBeacon(5, v)),
        I("vehicleexhaust5", -1, -1, int.MaxValue, () => Level.GetVehicleExhaust(5), v => Level.SetVehicleExhaust(5, v)),
        I("vehiclebullbar5", -1, -1, int.MaxValue, () => Level.GetVehicleBullbar(5), v => Level.SetVehicleBullbar(5, v)),
        I("vehicleframecover5", -1, -1, int.MaxValue, () => Level.GetVehicleFrameCover(5), v => Level.SetVehicleFrameCover(5, v)),
        I("vehiclegrillleds5", -1, -1, int.MaxValue, () => Level.GetVehicleGrillLeds(5), v => Level.SetVehicleGrillLeds(5, v)),
        I("vehicletopbar5", -1, -1, int.MaxValue, () => Level.GetVehicleTopBar(5), v => Level.SetVehicleTopBar(5, v)),
        S("vehiclenameplate5", "", () => Level.GetVehicleNameplate(5), v => Level.SetVehicleNameplate(5, v)),
        I("levelinfo123", 0, 0, int.MaxValue, () => Level.GetLevelInfo(1, 2, 3), v => Level.SetLevelInfo(1, 2, 3, v)),
        I("levelstars123", 0, 0, int.MaxValue, () => Level.GetLevelStars(1, 2, 3), v => Level.SetLevelStars(1, 2, 3, v)),
    };

    // The key accessors talk to the current runtime's store; each test swaps stores on this one.
    readonly Runtime _rt = new();
    /// <summary>
    /// Named afresh for each test instance. Only the restart test uses it, so for the others the
    /// delete in Dispose finds no folder, and that exception is an IOException and is swallowed.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-level-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xunit builds a new instance for each test, so each one starts with its own runtime and an
    /// empty store.
    /// </summary>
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

    /// <summary>
    /// Each fallback is a value that Sample does not produce, so a setter that wrote under a
    /// different key shows up as a mismatch instead of passing by luck.
    /// </summary>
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
        // Checked after all the getters have run: reading a missing key must not write its default
        // back.
        Assert.Empty(Runtime.Current!.Prefs.Keys);
    }

    [Fact]
    public void Every_setter_stores_under_its_exact_key_and_the_getter_reads_it_back()
    {
        var wrong = new List<string>();
        // All setters run before anything is checked. If two rows shared a key, the later value
        // would replace the earlier one and the earlier row would fail. The position and rotation
        // rows read the whole vector, change one component and write it back, so their samples
        // must lie inside the getter's range or a neighbour's stored value would change.
        for (int i = 0; i < Table.Length; i++) Table[i].Set(Sample(Table[i], i));
        for (int i = 0; i < Table.Length; i++)
        {
            var r = Table[i];
            var want = Sample(r, i);
            // The raw value is compared with the sample itself, since setters do not bound what
            // they store. The gold row, at index 4, stores -504 here and reads back as 0 in the
            // next check.
            if (!Equals(Raw(Runtime.Current!.Prefs, r), want)) wrong.Add($"{r.Key}: stored {Raw(Runtime.Current!.Prefs, r)} instead of {want}");
            if (!Equals(r.Get(), Expected(r, want))) wrong.Add($"{r.Key}: read back {r.Get()} instead of {Expected(r, want)}");
        }
        Assert.Empty(wrong);
        // Equal counts mean that no setter writes an extra key beside its own; one that starts to
        // do so needs a row for the new key.
        Assert.Equal(Table.Length, Runtime.Current!.Prefs.Keys.Count());
    }

    [Fact]
    public void Every_saved_value_survives_a_restart()
    {
        var path = Path.Combine(_dir, "prefs.db");
        var first = PreferenceStore.Open(path);
        Runtime.Current!.Prefs = first;
        for (int i = 0; i < Table.Length; i++) Table[i].Set(Sample(Table[i], i));
        // The first store is closed before the same path is opened again, so the second can only
        // show what reached the disk.
        first.Dispose();

        using var second = PreferenceStore.Open(path);
        Runtime.Current!.Prefs = second;
        var wrong = new List<string>();
        // The expected value is the bounded one: the volume row stores 100.25 and must read 1
        // after the restart.
        for (int i = 0; i < Table.Length; i++)
            if (!Equals(Table[i].Get(), Expected(Table[i], Sample(Table[i], i)))) wrong.Add($"{Table[i].Key}: {Table[i].Get()} after restart");
        Assert.Empty(wrong);
        // Takes the file store away from the runtime before the using closes it, so that the later
        // Shutdown does not meet a closed store.
        Runtime.Current!.Prefs = PreferenceStore.InMemory();
    }

    [Fact]
    public void Keyed_ids_are_joined_without_a_separator_so_some_vehicles_share_a_key()
    {
        // Ids 12 and 0 join to "120", and so do 1 and 20, hence the shared purchase. Ids 1 and 2
        // make "12", which nobody wrote, so it reads the default 0. A separator would give these
        // vehicles new keys, and existing saves would no longer be found under them.
        Level.SetPurchasedVehicle(12, 0, 1);
        Assert.Equal(1, Prefs.GetInt("vehiclepurchased120"));
        Assert.Equal(1, Level.GetPurchasedVehicle(1, 20));
        Assert.Equal(0, Level.GetPurchasedVehicle(1, 2));
    }

    [Fact]
    public void A_saved_empty_tank_stays_empty_and_an_unsaved_one_reads_as_never_saved()
    {
        // Zero is a real reading and must stay distinct from -1, which stands for no saved value.
        // Vehicle 22 also shows that its key is not confused with that of vehicle 2.
        Level.SetFuel(2, 0f);
        Assert.Equal(0f, Level.GetFuel(2));
        Assert.Equal(-1f, Level.GetFuel(22));
    }

    [Fact]
    public void Setters_store_values_out_of_range_as_given_and_getters_read_them_inside_the_range()
    {
        Level.SetMoney(-2500);
        Level.SetDeviceRange(9);
        // Only Z is out of range: the store keeps 1e6 while the getter returns 1e5, and X and Y
        // come back unchanged.
        Level.SetVehiclePos(new Vector3(1.5f, -2f, 1e6f));
        Assert.Equal(-2500, Prefs.GetInt("money"));
        Assert.Equal(1e6f, Prefs.GetFloat("vehicle_pos_z"));
        Assert.Equal(-2500, Level.GetMoney());   // a debt from crash penalties is kept
        Assert.Equal(9, Level.GetDeviceRange());   // an unknown level has a rule of its own where it is used
        Assert.Equal(new Vector3(1.5f, -2f, 1e5f), Level.GetVehiclePos());
    }

    // Values a damaged or hand-edited file may hold.
    static readonly int[] BadInts = { int.MinValue, -1000, -2, -1, 2, 5, 361, 1000, int.MaxValue };
    /// <summary>
    /// Besides the non-numbers, 1e30 lies above the upper bound of each clamped row, -1 is fuel's
    /// own marker, 1.75 exceeds the volume and sensitivity limits, 30 exceeds the 24 of gametime,
    /// and 1e6 exceeds the position limit.
    /// </summary>
    static readonly float[] BadFloats = { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -1e30f, -5f, -1f, 1.75f, 30f, 1e6f };

    [Fact]
    public void Every_key_reads_a_bad_stored_value_inside_what_it_can_hold_and_a_non_number_as_its_default()
    {
        var wrong = new List<string>();
        foreach (var r in Table)
        {
            // Text has no range, so there is no bad value to try.
            if (r.Kind == Kind.String) continue;
            var bad = r.Kind == Kind.Int ? BadInts.Select(v => (object)v) : BadFloats.Select(v => (object)v);
            foreach (var v in bad)
            {
                // Writes go straight to the store, as a damaged file would present them, without
                // passing through Level's setters.
                if (r.Kind == Kind.Int) Prefs.SetInt(r.Key, (int)v); else Prefs.SetFloat(r.Key, (float)v);
                var got = r.Get();
                // Some traced cases: gametime 30 reads 24, vehcategory 5 reads 2, metricsmanual -1
                // reads 0, and fuel -5 reads 0 while fuel -1 stays -1.
                if (!Equals(got, Expected(r, v))) wrong.Add($"{r.Key} = {v}: read {got} instead of {Expected(r, v)}");
                // This check does not lean on Expected. Boxed NaN equals boxed NaN, so a NaN on
                // both sides would pass the comparison above.
                if (got is float f && !float.IsFinite(f)) wrong.Add($"{r.Key} = {v}: read a non-number");
            }
        }
        Assert.Empty(wrong);
    }

    [Theory]
    [InlineData(float.NaN, 1400f, 1400f)]                 // the fault: the engine never started, no rescue showed
    [InlineData(float.PositiveInfinity, 1400f, 1400f)]    // read as never saved: a full tank, not an endless one
    [InlineData(1e30f, 1400f, 1400f)]
    [InlineData(2000f, 1400f, 1400f)]                     // more than this vehicle's tank holds
    [InlineData(2000f, 2400f, 2000f)]
    [InlineData(-5f, 1400f, 0f)]
    [InlineData(321.5f, 1400f, 321.5f)]
    public void Saved_fuel_reads_inside_the_vehicles_tank(float stored, float tank, float tankAfterSetUp)
    {
        Prefs.SetFloat("fuel_left_2", stored);
        // The second argument replaces the general ceiling with this vehicle's tank: a stored 2000
        // reads 1400 for a 1400 tank but stays 2000 for a 2400 one.
        float fuel = Level.GetFuel(2, tank);
        // Mirrors a set-up that fills the tank when nothing was saved. Infinity reads as -1 and so
        // ends as 1400, while -5 is clamped to 0 and stays an empty tank.
        Assert.Equal(tankAfterSetUp, fuel == -1f ? tank : fuel);
    }

    [Fact]
    public void Hand_over_values_start_as_a_fresh_process_has_them()
    {
        // A fresh copy of the game assembly gives the field initialisers themselves, untouched by other tests;
        // the reset used between tests must agree with them.
        Level.map = 7; Level.freeride_day_night_time = 1; Level.multiplayer_weather = MapLevel.WeatherType.Snowy;
        var fresh = FreshHandOverValues();   // not the values this process has changed
        Level.ResetHandOver();
        // Enum values are listed by name because the fresh copy of the assembly has its own enum
        // type, which would not equal this one; both sides are compared as text.
        var expected = new Dictionary<string, object>
        {
            ["freeride"] = 0, ["map"] = 0, ["map_level"] = 0, ["loadGame"] = 0, ["garage"] = 0, ["multiplayer"] = 0,
            ["host"] = 0, ["showads"] = 0, ["profilepic_loaded"] = 0, ["mp_spawnpos"] = 0,
            ["freeride_weather"] = "Sunny", ["multiplayer_weather"] = "Sunny",
            ["freeride_day_night_time"] = 12, ["multiplayer_day_night_time"] = 12,
        };
        // Only the fields named above are checked, so a new hand-over field needs an entry there
        // to be covered.
        foreach (var (name, want) in expected)
        {
            Assert.True(fresh.ContainsKey(name), $"no hand-over field '{name}'");
            Assert.Equal(want.ToString(), fresh[name]);
            var now = typeof(Level).GetField(name)!.GetValue(null)!;
            // The reset is held to the same value as the initialiser, so changing one without the
            // other fails here.
            Assert.Equal(want.ToString(), now.ToString());
        }
    }

    /// <summary>
    /// Loads the game assembly a second time in a separate context. Static fields exist once per
    /// loaded copy, so reading them there runs the initialisers anew and leaves this process's
    /// Level untouched.
    /// </summary>
    static Dictionary<string, string> FreshHandOverValues()
    {
        var ctx = new System.Runtime.Loader.AssemblyLoadContext("fresh-level", isCollectible: true);
        try
        {
            var asm = ctx.LoadFromAssemblyPath(typeof(Level).Assembly.Location);
            // The type is looked up by name because typeof(Level) refers to the copy already in
            // use, whose fields the tests have changed.
            var level = asm.GetType(typeof(Level).FullName!)!;
            var values = new Dictionary<string, string>();
            // Only public static fields are seen. Constants are skipped because they cannot change
            // between tests, and a null value is recorded as empty text.
            foreach (var f in level.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (!f.IsLiteral) values[f.Name] = f.GetValue(null)?.ToString() ?? "";
            // The result holds only strings. An object of a type from the fresh copy would keep
            // the context alive and stop the unload from completing.
            return values;
        }
        finally { ctx.Unload(); }
    }
}
