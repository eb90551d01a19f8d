using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// The widget builders the menu, garage and driving screens lay themselves out with: a child widget pinned at an
/// anchor, a rounded card, a label and a rounded button. Colours come from the caller, so each screen keeps its palette.
/// </summary>
internal static class UiBuild
{
    /// <summary>A widget on a new child entity, anchored and pivoted at the same corner, at its own size.</summary>
    public static T Child<T>(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) where T : Widget, new()
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = new Vector3(pos, 0);
        var w = e.Add<T>();
        w.Anchor = anchor;
        w.Pivot = anchor;
        w.Size = size;
        w.FillParent = false;
        return w;
    }

    /// <summary>A rounded card; one too small to round is left a plain rectangle.</summary>
    public static Panel Box(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Vector4 color)
    {
        var p = Child<Panel>(parent, name, anchor, pos, size);
        p.Color = color;
        p.Texture = size.X >= 24 && size.Y >= 24 ? HudIcons.Rounded((int)size.X, (int)size.Y, 14f) : null;
        return p;
    }

    public static Label Text(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string text, float font, Vector4 color,
        UiAlign align = UiAlign.Center)
    {
        var l = Child<Label>(parent, name, anchor, pos, size);
        l.Text = text;
        l.FontSize = font;
        l.Color = color;
        l.Align = align;
        return l;
    }

    /// <summary>A rounded button without text, in the caller's colours.</summary>
    public static Button RoundedButton(Entity parent, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        Vector4 normal, Vector4 hover, Vector4 pressed, Vector4 ink)
    {
        var b = Child<Button>(parent, name, anchor, pos, size);
        b.Texture = HudIcons.Rounded((int)size.X, (int)size.Y, MathF.Min(12f, MathF.Min(size.X, size.Y) * 0.3f));
        b.NormalColor = normal;
        b.HoverColor = hover;
        b.PressedColor = pressed;
        b.TextColor = ink;
        return b;
    }
}
