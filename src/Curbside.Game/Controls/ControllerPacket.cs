/*
 * Holds a snapshot of one pad in plain value fields, which CopyFrom overwrites in place and Copy
 * duplicates into a new packet, beside two enums that number the buttons and the analog inputs.
 */
namespace Curbside.Game.Controls;

/// <summary>One pad's state, read through its model's map: sticks, buttons, d-pad, bumpers, triggers, pause.</summary>
public sealed class ControllerPacket
{
    /// <summary>
    /// A field added to this class must also go into CopyFrom, or a reused packet keeps its old
    /// value.
    /// </summary>
    public float leftStickX, leftStickY, rightStickX, rightStickY;
    public bool leftAsDown, rightAsDown, butX, butY, butA, butB, up, down, left, right, leftTop;
    public float leftTrigger;
    public bool rightTop;
    public float rightTrigger;
    public bool pause;

    public ControllerPacket Copy()
    {
        var c = new ControllerPacket();
        c.CopyFrom(this);
        return c;
    }

    /// <summary>Takes every field of another packet (the poll reuses its packets).</summary>
    public void CopyFrom(ControllerPacket o)
    {
        (leftStickX, leftStickY, rightStickX, rightStickY) = (o.leftStickX, o.leftStickY, o.rightStickX, o.rightStickY);
        (leftAsDown, rightAsDown, butX, butY, butA, butB) = (o.leftAsDown, o.rightAsDown, o.butX, o.butY, o.butA, o.butB);
        (up, down, left, right, leftTop, rightTop, pause) = (o.up, o.down, o.left, o.right, o.leftTop, o.rightTop, o.pause);
        (leftTrigger, rightTrigger) = (o.leftTrigger, o.rightTrigger);
    }
}

/// <summary>
/// Numbers follow the order in which the packet declares its bool fields.
/// </summary>
public enum ControllerButtons
{
    LAS_BUTTON = 0, RAS_BUTTON = 1, BUTX = 2, BUTY = 3, BUTA = 4, BUTB = 5, UP = 6, DOWN = 7, LEFT = 8, RIGHT = 9,
    LEFTTOP = 10, RIGHTTOP = 11, PAUSE = 12,
}

/// <summary>
/// Numbered separately from the buttons, so 4 is LEFTTRIGGER here but BUTA there.
/// </summary>
public enum ControllerAnalogs { LEFTX = 0, LEFTY = 1, RIGHTX = 2, RIGHTY = 3, LEFTTRIGGER = 4, RIGHTTRIGGER = 5 }
