using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The rev counter's face: a ring of ticks from 0 to <see cref="marks"/> thousand rpm over the needle's sweep, the
/// last ones red. The needle (<see cref="HudNeedle"/>) sits on top at the centre.
/// </summary>
public sealed class HudDial : Widget
{
    public int marks = 8;
    public int red_from = 6;
    /// <summary>Screen angle of the 0 mark, degrees clockwise from straight up, and the sweep to the last mark.</summary>
    public float start_angle = -120f;
    public float sweep = 240f;
    public Vector4 tick_color = new(0.92f, 0.94f, 0.97f, 1f);
    public Vector4 red_color = new(0.95f, 0.27f, 0.22f, 1f);
    public Vector4 face_color = new(0f, 0f, 0f, 0.35f);
    public TextureData? face;

    protected override void Draw(UiDrawList list)
    {
        var r = ScreenRect;
        if (r.IsEmpty) return;
        if (face != null) AddTexture(list, r, face, face_color);
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        float thin = MathF.Max(1f, radius * 0.03f);
        int minor = marks * 2;
        for (int i = 0; i <= minor; i++)
        {
            bool major = (i & 1) == 0;
            float a = (start_angle + sweep * i / minor) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float inner = radius * (major ? 0.74f : 0.82f);
            var color = i >= red_from * 2 ? red_color : tick_color;
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Line, From = c + dir * inner, To = c + dir * radius * 0.92f,
                Rect = new Vector4(0, 0, major ? thin * 2f : thin, 0), Color = Faded(color),
            });
        }
    }
}
