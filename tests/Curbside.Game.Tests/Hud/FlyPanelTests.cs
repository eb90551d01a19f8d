/*
 * Checks how a FlyPanel shows and hides, with a slide or at once, through its active flag, the
 * state of its main_obj and the clip being played. Each test makes a panel with HudFixture and
 * steps one frame before giving it commands. Time passes only when the host is stepped, so asserts
 * placed right after Show or Hide see what the call itself did.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Hud;

[Collection(GameState.Name)]
public sealed class FlyPanelTests
{
    [Fact]
    public void Animated_hide_keeps_the_panel_until_the_slide_ends_then_switches_it_off()
    {
        using var f = new HudFixture();
        var p = f.Panel("Panel_Fuel_0");
        f.Host.Frame();
        p.Show(true);
        // Lets the slide in finish, so the hide starts from a panel at rest.
        f.Host.RunSeconds(1f);

        p.Hide(true);
        Assert.True(p.active);
        Assert.True(p.main_obj!.ActiveSelf);
        Assert.True(p.anim!.IsPlaying(FlyPanel.OutSlideAnim));

        // The hide only starts the slide; the object is switched off some frames later, with 200
        // frames as the limit.
        Assert.True(f.Host.RunUntil(() => !p.main_obj.ActiveSelf, 200));
        Assert.False(p.active);
        Assert.False(p.anim.AnyPlaying);
        // Out means up, a screen height away.
        Assert.Equal(683f, p.main_obj.Transform.LocalPosition.Y, 1f);
    }

    [Fact]
    public void Animated_hide_while_paused_switches_the_panel_off_in_the_same_call()
    {
        using var f = new HudFixture();
        var p = f.Panel("Panel_Exam");
        f.Host.Frame();
        p.Show(false);
        MainGameplay.paused = true;

        p.Hide(true);

        Assert.False(p.active);
        Assert.False(p.main_obj!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, FlyPanel.TopSlideAnim, 683f)]
    [InlineData(true, FlyPanel.BottomSlideIn, -683f)]
    public void Animated_show_slides_in_from_above_or_from_below_for_the_tablet(bool tablet, string clip, float startY)
    {
        using var f = new HudFixture();
        var p = f.Panel("Panel_Tablet", tablet);
        // Set before the first frame, which is when the panel acts on it.
        p.start_hidden = true;
        f.Host.Frame();
        Assert.False(p.main_obj!.ActiveSelf);

        p.Show(true);

        Assert.True(p.active);
        Assert.True(p.anim!.IsPlaying(clip));
        f.Host.Frame();
        Assert.Equal(MathF.Sign(startY), MathF.Sign(p.main_obj.Transform.LocalPosition.Y));
        // One frame in, the panel must still be more than 500 of its 683 units away, so it cannot
        // have jumped to its place.
        Assert.True(MathF.Abs(p.main_obj.Transform.LocalPosition.Y) > 500f);
        f.Host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, p.main_obj.Transform.LocalPosition);
    }

    [Fact]
    public void Instant_show_reactivates_the_panel_where_it_was_left()
    {
        using var f = new HudFixture();
        var p = f.Panel("Panel_OutOfFuel");
        f.Host.Frame();
        // An odd offset shows that neither instant call moves the panel.
        p.main_obj!.Transform.LocalPosition = new Vector3(40, -20, 0);
        p.Hide(false);

        p.Show(false);

        Assert.True(p.active);
        Assert.True(p.main_obj.ActiveSelf);
        Assert.Equal(new Vector3(40, -20, 0), p.main_obj.Transform.LocalPosition);
        Assert.False(p.anim!.AnyPlaying);
    }

    [Fact]
    public void Showing_again_during_a_slide_out_keeps_the_panel_shown()
    {
        using var f = new HudFixture();
        var p = f.Panel("Panel_Dashboard");
        f.Host.Frame();
        p.Show(false);
        p.Hide(true);
        f.Host.Run(3);

        p.Show(true);
        // Longer than the slide out would have taken, so a switch-off left over from the hide
        // would show up here.
        f.Host.RunSeconds(2f);

        Assert.True(p.active);
        Assert.True(p.main_obj!.ActiveSelf);
    }

    [Fact]
    public void A_pause_freezes_a_slide_where_it_is()
    {
        using var f = new HudFixture();
        var p = f.Panel("Panel_Fuel_1");
        f.Host.Frame();
        p.Show(true);
        // Stops partway through the slide, so there is movement left to freeze and later to
        // finish.
        f.Host.Run(5);
        float y = p.main_obj!.Transform.LocalPosition.Y;
        Time.Scale = 0f;
        f.Host.RunSeconds(1f);
        Assert.Equal(y, p.main_obj.Transform.LocalPosition.Y);
        Time.Scale = 1f;
        f.Host.RunSeconds(1f);
        Assert.Equal(0f, p.main_obj.Transform.LocalPosition.Y);
    }
}
