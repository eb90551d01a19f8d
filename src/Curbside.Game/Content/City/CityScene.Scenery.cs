using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Content.City;

// The living scenery laid over a built map: bushes swapped in from the vegetation list, birds over the parks and
// the edge of town, and the lightmap matrix. All of it comes from the plan as it stands, drawing no random numbers,
// so the city itself is the same with or without it.
public static partial class CityScene
{
    /// <summary>Bushes this far apart along a park's or plaza's lawn edge.</summary>
    const float BushSpacing = 9f;
    /// <summary>Parks that send birds over; the rest stay quiet.</summary>
    const int BirdParks = 3;
    const float BirdHeight = 22f;

    static void Scenery(Entity root, CityPlan p)
    {
        Vegetation(root, p);
        Birds(root, p);
        root.Add<LightmapperObjectUV>();
    }

    /// <summary>Placeholders named after the vegetation list's templates; the <see cref="World.Vegetation"/> pass swaps them.</summary>
    static void Vegetation(Entity root, CityPlan p)
    {
        var veg = new Entity("Vegetation", root) { Layer = Layers.Vegetation };
        foreach (var b in p.Blocks)
        {
            // the lawn of a park inside its pavement, or of a plaza inside its rows of trees; the cross paths
            // through the middle stay clear
            float inset = b.Use switch { BlockUse.Park => 5.2f, BlockUse.Plaza => 18.5f, _ => -1f };
            if (inset < 0) continue;
            var min = b.Min + new Vector2(inset);
            var max = b.Max - new Vector2(inset);
            if (max.X - min.X < BushSpacing || max.Y - min.Y < BushSpacing) continue;
            foreach (var at in Edge(min, max, BushSpacing))
            {
                if (MathF.Abs(at.X - b.Center.X) < 3f || MathF.Abs(at.Y - b.Center.Y) < 3f) continue;
                bool corner = (at.X == min.X || at.X == max.X) && (at.Y == min.Y || at.Y == max.Y);
                var e = new Entity(corner && b.Use == BlockUse.Park ? "tree_cone" : "bush", veg) { Layer = Layers.Vegetation };
                e.Transform.Position = Geo.To3(at, 0.15f);
                // turned and sized by place, not by chance: neighbours differ but every load is the same
                e.Transform.Rotation = Mathx.Euler(0, (at.X * 7.3f + at.Y * 3.1f) % 90f, 0);
                float size = 0.8f + 0.4f * (((int)(MathF.Abs(at.X + at.Y)) * 37 % 11) / 10f);
                e.Transform.LocalScale = new Vector3(size);
            }
        }
        veg.Add<Vegetation>();
    }

    /// <summary>Points around a rectangle's edge, corners included, about <paramref name="step"/> apart.</summary>
    static IEnumerable<Vector2> Edge(Vector2 min, Vector2 max, float step)
    {
        int nx = Math.Max(1, (int)MathF.Round((max.X - min.X) / step)), nz = Math.Max(1, (int)MathF.Round((max.Y - min.Y) / step));
        for (int i = 0; i < nx; i++)
        {
            float x = min.X + (max.X - min.X) * i / nx;
            yield return new Vector2(x, min.Y);
            yield return new Vector2(max.X - (max.X - min.X) * i / nx, max.Y);
        }
        for (int k = 0; k < nz; k++)
        {
            float z = min.Y + (max.Y - min.Y) * k / nz;
            yield return new Vector2(max.X, z);
            yield return new Vector2(min.X, max.Y - (max.Y - min.Y) * k / nz);
        }
    }

    /// <summary>Bird spawners over the first parks and beyond two sides of town, each sending its flocks along a heading.</summary>
    static void Birds(Entity root, CityPlan p)
    {
        var template = Resources.Template(BirdFlockTemplate.Path);
        if (template == null) return;
        var birds = new Entity("Birds", root);
        int made = 0;
        foreach (var b in p.Blocks)
        {
            if (b.Use != BlockUse.Park) continue;
            Spawner(birds, "birds_park_" + made, b.Center, BirdHeight, 45f + made * 110f, template);
            if (++made == BirdParks) break;
        }
        // the edge of town: over the open ground past the perimeter road, flying along it
        float out_ = 40f;
        var mid = (p.CityMin + p.CityMax) * 0.5f;
        Spawner(birds, "birds_edge_north", new Vector2(mid.X, p.CityMax.Y + out_), BirdHeight + 6f, 90f, template);
        Spawner(birds, "birds_edge_south", new Vector2(mid.X, p.CityMin.Y - out_), BirdHeight + 6f, 270f, template);
    }

    static void Spawner(Entity parent, string name, Vector2 at, float height, float yaw, Entity template)
    {
        var e = new Entity(name, parent);
        e.Transform.Position = Geo.To3(at, height);
        e.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        e.Add<BirdsBehaviour>().birdsTemplate = template.Transform;
    }
}
