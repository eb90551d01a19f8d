using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Controls;

/// <summary>
/// Moves the highlight (the UI's hovered widget) between the buttons of a scene with the d-pad or the arrow keys,
/// and presses the highlighted one with the pad's confirm button or Enter. A move goes to the nearest button in
/// that direction; hidden buttons and buttons covered by something on top (a panel's backdrop) are skipped.
/// </summary>
public sealed class GamepadFocus : Behaviour, ITick
{
    /// <summary>Only buttons below this object take the focus; none: every button in the scenes.</summary>
    public Entity? root;
    /// <summary>
    /// When set, asked each frame for the object whose buttons take the focus now (an open panel, say), which
    /// stands in for <see cref="root"/>; while it gives none, the keys and the d-pad are left to the game.
    /// </summary>
    public Func<Entity?>? scope;

    public const string Up = "FocusUp", Down = "FocusDown", Left = "FocusLeft", Right = "FocusRight", Press = "FocusPress";
    // Off the line a move goes along, a button counts this much more than along it.
    const float SideWeight = 2f;

    readonly List<Button> _candidates = new();

    public void Tick()
    {
        if (scope != null)
        {
            root = scope();
            if (root == null) return;
        }
        var input = Runtime.Current?.Input;
        var ui = Runtime.Current?.Ui;
        if (input == null || ui == null) return;
        if (input.ButtonDown(Up)) Move(new Vector2(0, -1));
        else if (input.ButtonDown(Down)) Move(new Vector2(0, 1));
        else if (input.ButtonDown(Left)) Move(new Vector2(-1, 0));
        else if (input.ButtonDown(Right)) Move(new Vector2(1, 0));
        else if (input.ButtonDown(Press))
        {
            // Nothing highlighted yet (or the highlight went with its panel): the first press only shows it.
            if (ui.Hovered is Button b && Reachable(ui, b)) ui.SimulateClick(b);
            else Move(Vector2.Zero);
        }
    }

    /// <summary>Puts the highlight on the nearest reachable button in a direction (screen pixels, y down).</summary>
    public void Move(Vector2 direction)
    {
        var ui = Runtime.Current?.Ui;
        if (ui == null) return;
        Collect(ui);
        if (_candidates.Count == 0) return;
        if (ui.Hovered is not Button current || !_candidates.Contains(current))
        {
            ui.Hovered = First();
            return;
        }
        var next = Nearest(current, direction);
        if (next != null) ui.Hovered = next;
    }

    // ----- helpers -----

    // PERF: walks the scene's buttons, but only in a frame where a move key went down.
    void Collect(UiSystem ui)
    {
        _candidates.Clear();
        var all = Entity.FindAll<Button>();
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (root != null && !Below(b.Transform, root.Transform)) continue;
            if (Reachable(ui, b)) _candidates.Add(b);
        }
    }

    /// <summary>Shown, seen and on top at its centre, as a finger there would press it.</summary>
    static bool Reachable(UiSystem ui, Button b)
    {
        if (!b.Exists || !b.IsShown || !b.Interactive || b.EffectiveAlpha <= 0f) return false;
        var r = b.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        var hit = ui.HitTest(r.Center);
        return hit == b;
    }

    Button First()
    {
        // The top-left button: reading order.
        Button best = _candidates[0];
        for (int i = 1; i < _candidates.Count; i++)
        {
            var c = _candidates[i].ScreenRect.Center;
            var bc = best.ScreenRect.Center;
            if (c.Y < bc.Y - 1f || (MathF.Abs(c.Y - bc.Y) <= 1f && c.X < bc.X)) best = _candidates[i];
        }
        return best;
    }

    /// <summary>
    /// The button in that direction that lines up with this one (their spans across the move overlap), nearest
    /// first; with none lined up, the nearest one off the line.
    /// </summary>
    Button? Nearest(Button from, Vector2 d)
    {
        var r = from.ScreenRect;
        var c = r.Center;
        bool horizontal = d.X != 0f;
        Button? best = null;
        float bestScore = float.MaxValue;
        bool bestLined = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var o = _candidates[i];
            if (o == from) continue;
            var rect = o.ScreenRect;
            var v = rect.Center - c;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float side = MathF.Abs(v.X * d.Y - v.Y * d.X);
            bool lined = horizontal
                ? MathF.Min(r.Bottom, rect.Bottom) > MathF.Max(r.Y, rect.Y)
                : MathF.Min(r.Right, rect.Right) > MathF.Max(r.X, rect.X);
            float score = along + side * SideWeight;
            if (bestLined && !lined) continue;
            if ((lined && !bestLined) || score < bestScore) { bestScore = score; best = o; bestLined = lined; }
        }
        return best;
    }

    static bool Below(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
