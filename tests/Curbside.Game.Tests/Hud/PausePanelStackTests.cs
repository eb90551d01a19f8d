using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Hud;

/// <summary>
/// Escape over the panels that stack on the pause card and over the first-run steering choice: after every press
/// the drive is in one state a player can make sense of, paused behind one panel or running with none over it.
/// </summary>
[Collection(GameState.Name)]
public sealed class PausePanelStackTests : IDisposable
{
    sealed class FrameDriver : Behaviour, ITick
    {
        public MainGameplay? main;
        public void Tick() => main?.Tick();
    }

    readonly DrivingScreenFixture _s = new();
    MainGameplay M => _s.Main;
    bool _escape;

    public PausePanelStackTests()
    {
        Level.multiplayer = 0;
        MainGameplay.paused = false;
        _s.F.Scene.Create("driver").Add<FrameDriver>().main = M;
        _s.Host.ScriptInput = _ => Runtime.Current!.Input.SetKey(Key.Escape, _escape);
        _s.Host.Run(2);
    }

    public void Dispose()
    {
        MainGameplay.paused = false;
        _s.Dispose();
    }

    void Escape()
    {
        _escape = true;
        _s.Host.Frame();
        _escape = false;
        _s.Host.Frame();
    }

    void Click(string name)
    {
        var button = Entity.Find(name)?.Get<Button>();
        Assert.NotNull(button);
        Assert.True(button!.IsShown, name + " is not on screen");
        Runtime.Current!.Ui.SimulateClick(button);
        _s.Host.Frame();
    }

    static bool Shown(FlyPanel? p) => DrivingScreenFixture.Shown(p);

    /// <summary>Paused: the clock stands and exactly one panel is on top. Running: the clock runs and none is.</summary>
    void AssertPaused(FlyPanel top)
    {
        Assert.True(MainGameplay.paused);
        Assert.Equal(0f, Time.Scale);
        Assert.True(Shown(top));
        FlyPanel?[] stack = { M.Panel_Pause, M.Panel_ControllerMapping, M.Panel_DrivingMode };
        foreach (var p in stack)
            if (p != top) Assert.False(Shown(p), p?.Entity.Name + " is up with " + top.Entity.Name);
    }

    void AssertRunningWithNothingOver()
    {
        Assert.False(MainGameplay.paused);
        Assert.Equal(1f, Time.Scale);
        Assert.False(Shown(M.Panel_Pause));
        Assert.False(Shown(M.Panel_ControllerMapping));
    }

    [Fact]
    public void Escape_over_the_pause_ad_keeps_the_drive_paused_and_closes_the_ad_only_once_its_countdown_ran_out()
    {
        var ads = _s.Host.Runtime.Publisher.Ads;
        MainGameplay.InterstitialRequested = () => ads.ShowInterstitial();
        try
        {
            Escape();
            AssertPaused(M.Panel_Pause!);
            Assert.Equal(Engine.Services.Publisher.AdKind.Interstitial, ads.Current?.Kind);

            // Still counting down: the ad stays up over a paused drive, press after press.
            Escape();
            Escape();
            Assert.NotNull(ads.Current);
            AssertPaused(M.Panel_Pause!);

            _s.Host.RunSeconds(ads.InterstitialSeconds + 0.1f);
            Escape();
            Assert.Null(ads.Current);
            AssertPaused(M.Panel_Pause!);

            // With the ad gone the next press resumes, as without an ad.
            Escape();
            AssertRunningWithNothingOver();
        }
        finally { MainGameplay.InterstitialRequested = null; }
    }

    [Fact]
    public void Escape_over_the_key_map_closes_it_and_stays_paused_then_resumes()
    {
        Escape();
        AssertPaused(M.Panel_Pause!);
        Click("btn_controls");
        AssertPaused(M.Panel_ControllerMapping!);

        Escape();
        AssertPaused(M.Panel_Pause!);
        float clock = Time.Now;
        _s.Host.RunSeconds(1f);
        Assert.Equal(clock, Time.Now);   // the car does not move while the pause card is back

        Escape();
        AssertRunningWithNothingOver();
        Assert.True(Shown(M.Panel_Dashboard));
    }

    [Fact]
    public void Resuming_by_any_way_never_leaves_the_key_map_over_the_drive()
    {
        Escape();
        Click("btn_controls");

        M.Pause(false);   // the pad's pause button or a resume from code, not through the pause card
        _s.Host.Frame();

        AssertRunningWithNothingOver();
    }

    [Fact]
    public void Escape_on_the_steering_choice_pauses_and_the_resume_brings_the_choice_back_without_the_controls()
    {
        MainGameplay.controller_connected = false;
        Level.SetSetDrivingPopup(0);
        M.LayOutControlsAtStart();
        _s.Host.Frame();
        Assert.True(Shown(M.Panel_DrivingMode));
        Assert.False(Shown(M.Panel_Dashboard));

        Escape();
        AssertPaused(M.Panel_Pause!);

        Escape();
        AssertRunningWithNothingOver();
        Assert.True(Shown(M.Panel_DrivingMode));
        // Only the choice: the controls stay hidden until it is made, as when the drive began.
        Assert.False(Shown(M.Panel_Dashboard));
        Assert.False(Shown(M.Panel_Left));
        Assert.False(Shown(M.Panel_Right));

        Click("btn_mode_buttons");
        _s.Host.RunSeconds(1f);   // it slides away
        Assert.False(Shown(M.Panel_DrivingMode));
        Assert.Equal(1, Level.GetSetDrivingPopup());

        // Once chosen, a pause and resume brings the controls back and no choice.
        Escape();
        Escape();
        AssertRunningWithNothingOver();
        Assert.False(Shown(M.Panel_DrivingMode));
        Assert.True(Shown(M.Panel_Dashboard));
    }
}
