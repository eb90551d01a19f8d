using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Content.City;

namespace Curbside.Bench;

/// <summary>
/// Where a running world's managed memory sits, counted from the objects themselves (no heap walker here): the
/// entities and components of every loaded scene, the meshes they draw (each array counted once however many meshes
/// share it), mesh colliders, sound samples, and the city caches kept past the build.
/// </summary>
internal static class HeapCensus
{
    public static void Print(Runtime runtime, string prefix)
    {
        var arrays = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var clips = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        var byType = new Dictionary<string, int>();
        long entities = 0, sceneMeshBytes = 0, colliderBytes = 0, clipBytes = 0, staticMeshBytes = 0;
        // what the lists made on first use leave out: an empty list object (32 bytes) per leaf transform and per bare
        // entity, two per behaviour that never starts a routine or a delayed call, a flag array per renderer that
        // never copied its material
        long leaves = 0, bare = 0, quietBehaviours = 0, plainRenderers = 0;

        void Visit(Entity e)
        {
            entities++;
            if (e.Transform.ChildCount == 0) leaves++;
            if (e.Components.Count == 0) bare++;
            foreach (var c in e.Components)
            {
                var n = c.GetType().Name;
                byType[n] = byType.GetValueOrDefault(n) + 1;
                if (c is Behaviour { Routines: null, Calls: null }) quietBehaviours++;
                switch (c)
                {
                    case MeshRenderer r when r.Mesh != null:
                        if (!r.OwnsAnyMaterial) plainRenderers++;
                        if (meshes.Add(r.Mesh))
                        {
                            long b = MeshBytes(r.Mesh, arrays);
                            sceneMeshBytes += b;
                            if (r.Mesh.IsStatic) staticMeshBytes += b;
                        }
                        break;
                    case MeshCollider mc:
                        if (arrays.Add(mc.Vertices)) colliderBytes += mc.Vertices.Length * 12L;
                        if (arrays.Add(mc.Triangles)) colliderBytes += mc.Triangles.Length * 4L;
                        break;
                    case AudioSource s when s.Clip != null:
                        if (clips.Add(s.Clip)) clipBytes += (s.Clip.Samples?.Length ?? 0) * 2L + (s.Clip.FileData?.Length ?? 0);
                        break;
                }
            }
            foreach (var t in e.Transform.Children) Visit(t.Entity);
        }

        var byRoot = new List<(string, long)>();
        foreach (var s in runtime.Scenes.Loaded)
            foreach (var r in s.Roots)
                foreach (var t in r.Transform.Children.Prepend(r.Transform))
                {
                    long before = entities;
                    if (t == r.Transform) { entities++; continue; }
                    Visit(t.Entity);
                    byRoot.Add(($"{r.Name}/{t.Entity.Name}", entities - before));
                }
        foreach (var r in runtime.Scenes.Persistent.Roots) Visit(r);

        // the city caches: meshes built per tile (the arrays the scene's meshes share are already counted above)
        long cityOnly = 0;
        int cityMeshes = 0;
        foreach (var m in CityArt.CachedMeshes()) { cityMeshes++; if (meshes.Add(m)) cityOnly += MeshBytes(m, arrays); }

        Console.WriteLine($"{prefix} census: entities under {string.Join(", ", byRoot.OrderByDescending(x => x.Item2).Take(8).Select(x => $"{x.Item1} {x.Item2}"))}");
        long heap0 = GC.GetTotalMemory(true);
        var plan = CityGenerator.Generate(CitySettings.ForMap(1));
        long heap1 = GC.GetTotalMemory(true);
        GC.KeepAlive(plan);
        Console.WriteLine($"{prefix} census: one city plan holds {Mb(heap1 - heap0)} MB");
        var top = byType.OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key} {kv.Value}");
        Console.WriteLine($"{prefix} census: {entities} entities; components: {string.Join(", ", top)}");
        long spared = (leaves + bare + quietBehaviours * 2) * 32 + plainRenderers * 32;
        Console.WriteLine($"{prefix} census: lists made on first use spare {Mb(spared)} MB: {leaves} transforms without children, {bare} entities " +
            $"without components, {quietBehaviours} behaviours without routines or delayed calls, {plainRenderers} renderers sharing all their materials");
        var room = runtime.ReservedRoom;
        Console.WriteLine($"{prefix} census: room kept for pool copies: {room.Hooks} hooks, {room.Drawn} drawn items, {room.Begins} begin calls, " +
            $"{runtime.Physics.SparePairs} spare pair records, {runtime.Physics.JitterBodyCount} physics bodies (given back with each drive's pools, so the next drive holds the same)");
        Console.WriteLine($"{prefix} census: scene meshes {meshes.Count - (cityMeshes > 0 ? 0 : 0)} distinct, {Mb(sceneMeshBytes)} MB of arrays " +
            $"({Mb(staticMeshBytes)} MB static); city cache {cityMeshes} meshes, {Mb(cityOnly)} MB more not in the scene; " +
            $"mesh colliders {Mb(colliderBytes)} MB; sound {clips.Count} clips {Mb(clipBytes)} MB; cached city plans {CityGenerator.CachedPlans()}");
    }

    static long MeshBytes(Mesh m, HashSet<object> seen)
    {
        long b = 0;
        if (seen.Add(m.Vertices)) b += m.Vertices.Length * 12L;
        if (seen.Add(m.Normals)) b += m.Normals.Length * 12L;
        if (seen.Add(m.Uvs)) b += m.Uvs.Length * 8L;
        if (m.Colors != null && seen.Add(m.Colors)) b += m.Colors.Length * 16L;
        foreach (var s in m.SubMeshes) if (seen.Add(s)) b += s.Length * 4L;
        return b;
    }

    static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
}
