/*
 * Drives sliders, drag items, drop targets, text fields and progress bars through whole frames of
 * a headless host, with a scripted mouse and keyboard. A test gives a place in reference units (y
 * up, origin at the centre), Screen turns it into a pixel, and Press, MouseAt or Release stores
 * the mouse state and runs one frame, so the widget has reacted by the time the next line asserts.
 * Events are gathered in lists and counters, and a Listener on the entity records the calls made
 * by method name.
 */
using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class WidgetTests
{
    [Fact]
    public void SliderFollowsPressAndDragAndReportsEveryChange()
    {
        using var f = new UiFixture();
        var s = f.Add<Slider>("s", Vector2.Zero, new Vector2(400, 40));   // x from -200 to 200
        var changes = new List<float>();
        int drags = 0;
        // Subscribed before the first press, so the list holds the full history that is compared
        // in order at the end.
        s.ValueChanged += changes.Add;
        s.Dragged += () => drags++;
        var heard = s.Entity.Add<Listener>();

        // The track runs from -200 to 200, so -100 reads as (-100 + 200) / 400 = 0.25. The press
        // alone sets the value; no movement is needed.
        f.Press(f.Screen(new Vector2(-100, 0)));
        Assert.Equal(0.25f, s.Value, 3);
        Assert.True(s.IsPressed);
        f.MouseAt(f.Screen(new Vector2(100, 0)), true);
        Assert.Equal(0.75f, s.Value, 3);
        f.MouseAt(f.Screen(new Vector2(600, 0)), true);   // past the end: clamped
        Assert.Equal(1f, s.Value);
        f.Release(f.Screen(new Vector2(600, 0)));
        Assert.False(s.IsPressed);

        s.Value = 1f;        // unchanged: no event
        s.Value = 0.5f;      // code sets it: the change event fires (a pedal slider springing back relies on it)
        Assert.Equal(new[] { 0.25f, 0.75f, 1f, 0.5f }, changes.Select(v => MathF.Round(v, 3)));
        // The two moves with the button held count as drags. The press, the release and the values
        // set from code do not.
        Assert.Equal(2, drags);
        Assert.Equal(new[] { "press", "release" }, heard.Heard);
    }

    /// <summary>
    /// The box spans -50 to 50 on both axes. At y = -10 the pointer is 40 of 100 units above the
    /// bottom, giving 0.4 upwards and 0.6 downwards; at x = 10 it is 40 units from the right edge,
    /// giving 0.4.
    /// </summary>
    [Theory]
    [InlineData(UiFill.BottomToTop, 0, -10, 0.4f)]
    [InlineData(UiFill.TopToBottom, 0, -10, 0.6f)]
    [InlineData(UiFill.RightToLeft, 10, 0, 0.4f)]
    public void SliderDirectionsReadThePointerTheirWay(UiFill dir, float x, float y, float expected)
    {
        using var f = new UiFixture();
        var s = f.Add<Slider>("s", Vector2.Zero, new Vector2(100, 100));
        s.Direction = dir;
        f.Press(f.Screen(new Vector2(x, y)));
        Assert.Equal(expected, s.Value, 3);
    }

    [Fact]
    public void DragItemDroppedOnATargetReachesItAndAMissReturnsIt()
    {
        using var f = new UiFixture();
        var slot = f.Add<DropTarget>("slot", new Vector2(300, 0), new Vector2(100, 100));
        var slotHeard = slot.Entity.Add<Listener>();
        var item = f.Add<DragDropItem>("knob", Vector2.Zero, new Vector2(50, 50));
        DropTarget? droppedOn = null;
        int drops = 0;
        item.Dropped += (_, t) => { droppedOn = t; drops++; };

        // Pressing the item's exact centre means its position equals the pointer's during the
        // drag, so the expected positions need no grab offset.
        f.Press(f.Screen(Vector2.Zero));
        f.MouseAt(f.Screen(new Vector2(150, 0)), true);
        Assert.True(item.IsDragging);
        Assert.Equal(new Vector3(150, 0, 0), item.Transform.LocalPosition);
        // The slot covers x from 250 to 350 and y from -50 to 50, so (290, 10) is a hit. The item
        // stays where it was let go and is not centred on the slot.
        f.MouseAt(f.Screen(new Vector2(290, 10)), true);
        f.Release(f.Screen(new Vector2(290, 10)));

        Assert.Same(slot, droppedOn);
        Assert.Same(item, slot.LastItem);
        Assert.Same(item.Entity, slotHeard.Dropped);
        Assert.Equal(new Vector3(290, 10, 0), item.Transform.LocalPosition);

        f.Press(f.Screen(new Vector2(290, 10)));
        f.MouseAt(f.Screen(new Vector2(-300, -200)), true);
        f.Release(f.Screen(new Vector2(-300, -200)));
        // A miss still raises Dropped, with a null target, which is why the count goes up to two.
        // Handlers must accept null.
        Assert.Null(droppedOn);
        Assert.Equal(2, drops);
        Assert.Equal(new Vector3(290, 10, 0), item.Transform.LocalPosition);   // back where this drag began
    }

    [Fact]
    public void StoppedDragIgnoresTheRestOfTheGesture()
    {
        using var f = new UiFixture();
        var item = f.Add<DragDropItem>("knob", Vector2.Zero, new Vector2(50, 50));
        int drops = 0;
        item.Dropped += (_, _) => drops++;
        f.Press(f.Screen(Vector2.Zero));
        f.MouseAt(f.Screen(new Vector2(40, 0)), true);
        // The button is still down here. Stopping leaves the item at 40, and neither the later
        // move nor the release may touch it or raise Dropped.
        item.StopDrag();
        f.MouseAt(f.Screen(new Vector2(200, 0)), true);
        f.Release(f.Screen(new Vector2(200, 0)));
        Assert.Equal(new Vector3(40, 0, 0), item.Transform.LocalPosition);
        Assert.Equal(0, drops);
    }

    [Fact]
    public void TextFieldTypesUpToItsLengthDeletesAndSubmits()
    {
        using var f = new UiFixture();
        var field = f.Add<TextField>("plate", Vector2.Zero, new Vector2(300, 50));
        field.MaxLength = 5;
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        var target = f.Scene.Create("menu").Add<Listener>();
        field.SubmitActions.Add(new UiAction(target, "Ping"));

        // Runs one frame with the given text and exactly the given keys held; every other key is
        // set to up. The hook is cleared afterwards so that the frames run by Click do not type
        // the text again.
        void Frame(string typed, params Key[] keys)
        {
            f.EachFrame = () =>
            {
                f.Input.AddTypedText(typed);
                foreach (var k in Enum.GetValues<Key>()) if (k > Key.None && k < Key.Count) f.Input.SetKey(k, keys.Contains(k));
            };
            f.Host.Frame();
            f.EachFrame = null;
        }

        Frame("ignored");            // not selected yet
        f.Click(f.Screen(Vector2.Zero));
        // Text typed before the field was selected is lost, not kept back until the click.
        Assert.Equal("", field.Text);
        Assert.True(field.IsSelected);

        Frame("AB\tCDEFG");          // control characters dropped, cut at five
        Assert.Equal("ABCDE", field.Text);
        Frame("", Key.Backspace);
        Frame("", Key.Backspace);    // still held: one delete per press
        Assert.Equal("ABCD", field.Text);
        // A single Enter reaches both routes: the Submitted event with the text, and the action
        // that calls Ping on the listener by name.
        Frame("", Key.Enter);
        Assert.Equal(new[] { "ABCD" }, submitted);
        Assert.Equal(new[] { "ping" }, target.Heard);

        field.Deselect();
        Frame("Z");
        Assert.Equal("ABCD", field.Text);
    }

    [Fact]
    public void ProgressBarFillsItsShareOfTheRectangle()
    {
        using var f = new UiFixture();
        var bar = f.Add<ProgressBar>("bar", Vector2.Zero, new Vector2(200, 20));
        bar.Value = 1.5f;
        Assert.Equal(1f, bar.Value);
        bar.Value = 0.25f;
        f.Host.Frame();
        // The second draw command is the filled part. The bar is centred on a 1280 by 720 screen,
        // so its left edge is 640 - 100 = 540, its top is 360 - 10 = 350, and a quarter of 200 is
        // 50 wide.
        Assert.Equal(new Vector4(540, 350, 50, 20), f.Ui.DrawList[1].Rect);
    }
}
