/*
 * Checks what MainGameplay.Pause stops and what it leaves running. Pausing halts scaled time and
 * sound while frames and buttons carry on, except in multiplayer, where only the panel opens. Most
 * tests call Pause directly; the ride result test sends a scripted Escape through FrameDriver,
 * because the key is read in the controller's Tick. The multiplayer flag and the ad hook are
 * static, so tests that change them for a special case put them back in a finally block.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Hud;

[Collection(GameState.Name)]
public sealed class PauseTests
{
    /// <summary>Counts scaled time, as every moving part of the world does.</summary>
    sealed class WorldClock : Behaviour, ITick
    {
        public float moved;
        public void Tick() => moved += Time.Delta;
    }

    /// <summary>Gives the controller its each-frame call (the controller itself is not run in these tests).</summary>
    sealed class FrameDriver : Behaviour, ITick
    {
        /// <summary>
        /// Set after the component is added; until then Tick does nothing.
        /// </summary>
        public MainGameplay? main;
        public void Tick() => main?.Tick();
    }

    [Fact]
    public void Pause_freezes_the_world_and_the_clock_but_not_the_screen()
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        var world = s.F.Scene.Create("world").Add<WorldClock>();
        Level.multiplayer = 0;
        s.Host.Run(10);

        m.Pause(true);
        // Both are read after the pause, so the exact comparisons below catch even one frame of
        // scaled time getting through.
        float clock = Time.Now, moved = world.moved;
        int frames = Time.FrameCount;
        s.Host.RunSeconds(2f);

        Assert.True(MainGameplay.paused);
        Assert.Equal(clock, Time.Now);
        Assert.Equal(moved, world.moved);
        Assert.True(AudioListener.Paused);
        Assert.True(Time.FrameCount > frames);
        // The screen still answers: the pause panel is up and its buttons take presses.
        Assert.True(DrivingScreenFixture.Shown(m.Panel_Pause));
        Assert.False(DrivingScreenFixture.Shown(m.Panel_Dashboard));
        var resume = m.Panel_Pause!.main_obj!.FindDeep("btn_resume")!.Get<Button>()!;
        Assert.True(resume.IsShown);
        bool pressed = false;
        // The |= remembers a press even if a release is reported after it.
        resume.PressChanged += down => pressed |= down;
        Runtime.Current!.Ui.SimulatePress(resume, true);
        Assert.True(pressed);

        m.Pause(false);
        s.Host.RunSeconds(1f);
        Assert.False(MainGameplay.paused);
        Assert.True(Time.Now > clock);
        Assert.True(world.moved > moved);
        Assert.False(AudioListener.Paused);
        Assert.False(DrivingScreenFixture.Shown(m.Panel_Pause));
        Assert.True(DrivingScreenFixture.Shown(m.Panel_Dashboard));
    }

    [Fact]
    public void In_multiplayer_the_pause_panel_opens_but_the_world_runs_on()
    {
        using var s = new DrivingScreenFixture();
        // Level.multiplayer is what keeps the clock running here; the Pause call is the same as in
        // single player.
        Level.multiplayer = 1;
        try
        {
            float clock = Time.Now;
            s.Main.Pause(true);
            s.Host.RunSeconds(1f);
            Assert.True(Time.Now > clock);
            Assert.True(DrivingScreenFixture.Shown(s.Main.Panel_Pause));
        }
        finally { Level.multiplayer = 0; }
    }

    [Fact]
    public void A_pause_toggle_during_a_ride_result_changes_nothing()
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        s.F.Scene.Create("driver").Add<FrameDriver>().main = m;
        m.win_or_fail = true;
        int start = s.Host.Frames;
        // Escape is down for a single frame, so it counts as one toggle. The lambda reads the
        // variable start, not a copy of its value.
        s.Host.ScriptInput = f => Runtime.Current!.Input.SetKey(Key.Escape, f == start + 1);

        s.Host.Run(3);

        // Refused: not paused, time runs, no pause panel; and the next toggle after the result pauses at once.
        Assert.False(MainGameplay.paused);
        Assert.Equal(1f, Time.Scale);
        Assert.False(DrivingScreenFixture.Shown(m.Panel_Pause));
        m.win_or_fail = false;
        // Moving start forward makes the same script press Escape once more, one frame later.
        start = s.Host.Frames;
        s.Host.Run(3);
        Assert.True(MainGameplay.paused);
        Assert.True(DrivingScreenFixture.Shown(m.Panel_Pause));
    }

    [Fact]
    public void Pause_panel_shows_the_drive_so_far_and_marks_the_xp_shown()
    {
        using var s = new DrivingScreenFixture();
        var m = s.Main;
        // Stored money and this drive's earnings are separate: the total stays at zero while
        // curr_money fills the earnings label.
        Level.SetMoney(0);
        m.curr_money = 12500;
        m.curr_xp = 1250;
        m.carried_people = 3;

        m.Pause(true);

        Assert.Equal("$ 0000", m.val_tot_money!.Text);
        Assert.Equal(" $12,500", m.val_curr_earnings!.Text);
        Assert.Equal("1,250 XP", m.val_curr_xp!.Text);
        Assert.Equal("3", m.val_carried_people!.Text);
        // tempp takes the XP that the panel has just shown.
        Assert.Equal(1250, m.tempp);

        m.Pause(false);
        m.curr_xp = 0;
        m.carried_people = 0;
        m.Pause(true);
        Assert.Equal("0000 XP", m.val_curr_xp.Text);
        Assert.Equal("0", m.val_carried_people.Text);
        // Opening the panel with no XP leaves the earlier mark of 1,250 in place; zero does not
        // overwrite it.
        Assert.Equal(1250, m.tempp);
    }

    [Fact]
    public void A_failing_ad_service_does_not_leave_the_drive_half_paused()
    {
        using var s = new DrivingScreenFixture();
        // Pause calls this hook, so the exception must be caught inside Pause or it would end the
        // test at the call below.
        MainGameplay.InterstitialRequested = () => throw new InvalidOperationException("no ad service");
        try
        {
            s.Main.Pause(true);
            Assert.True(DrivingScreenFixture.Shown(s.Main.Panel_Pause));
            Assert.True(MainGameplay.paused);
        }
        finally { MainGameplay.InterstitialRequested = null; }
    }
}
