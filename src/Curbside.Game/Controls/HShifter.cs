using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>
/// The gear lever of the clutch-and-shifter steering mode: a knob the finger drags into one of the gate's slots.
/// A gear is taken only while the clutch is pressed; otherwise, and between slots, the lever falls back to N.
/// The input sink applies the requested gear at every read in this mode, so the slot holds until the next drop.
///
/// The gate, the slots and the knob are centre-anchored widgets of one group, so their transforms' world positions
/// are comparable; a slot's bounds are its position plus or minus half its size.
/// </summary>
public sealed class HShifter : DragDropItem, ITick
{
    public MainGameplay? main;
    /// <summary>The gate: the knob may not leave it.</summary>
    public Widget? container_collider;
    public Widget? gear_1, gear_2, gear_3, gear_4, gear_5, gear_6, gear_r, gear_n;
    /// <summary>The point of the knob that is tested against the slots.</summary>
    public Transform? pointer;

    public const int Reverse = 0, Neutral = 1;

    public HShifter() { ReturnOnMiss = false; }

    /// <summary>Leaving the gate ends the drag at once and puts the lever in N.</summary>
    public void Tick()
    {
        if (container_collider == null || pointer == null) return;
        if (Contains(container_collider, pointer.Position)) return;
        StopDrag();
        MoveTo(gear_n);
        var sink = main?.vController;
        if (sink != null) sink.gear_to_change = Neutral;
    }

    /// <summary>The finger let go of the knob: take the slot under its pointer, if the clutch is down.</summary>
    protected override void DragEnded(DropTarget? target)
    {
        Log.Info("drag end");
        var sink = main?.vController;
        Widget? slot;
        int gear;
        string line;
        if (sink != null && sink.clutch > 0f)
        {
            (slot, gear, line) = SlotUnderPointer();
        }
        else
        {
            (slot, gear, line) = (gear_n, Neutral, "No clutch, return to N");
        }
        Log.Info(line);
        MoveTo(slot);
        if (sink != null) sink.gear_to_change = gear;
        Interactive = true;
    }

    /// <summary>Puts the lever in N and the drivetrain straight into neutral (bound to a scene event).</summary>
    public void ReturnToN()
    {
        MoveTo(gear_n);
        var sink = main?.vController;
        if (sink == null) return;
        sink.clutch = 1f;
        sink.gear_to_change = Neutral;
        sink.Drivetrain?.SetGearNow(Neutral);
        sink.clutch = 0f;
    }

    /// <summary>The first gear slot that holds the pointer, in the order 1-6 then R; none of them is N.</summary>
    (Widget? slot, int gear, string line) SlotUnderPointer()
    {
        if (pointer != null)
        {
            var p = pointer.Position;
            if (Contains(gear_1, p)) return (gear_1, 2, "Gear 1");
            if (Contains(gear_2, p)) return (gear_2, 3, "Gear 2");
            if (Contains(gear_3, p)) return (gear_3, 4, "Gear 3");
            if (Contains(gear_4, p)) return (gear_4, 5, "Gear 4");
            if (Contains(gear_5, p)) return (gear_5, 6, "Gear 5");
            if (Contains(gear_6, p)) return (gear_6, 7, "Gear 6");
            if (Contains(gear_r, p)) return (gear_r, Reverse, "Gear R");
        }
        return (gear_n, Neutral, "Gear N");
    }

    void MoveTo(Widget? slot)
    {
        if (slot == null) return;
        var at = slot.Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
    }

    /// <summary>The area's rectangle around its world position, in world units.</summary>
    public static bool Contains(Widget? area, Vector3 world)
    {
        if (area == null || !area.Exists) return false;
        var c = area.Transform.Position;
        var s = area.Transform.LossyScale;
        float hx = MathF.Abs(area.Size.X * s.X) * 0.5f, hy = MathF.Abs(area.Size.Y * s.Y) * 0.5f;
        return world.X >= c.X - hx && world.X <= c.X + hx && world.Y >= c.Y - hy && world.Y <= c.Y + hy;
    }
}
