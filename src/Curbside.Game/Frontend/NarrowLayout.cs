using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Frontend;

/// <summary>
/// Moves a screen's widgets to a second arrangement while the window is narrower than <see cref="narrow_below"/>
/// reference units. The screen scales with the window's height, so a 4:3 window is only 960 units wide and cards
/// laid side by side for 1280 would run into each other; each listed widget keeps its own anchor and position for
/// wide windows and takes the narrow ones below the limit, and may be shrunk there as well.
/// </summary>
public sealed class NarrowLayout : Behaviour, ILateTick
{
    public float narrow_below = 1280f;

    readonly List<Placement> _placements = new();
    int _applied = -1;   // -1 nothing applied yet, 0 wide, 1 narrow

    readonly struct Placement
    {
        public readonly Widget Widget;
        public readonly Vector2 WideAnchor, NarrowAnchor;
        public readonly Vector3 WidePos, NarrowPos, WideScale, NarrowScale;

        public Placement(Widget w, Vector2 narrowAnchor, Vector2 narrowPos, float narrowScale)
        {
            Widget = w;
            WideAnchor = w.Anchor;
            WidePos = w.Transform.LocalPosition;
            WideScale = w.Transform.LocalScale;
            NarrowAnchor = narrowAnchor;
            NarrowPos = new Vector3(narrowPos, WidePos.Z);
            NarrowScale = new Vector3(WideScale.X * narrowScale, WideScale.Y * narrowScale, WideScale.Z);
        }
    }

    /// <summary>Records <paramref name="w"/>'s present anchor, position and scale as its wide placement and the
    /// given ones (anchor and pivot alike; the scale times the wide one) as its narrow one.</summary>
    public void Add(Widget w, Vector2 narrowAnchor, Vector2 narrowPos, float narrowScale = 1f)
    {
        if (!(narrowScale > 0f)) throw new ArgumentOutOfRangeException(nameof(narrowScale), "a narrow scale must be above 0");
        _placements.Add(new Placement(w, narrowAnchor, narrowPos, narrowScale));
        _applied = -1;
    }

    protected override void Begin() => Fit();

    public void LateTick() => Fit();

    void Fit()
    {
        var ui = Runtime.Current?.Ui;
        if (ui == null || !(ui.RootSize.X > 0f)) return;
        int narrow = ui.RootSize.X < narrow_below ? 1 : 0;
        if (narrow == _applied) return;
        _applied = narrow;
        foreach (var p in _placements)
        {
            var anchor = narrow == 1 ? p.NarrowAnchor : p.WideAnchor;
            p.Widget.Anchor = anchor;
            p.Widget.Pivot = anchor;
            p.Widget.Transform.LocalPosition = narrow == 1 ? p.NarrowPos : p.WidePos;
            p.Widget.Transform.LocalScale = narrow == 1 ? p.NarrowScale : p.WideScale;
        }
    }
}
