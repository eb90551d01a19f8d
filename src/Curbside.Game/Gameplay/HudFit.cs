using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Keeps the driving controls apart on narrow windows. The screen scales with the window's height, so a 4:3 window
/// is only 960 reference units wide and the corner clusters would run into the dashboard; below the reference
/// width the clusters shrink together to fit it, one group held to the top edge and one to the bottom.
/// </summary>
public sealed class HudFit : Behaviour, ILateTick
{
    public Widget? top, bottom;
    public float reference_width = 1280f;
    public float reference_height = 720f;

    Vector2 _fittedFor = new(-1f, -1f);

    protected override void Begin() => Fit();

    public void LateTick() => Fit();

    void Fit()
    {
        var ui = Runtime.Current?.Ui;
        if (ui == null) return;
        var root = ui.RootSize;
        if (root == _fittedFor || root.X <= 0f || root.Y <= 0f) return;
        _fittedFor = root;
        float s = MathF.Min(1f, root.X / reference_width);
        Apply(top, s, root);
        Apply(bottom, s, root);
    }

    void Apply(Widget? w, float s, Vector2 root)
    {
        if (w == null) return;
        // on windows narrower than 4:3 the area is taller than the reference: the groups take the extra height
        w.Size = new Vector2(root.X / s, reference_height + MathF.Max(0f, root.Y - reference_height) / s);
        w.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
