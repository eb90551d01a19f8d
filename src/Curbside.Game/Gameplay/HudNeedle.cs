using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Gameplay;

/// <summary>
/// A gauge needle drawn from the centre of its rectangle. Its angle comes from its own transform's rotation (the
/// HUD loop writes Euler angles), scaled onto the dial's sweep: a quarter turn of the transform spans the dial.
/// </summary>
public sealed class HudNeedle : Widget
{
    public Vector4 color = new(1f, 0.42f, 0.16f, 1f);
    /// <summary>Screen angle at rest, degrees clockwise from straight up.</summary>
    public float rest_angle = -120f;
    /// <summary>
    /// Screen degrees per degree of the transform's turn. The HUD writes the needle as the original graphic wanted
    /// it (turned half round about y, negative z for revs), which seen from the front turns it clockwise.
    /// </summary>
    public float scale = -240f / 90f;
    public float length = 0.8f;
    public float width = 4f;

    /// <summary>The needle's screen angle, degrees clockwise from straight up.</summary>
    public float ScreenAngle
    {
        get
        {
            // The needle's own up, through its rotation: robust to however Euler angles read back.
            var up = Vector3.Transform(Vector3.UnitY, Transform.LocalRotation);
            float turned = MathF.Atan2(up.X, up.Y) * 180f / MathF.PI;
            return rest_angle + turned * scale;
        }
    }

    protected override void Draw(UiDrawList list)
    {
        var r = ScreenRect;
        if (r.IsEmpty) return;
        var c = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        float a = ScreenAngle * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var col = Faded(color);
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Line, From = c - dir * radius * 0.12f, To = c + dir * radius * length, Rect = new Vector4(0, 0, width * ScaleY(r), 0), Color = col });
        float hub = radius * 0.13f;
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Vector4(c.X - hub, c.Y - hub, hub * 2, hub * 2), Color = Faded(new Vector4(0.15f, 0.16f, 0.18f, 1f)) });
    }

    float ScaleY(UiRect r) => Size.Y > 0 ? r.Height / Size.Y : 1f;
}
