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

    float _fittedFor = -1f;

    protected override void Begin() => Fit();

    public void LateTick() => Fit();

    void Fit()
    {
        var ui = Runtime.Current?.Ui;
        if (ui == null) return;
        float width = ui.RootSize.X;
        if (width == _fittedFor || width <= 0f) return;
        _fittedFor = width;
        float s = MathF.Min(1f, width / reference_width);
        Apply(top, s, width);
        Apply(bottom, s, width);
    }

    void Apply(Widget? w, float s, float width)
    {
        if (w == null) return;
        w.Size = new Vector2(width / s, reference_height);
        w.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
