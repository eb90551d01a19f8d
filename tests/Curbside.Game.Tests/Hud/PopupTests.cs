/*
 * Checks the message popup of the driving screen. PopupText queues a message for a timed gate that
 * opens about every three seconds, while ExecutePopup shows one at once; the tests run the host
 * for 3.2 seconds to get past the gate. When it opens, the oldest pending message is shown and the
 * rest are dropped.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Hud;

[Collection(GameState.Name)]
public sealed class PopupTests
{
    static Popup MakePopup(HudFixture f)
    {
        var e = f.Scene.Create("popup");
        var labelObj = new Entity("txt_popup", e);
        var p = e.Add<Popup>();
        p.txt_popup = labelObj.Add<Label>();
        p.anim = labelObj.Add<Animation>();
        // The clip is built from the label, so the label has to exist first.
        p.anim.AddClip(Popup.BuildClip(p.txt_popup));
        p.audio_red = e.Add<AudioSource>();
        p.audio_green = e.Add<AudioSource>();
        // Starts hidden, so an active label later proves that a message was shown.
        labelObj.SetActive(false);
        return p;
    }

    [Fact]
    public void Only_the_oldest_of_the_messages_pending_when_the_gate_opens_is_shown()
    {
        using var f = new HudFixture();
        var p = MakePopup(f);
        f.Host.RunSeconds(3.2f);

        p.PopupText("first", 0);
        p.PopupText("second", 0);
        f.Host.Frame();
        Assert.Equal("first", p.txt_popup!.Text);
        Assert.True(p.txt_popup.Entity.ActiveSelf);
        // Showing "first" empties the whole queue, so "second" is gone, not waiting.
        Assert.Empty(p.popups_stack);

        // 1 s later: waits for the gate; the two that arrive meanwhile are dropped.
        f.Host.RunSeconds(1f);
        p.PopupText("third", 1);
        f.Host.RunSeconds(1f);
        p.PopupText("fourth", 2);
        p.PopupText("fifth", 2);
        Assert.Equal("first", p.txt_popup.Text);
        // 1 + 1 + 1.2 seconds since "first" appeared, just past the next opening.
        f.Host.RunSeconds(1.2f);
        Assert.Equal("third", p.txt_popup.Text);
        Assert.Equal(p.color_green, p.txt_popup.Color);
        // Long enough for another opening, which finds nothing left to show.
        f.Host.RunSeconds(4f);
        Assert.Equal("third", p.txt_popup.Text);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(5, false, false)]
    public void Colour_codes_tint_the_label_and_play_their_sound(int code, bool red, bool green)
    {
        using var f = new HudFixture();
        var p = MakePopup(f);
        // A colour of its own, so code 5 can be seen to leave the label untouched.
        var before = new Vector4(0.1f, 0.2f, 0.3f, 1f);
        p.txt_popup!.Color = before;

        p.ExecutePopup("msg", code);

        var expected = code switch { 0 => p.color_red, 1 => p.color_green, 2 => p.color_blue, _ => before };
        Assert.Equal(expected, p.txt_popup.Color);
        Assert.Equal(red ? 1 : 0, p.audio_red!.PlayCount);
        Assert.Equal(green ? 1 : 0, p.audio_green!.PlayCount);
    }

    [Fact]
    public void Hiding_for_the_pause_keeps_the_pending_message_for_after_the_gate()
    {
        using var f = new HudFixture();
        var p = MakePopup(f);
        f.Host.RunSeconds(3.2f);
        // Shown without the gate, so "red light" is the only message left pending.
        p.ExecutePopup("crash", 0);
        p.PopupText("red light", 0);

        p.HideWhenPaused();
        Assert.False(p.txt_popup!.Entity.ActiveSelf);
        // The gate counts scaled time: five seconds of frames at scale 0 do not open it.
        Time.Scale = 0f;
        f.Host.RunSeconds(5f);
        Assert.False(p.txt_popup.Entity.ActiveSelf);
        Time.Scale = 1f;
        f.Host.RunSeconds(3.2f);

        Assert.True(p.txt_popup.Entity.ActiveSelf);
        Assert.Equal("red light", p.txt_popup.Text);
    }
}
