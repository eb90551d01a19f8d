namespace Curbside.Engine.Tests.Input;

/// <summary>A few named axes and buttons for the engine's own tests; the runtime starts with none.</summary>
static class TestInputMap
{
    /// <summary>Throttle: W; Horizontal: A/D, Left/Right or the left stick; CamY: the right stick, inverted; Horn: H or pad A.</summary>
    public static InputConfig Create() => new InputConfig()
        .Add(new InputBinding("Throttle") { PositiveKeys = new[] { Key.W } })
        .Add(InputBinding.KeyAxis("Horizontal", new[] { Key.A, Key.Left }, new[] { Key.D, Key.Right }, PadLayout.LeftX))
        .Add(new InputBinding("CamY") { Axis = PadLayout.RightY, Invert = true })
        .Add(InputBinding.Button("Horn", new[] { Key.H }, PadLayout.A));
}
