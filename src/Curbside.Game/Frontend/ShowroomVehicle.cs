using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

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
    /// <summary>The body renderer (the shell); its paint is the one <see cref="ShownPaint"/> reads.</summary>
    public MeshRenderer? body;
    /// <summary>Every painted panel: the shell and each door, which are meshes of their own.</summary>
    public MeshRenderer[] panels = Array.Empty<MeshRenderer>();
    /// <summary>The factory colour those vertices carry.</summary>
    public Vector4 factory_paint = Vector4.One;

    // Per panel: its own mesh and the factory colours it started with, made at the first repaint.
    Vector4[]?[]? _factoryColors;

    /// <summary>Sets the plate text mesh (both plates).</summary>
    public void ChangeNumberPlateText(string txt)
    {
        if (numberplate_text != null) numberplate_text.Text = txt;
        if (numberplate_front != null) numberplate_front.Text = txt;
    }

    /// <summary>
    /// Repaints every panel: each vertex of the factory colour takes <paramref name="color"/>; null puts the
    /// factory colour back. The model's meshes are shared by every copy, so the first repaint gives this copy its own.
    /// </summary>
    public void ApplyPaint(Vector4? color)
    {
        var all = Panels();
        if (_factoryColors == null)
        {
            _factoryColors = new Vector4[]?[all.Length];
            for (int i = 0; i < all.Length; i++)
            {
                var shared = all[i]?.Mesh;
                if (shared?.Colors == null) continue;
                _factoryColors[i] = (Vector4[])shared.Colors.Clone();
                all[i].Mesh = shared.Copy();
            }
        }
        var want = color ?? factory_paint;
        for (int i = 0; i < all.Length && i < _factoryColors.Length; i++)
            if (_factoryColors[i] is { } factory && all[i].Mesh is { } mesh)
                VehiclePaints.Repaint(mesh, factory, factory_paint, want);
    }

    /// <summary>The body colour the model shows now at a factory-paint vertex of <paramref name="panel"/> (the shell by default).</summary>
    public Vector4 ShownPaint(MeshRenderer? panel = null)
    {
        panel ??= body;
        var mesh = panel?.Mesh;
        if (mesh?.Colors == null) return factory_paint;
        int at = Array.IndexOf(Panels(), panel);
        var reference = _factoryColors != null && at >= 0 && at < _factoryColors.Length ? _factoryColors[at] ?? mesh.Colors : mesh.Colors;
        for (int i = 0; i < reference.Length && i < mesh.Colors.Length; i++)
            if (VehiclePaints.IsPaint(reference[i], factory_paint)) return mesh.Colors[i];
        return factory_paint;
    }

    MeshRenderer[] Panels() => panels.Length > 0 ? panels : body != null ? new[] { body } : Array.Empty<MeshRenderer>();
}
