namespace Curbside.Engine;

/// <summary>
/// This frame's input: named axes and buttons, keys, touches, accelerometer and pads. A host fills it once per
/// frame before <see cref="Runtime.Step"/>. (Placeholder: the input model fills this in.)
/// </summary>
public sealed class InputState
{
}
