using Curbside.Engine.Ui;

namespace Curbside.Game.Tests;

/// <summary>Geometry the layout tests share: whether two widgets' rectangles really cover each other, and whether
/// one widget holds another.</summary>
static class ScreenRects
{
    /// <summary>More than half a unit of overlap both ways: edges that merely touch do not count.</summary>
    public static bool Overlap(UiRect a, UiRect b)
    {
        float x = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float y = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return x > 0.5f && y > 0.5f;
    }

    /// <summary>Whether <paramref name="a"/> is one of <paramref name="b"/>'s ancestors.</summary>
    public static bool Above(Widget a, Widget b)
    {
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
            if (t.Entity == a.Entity) return true;
        return false;
    }
}
