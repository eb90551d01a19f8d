using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Tests.State;

[Collection(GameState.Name)]
public sealed class IntroTests : IDisposable
{
    /// <summary>
    /// Frame counts in the tests below depend on this 0.02 s frame time.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.02f).WithMap("MainMenu", 1, s => s.Create("MenuMarker")).Build();
    HeadlessHost _host => _game.Host;

    public void Dispose()
    {
        DeviceInfo.MemoryMbOverride = null;
        DeviceInfo.EnvironmentOverride = null;
        _game.Dispose();
    }

    Intro StartUp(int memoryMb, string? lcAll = null, string? lcMessages = null, string? lang = null)
    {
        DeviceInfo.MemoryMbOverride = memoryMb;
        // Names outside the three locale variables read as unset, so the real machine's
        // environment cannot sway a result.
        DeviceInfo.EnvironmentOverride = name => name switch
        {
            "LC_ALL" => lcAll, "LC_MESSAGES" => lcMessages, "LANG" => lang, _ => null,
        };
        var scene = _host.Runtime.Scenes.CreateEmpty("Start");
        var intro = scene.Create("Intro").Add<Intro>();
        _host.Frame();
        return intro;
    }

    /// <summary>
    /// Each limit belongs to the level above it: 1099 gives 0 and 1100 gives 1, 2499 gives 1 and
    /// 2500 gives 2.
    /// </summary>
    [Theory]
    [InlineData(512, 0)]
    [InlineData(1099, 0)]
    [InlineData(1100, 1)]
    [InlineData(2499, 1)]
    [InlineData(2500, 2)]
    [InlineData(65536, 2)]
    public void The_graphics_level_follows_memory_and_the_size_is_logged(int memoryMb, int expected)
    {
        // 3 is none of the expected levels, so it would remain visible if the intro wrote nothing.
        Level.SetDeviceRange(3);
        StartUp(memoryMb, lang: "en_GB.UTF-8");
        Assert.Equal(expected, Level.GetDeviceRange());
        Assert.Contains(_host.Runtime.Logged.Lines, l => l.Text == "DEVICE RAM: " + memoryMb);
        Assert.True(Screen.NeverSleep);
    }

    [Fact]
    public void A_graphics_level_the_player_chose_is_left_alone()
    {
        // With the manual flag set, the 3 stored next must survive, although 512 MB would
        // otherwise give level 0.
        Level.SetDeviceRangeManual(1);
        Level.SetDeviceRange(3);
        StartUp(512, lang: "en_US");
        Assert.Equal(3, Level.GetDeviceRange());
    }

    // Columns: stored "lang", metricsmanual, speed before, LC_ALL, LC_MESSAGES, LANG → localisation language
    // (null: left as it was), speed after.
    [Theory]
    [InlineData("", 0, 1, null, null, "it_IT.UTF-8", "Italian", 0)]
    [InlineData("", 0, 1, null, null, "fr_FR", "French", 0)]
    [InlineData("", 0, 1, null, null, "de_DE@euro", "German", 0)]
    [InlineData("", 0, 1, null, null, "es", "Spanish", 0)]
    [InlineData("", 0, 0, null, null, "en_US.UTF-8", null, 1)]
    [InlineData("", 0, 0, null, null, "C", null, 1)]
    [InlineData("", 0, 0, null, null, null, null, 1)]
    [InlineData("", 0, 1, "de_DE.UTF-8", "en_US", "en_US", "German", 0)]
    [InlineData("", 0, 0, "", "en_US", "it_IT", null, 1)]
    [InlineData("", 0, 1, null, "es_ES", "en_US", "Spanish", 0)]
    [InlineData("", 1, 1, null, null, "de_DE", "German", 1)]
    [InlineData("", 1, 0, null, null, "en_US", null, 0)]
    [InlineData("English", 0, 0, null, null, "en_US", null, 0)]
    [InlineData("German", 0, 1, null, null, "it_IT", null, 1)]
    public void Language_and_speed_unit_come_from_the_desktop_until_the_player_picks_a_language(
        string storedLang, int metricsManual, int speedBefore, string? lcAll, string? lcMessages, string? lang,
        string? expectedLanguage, int expectedSpeed)
    {
        // An empty column leaves the key unwritten, which is the state before the player has
        // picked a language.
        if (storedLang != "") Prefs.SetString("lang", storedLang);
        Localization.CurrentLanguage = Localization.English;
        Level.SetMetricsManual(metricsManual);
        Level.SetSpeed(speedBefore);
        // LC_ALL outranks LC_MESSAGES, which outranks LANG: de_DE in LC_ALL gives German although
        // the other two say en_US. English locales, "C" and no locale give speed 1, and the other
        // languages give 0. The metricsmanual flag protects only the speed, while a stored
        // language protects both.
        StartUp(4096, lcAll, lcMessages, lang);
        Assert.Equal(expectedLanguage ?? Localization.English, Localization.CurrentLanguage);
        Assert.Equal(expectedSpeed, Level.GetSpeed());
    }

    [Fact]
    public void The_menu_waits_for_the_end_of_the_intro_however_long_that_takes()
    {
        var intro = StartUp(4096, lang: "en_US");
        intro.LoadMainMenu();
        // Five seconds is far longer than the load needs, so what holds the menu back is the
        // missing FinishedAllTrans call.
        _host.RunSeconds(5f);
        Assert.Equal("Start", _host.Runtime.Scenes.Active?.Name);
        Assert.True(intro.check_finished);

        intro.FinishedAllTrans();
        Assert.True(_host.RunUntil(() => _host.Runtime.Scenes.Active?.Name == "MainMenu", 20));
        Assert.NotNull(Entity.Find("MenuMarker"));
        // The switch must also unload the old scene and not merely add the menu beside it.
        Assert.Null(_host.Runtime.Scenes.GetLoaded("Start"));
    }

    [Fact]
    public void An_intro_that_ended_before_the_load_began_lets_the_menu_in_at_the_first_poll()
    {
        var intro = StartUp(4096, lang: "en_US");
        intro.FinishedAllTrans();
        intro.LoadMainMenu();
        // one frame, then one 0.1 s wait (five frames of 0.02 s), then the end-of-frame switch
        _host.Run(7);
        Assert.Equal("MainMenu", _host.Runtime.Scenes.Active?.Name);
        Assert.False(intro.check_finished);
    }

    /// <summary>
    /// -1 is the answer both for another field's line and for the right field without a number.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318424 kB", 16318424)]
    [InlineData("MemTotal: 2048000 kB", 2048000)]
    [InlineData("MemFree:        1000 kB", -1)]
    [InlineData("MemTotal:", -1)]
    public void Total_memory_is_read_from_the_meminfo_line(string line, long expectedKb)
        => Assert.Equal(expectedKb, DeviceInfo.ParseMemTotalKb(line));

    [Fact]
    public void The_real_machine_reports_some_memory()
        => Assert.True(DeviceInfo.TotalMemoryMb() > 0);
}
