using Curbside.Engine;

namespace Curbside.Game.Gameplay;

// The body's dents: the panels' deformers dent them from the car's own contacts; a repair mends them whole.
public sealed partial class Vehicle
{
    /// <summary>The deformers of the body panels, taken when the vehicle is created.</summary>
    public ImpactDeformer[] damage_scripts = Array.Empty<ImpactDeformer>();

    public const float PanelHardness = 1f;
    public const float DentRadius = 0.2f;
    public const float MaxDent = 0.2f;

    partial void TakeBodyPanels()
    {
        var list = new List<ImpactDeformer>();
        foreach (var c in Entity.Components)
            if (c is ImpactDeformer d) list.Add(d);
        damage_scripts = list.ToArray();
        foreach (var d in damage_scripts)
        {
            d.Hardness = PanelHardness;
            d.Radius = DentRadius;
            d.MaxVertexMovement = MaxDent;
        }
    }

    partial void RepairBodyPanels()
    {
        for (int i = 0; i < damage_scripts.Length; i++) damage_scripts[i]?.Repair(1f);
    }

    /// <summary>How dented the body is, 0 whole to 1 every panel vertex as far in as it goes.</summary>
    public float BodyDamage
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < damage_scripts.Length; i++) sum += damage_scripts[i].Damage;
            return damage_scripts.Length == 0 ? 0f : sum / damage_scripts.Length;
        }
    }

    partial void TakeBodyPanels();
    partial void RepairBodyPanels();
}
