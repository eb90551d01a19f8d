using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>
/// The data every showroom model carries: which vehicle it is, the figures the garage shows, its plate text and
/// the body it repaints.
/// </summary>
public sealed class ShowroomVehicle : Behaviour
{
    public int id;
    public int cat_id;
    /// <summary>The plate text on the model (the rear plate; the front one follows it).</summary>
    public Text3D? numberplate_text;
    public Text3D? numberplate_front;
    /// <summary>The body's paint material (the paint itself is in the body's vertex colours).</summary>
    public Material? color_material;
    public int hp = 500;
    public int torque = 2500;
    public int weight = 5000;
    public string traction = "RWD";
    /// <summary>The body renderer whose paint-coloured vertices a paint job recolours.</summary>
    public MeshRenderer? body;
    /// <summary>The factory colour those vertices carry.</summary>
    public Vector4 factory_paint = Vector4.One;

    Mesh? _ownMesh;
    Vector4[]? _factoryColors;

    /// <summary>Sets the plate text mesh (both plates).</summary>
    public void ChangeNumberPlateText(string txt)
    {
        if (numberplate_text != null) numberplate_text.Text = txt;
        if (numberplate_front != null) numberplate_front.Text = txt;
    }

    /// <summary>
    /// Repaints the body: every vertex of the factory colour takes <paramref name="color"/>; null puts the factory
    /// colour back. The model's mesh is shared by every copy, so the first repaint gives this copy its own.
    /// </summary>
    public void ApplyPaint(Vector4? color)
    {
        if (body?.Mesh == null) return;
        if (_ownMesh == null)
        {
            var shared = body.Mesh;
            if (shared.Colors == null) return;
            _factoryColors = (Vector4[])shared.Colors.Clone();
            _ownMesh = shared.Copy();
            body.Mesh = _ownMesh;
        }
        var colors = _ownMesh.Colors!;
        var want = color ?? factory_paint;
        for (int i = 0; i < colors.Length; i++)
            if (Near(_factoryColors![i], factory_paint)) colors[i] = new Vector4(want.X, want.Y, want.Z, _factoryColors[i].W);
        _ownMesh.Colors = colors;
    }

    /// <summary>The body colour the model shows now at a factory-paint vertex.</summary>
    public Vector4 ShownPaint()
    {
        var mesh = body?.Mesh;
        if (mesh?.Colors == null) return factory_paint;
        var reference = _factoryColors ?? mesh.Colors;
        for (int i = 0; i < reference.Length; i++)
            if (Near(reference[i], factory_paint)) return mesh.Colors[i];
        return factory_paint;
    }

    static bool Near(Vector4 a, Vector4 b)
        => MathF.Abs(a.X - b.X) < 0.002f && MathF.Abs(a.Y - b.Y) < 0.002f && MathF.Abs(a.Z - b.Z) < 0.002f;
}
