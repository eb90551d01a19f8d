using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// The garage's paint job on the car the player drives.
public sealed partial class Vehicle
{
    /// <summary>The painted panels: the body shell and every door.</summary>
    public MeshRenderer[] paint_panels = Array.Empty<MeshRenderer>();
    /// <summary>The colour the model is built in; its vertices are the ones a paint job recolours.</summary>
    public Vector4 factory_paint = Vector4.One;

    /// <summary>
    /// Paints the car with paint <paramref name="paintId"/> of the paint table; -1 (no paint bought) or an id outside
    /// the table leaves the factory colour. Called once, right after the car is spawned: the panels already have
    /// their own meshes (the crash dents need them), so the paint goes into those and dents keep it.
    /// </summary>
    public void ApplyPaint(int paintId)
    {
        if (!VehiclePaints.IsValid(paintId)) return;
        var color = VehiclePaints.GetColorByID(paintId);
        foreach (var panel in paint_panels)
        {
            if (panel == null) continue;
            // A dentable panel is drawn plain while whole and fine once dented: both get the paint.
            bool kept = false;
            foreach (var d in damage_scripts)
                if (d.TryGetMeshes(panel, out var dentable, out var whole))
                {
                    Repaint(dentable, color);
                    if (whole != null) Repaint(whole, color);
                    kept = true;
                    break;
                }
            if (!kept && panel.Mesh != null) Repaint(panel.Mesh, color);
        }
    }

    void Repaint(Mesh mesh, Vector4 color)
    {
        if (mesh.Colors == null) return;
        var factory = (Vector4[])mesh.Colors.Clone();
        VehiclePaints.Repaint(mesh, factory, factory_paint, color);
    }
}
