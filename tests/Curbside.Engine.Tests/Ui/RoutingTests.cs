/*
 * Checks which widget gets a press, release, click, hover or selection. The fixture feeds in
 * pointer input at screen points, which Screen computes from layout units measured from the centre
 * with y up. The outcome is read from Selected, Hovered and IsPressed, and from Listener
 * components, which record the notices they hear so that a test can compare the exact sequence.
 * Clicked handlers and ClickActions are further ways for a click to reach code.
 */
using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class RoutingTests
{
    [Fact]
    public void TopmostInteractiveWidgetTakesPressAndClickAndItsEntityHearsThemByName()
    {
        using var f = new UiFixture();
        var under = f.Add<Button>("under", Vector2.Zero, new Vector2(200, 100));
        var over = f.Add<Button>("over", new Vector2(50, 0), new Vector2(200, 100));
        var heardUnder = under.Entity.Add<Listener>();
        var heardOver = over.Entity.Add<Listener>();
        int clicks = 0;
        over.Clicked += () => clicks++;

        // The button under spans x from -100 to 100 and over from -50 to 150, so 60 hits both and
        // -80 only the first.
        f.Click(f.Screen(new Vector2(60, 0)));      // inside both: the later one is on top
        Assert.Equal(new[] { "press", "release", "click" }, heardOver.Heard);
        Assert.Empty(heardUnder.Heard);
        Assert.Equal(1, clicks);

        f.Click(f.Screen(new Vector2(-80, 0)));     // only the one beneath
        Assert.Equal(new[] { "press", "release", "click" }, heardUnder.Heard);
    }

    [Theory]
    [InlineData(false, "button")]   // a plain panel lets presses through
    [InlineData(true, "cover")]     // a panel marked interactive takes them itself
    public void PanelOnTopBlocksOnlyWhenMarked(bool blocks, string? expected)
    {
        using var f = new UiFixture();
        var button = f.Add<Button>("button", Vector2.Zero, new Vector2(200, 100));
        // The cover is given no size, yet it lies over the middle of the screen, as the blocking
        // case shows.
        var cover = f.Scene.Create("cover").Add<Panel>();
        cover.Depth = 5;
        cover.Interactive = blocks;
        var heard = button.Entity.Add<Listener>();

        f.Click(f.Screen(Vector2.Zero));

        Assert.Equal(expected, f.Ui.Selected?.Name);
        // The three notices are press, release and click.
        Assert.Equal(blocks ? 0 : 3, heard.Heard.Count);
    }

    [Fact]
    public void HigherPanelDepthWinsOverHierarchyOrder()
    {
        using var f = new UiFixture();
        var front = f.Scene.Create("front").Add<Panel>();
        front.Depth = 10;
        // Made after front, so by hierarchy order alone its button would be on top.
        var back = f.Scene.Create("back").Add<Panel>();
        var inFront = f.Add<Button>("a", Vector2.Zero, new Vector2(100, 100), front.Entity);
        f.Add<Button>("b", Vector2.Zero, new Vector2(100, 100), back.Entity);

        f.Click(f.Screen(Vector2.Zero));

        Assert.Same(inFront, f.Ui.Selected);
    }

    [Fact]
    public void ButtonScrolledOutOfAClippingPanelCannotBePressed()
    {
        using var f = new UiFixture();
        var strip = f.Add<Panel>("strip", Vector2.Zero, new Vector2(200, 100));
        strip.ClipChildren = true;
        var inside = f.Add<Button>("inside", Vector2.Zero, new Vector2(100, 100), strip.Entity);
        var outside = f.Add<Button>("outside", new Vector2(300, 0), new Vector2(100, 100), strip.Entity);

        // The strip shows x from -100 to 100 while this button spans 250 to 350, so the press
        // finds nothing.
        f.Click(f.Screen(new Vector2(300, 0)));
        Assert.Null(f.Ui.Selected);
        f.Click(f.Screen(Vector2.Zero));
        Assert.Same(inside, f.Ui.Selected);

        outside.Transform.LocalPosition = new Vector3(80, 0, 0);   // scrolled half in: only the visible part counts
        f.Click(f.Screen(new Vector2(95, 0)));
        Assert.Same(outside, f.Ui.Selected);
        // The button now spans 30 to 130, so 120 is on it but past the strip's edge at 100.
        f.Click(f.Screen(new Vector2(120, 0)));
        Assert.Null(f.Ui.Selected);
    }

    [Fact]
    public void ReleaseGoesToThePressedWidgetButOnlyOverItIsAClick()
    {
        using var f = new UiFixture();
        var a = f.Add<Button>("a", new Vector2(-200, 0), new Vector2(100, 100));
        var b = f.Add<Button>("b", new Vector2(200, 0), new Vector2(100, 100));
        var ha = a.Entity.Add<Listener>();
        var hb = b.Entity.Add<Listener>();

        f.Press(f.Screen(new Vector2(-200, 0)));
        Assert.True(a.IsPressed);
        // The press stays with a while the pointer is held: b hears nothing, and a gets its
        // release without a click because the pointer is no longer over it.
        f.MouseAt(f.Screen(new Vector2(200, 0)), true);   // slide onto the other button
        f.Release(f.Screen(new Vector2(200, 0)));

        Assert.Equal(new[] { "press", "release" }, ha.Heard);
        Assert.Empty(hb.Heard);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void PressOnNothingClearsTheSelectionAndHoverFollowsTheMouse()
    {
        using var f = new UiFixture();
        var a = f.Add<Button>("a", Vector2.Zero, new Vector2(100, 100));
        f.Click(f.Screen(Vector2.Zero));
        Assert.Same(a, f.Ui.Selected);
        Assert.Same(a, f.Ui.Hovered);

        f.Click(f.Screen(new Vector2(400, 300)));
        Assert.Null(f.Ui.Selected);
        Assert.Null(f.Ui.Hovered);

        f.Ui.Hovered = a;            // code (gamepad focus) sets the highlight; a still mouse leaves it
        f.Host.Frame();
        Assert.Same(a, f.Ui.Hovered);
    }

    [Fact]
    public void ClickActionsCallMethodsByNameWithOrWithoutAnInt()
    {
        using var f = new UiFixture();
        var b = f.Add<Button>("b", Vector2.Zero, new Vector2(100, 100));
        var target = f.Scene.Create("target").Add<Listener>();
        b.ClickActions.Add(new UiAction(target, "Choose", 3));
        b.ClickActions.Add(new UiAction(target, "Ping"));
        // An unknown method name must not throw out of the click; the two actions before it still
        // run, in list order.
        b.ClickActions.Add(new UiAction(target, "NoSuchMethod"));

        f.Click(f.Screen(Vector2.Zero));

        Assert.Equal(new[] { "choose", "ping" }, target.Heard);
        Assert.Equal(3, target.LastArg);
    }

    [Fact]
    public void InstantiatedButtonActionsPointIntoTheCopy()
    {
        using var f = new UiFixture();
        var template = new Entity("tpl");
        var b = template.Add<Button>();
        var l = template.Add<Listener>();
        // The target is a component of the template itself, so copying has to redirect it to the
        // copy's own Listener; otherwise the template's would hear the ping.
        b.ClickActions.Add(new UiAction(l, "Ping"));

        var copy = Entity.Instantiate(template);
        f.Scene.Add(copy);
        f.Ui.SimulateClick(copy.Get<Button>()!);

        Assert.Equal(new[] { "press", "release", "ping", "click" }, copy.Get<Listener>()!.Heard);   // the widget's actions, then the by-name notice
        Assert.Empty(l.Heard);
    }

    [Fact]
    public void ACopyOfALiveHeldButtonIsAWidgetOfItsOwn()
    {
        using var f = new UiFixture();
        var original = f.Add<Button>("original", new Vector2(-200, 0), new Vector2(100, 100));
        f.Press(f.Screen(new Vector2(-200, 0)));

        // Copied while the original is held down: the copy must not take over the pressed state,
        // and it needs its own entry among the UI's widgets.
        var copy = Entity.Instantiate(original.Entity, new Vector3(200, 0, 0)).Get<Button>()!;
        f.Scene.Add(copy.Entity);
        Assert.False(copy.IsPressed);
        f.Release(f.Screen(new Vector2(-200, 0)));
        f.Click(f.Screen(new Vector2(200, 0)));

        Assert.Same(copy, f.Ui.Selected);
        Assert.Equal(2, f.Ui.WidgetCount);
    }

    [Fact]
    public void HiddenWidgetsTakeNothingAndAHiddenHeldButtonStillHearsItsRelease()
    {
        using var f = new UiFixture();
        var panel = f.Scene.Create("panel").Add<Panel>();
        var b = f.Add<Button>("b", Vector2.Zero, new Vector2(100, 100), panel.Entity);
        var heard = b.Entity.Add<Listener>();
        var at = f.Screen(Vector2.Zero);

        f.Press(at);
        // Hiding the panel hides its button in mid-press. The release is still delivered, so
        // whatever a listener began on the press can be ended.
        panel.Entity.SetActive(false);
        f.Release(at);
        Assert.Equal(new[] { "press", "release" }, heard.Heard);   // no click: it was not over it any more

        f.Click(at);
        // Still the two notices from before: the click on the hidden button added none.
        Assert.Equal(2, heard.Heard.Count);

        panel.Entity.SetActive(true);
        panel.Alpha = 0;           // faded out: invisible widgets take no presses either
        f.Click(at);
        Assert.Equal(2, heard.Heard.Count);
    }

    [Fact]
    public void TwoFingersPressTwoButtonsAtOnce()
    {
        using var f = new UiFixture();
        var gas = f.Add<Button>("gas", new Vector2(400, -200), new Vector2(100, 100));
        var left = f.Add<Button>("left", new Vector2(-400, -200), new Vector2(100, 100));
        // Keeps the mouse from counting as a touch beside the two scripted fingers.
        f.Input.MouseAsTouch = false;
        var pg = f.Screen(new Vector2(400, -200));
        var pl = f.Screen(new Vector2(-400, -200));

        // Touches are set anew for each frame, and the ids 1 and 2 tell the fingers apart. An id
        // left out of a frame counts as lifted, which releases its button alone.
        f.Host.ScriptInput = _ => { f.Input.SetTouch(1, pg); f.Input.SetTouch(2, pl); };
        f.Host.Frame();
        Assert.True(gas.IsPressed);
        Assert.True(left.IsPressed);

        f.Host.ScriptInput = _ => f.Input.SetTouch(1, pg);   // finger 2 lifts
        f.Host.Frame();
        Assert.True(gas.IsPressed);
        Assert.False(left.IsPressed);
    }
}
