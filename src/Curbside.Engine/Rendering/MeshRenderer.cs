using System.Numerics;

namespace Curbside.Engine;

/// <summary>Draws a mesh with its transform; material slot i colours the mesh's triangle list i.</summary>
public sealed class MeshRenderer : Component
{
    Mesh? _mesh;
    Material[] _materials = { Material.Default };
    // Slots whose material this renderer made for itself (per-instance accessor); made on the first such copy, since
    // few of a city's renderers ever ask for one.
    bool[]? _owned;

    // World-bounds cache, refreshed when the transform or the mesh changes.
    int _boundsTransformVersion = -1;
    int _boundsMeshVersion = -1;
    Mesh? _boundsMesh;
    Vector3 _worldMin, _worldMax;

    public Mesh? Mesh { get => _mesh; set => _mesh = value; }

    public Material[] Materials
    {
        get => _materials;
        set { _materials = value is { Length: > 0 } ? value : new[] { Material.Default }; _owned = null; }
    }

    /// <summary>Whether any slot holds a material copied for this renderer alone.</summary>
    internal bool OwnsAnyMaterial => _owned != null && Array.IndexOf(_owned, true) >= 0;

    /// <summary>The material of slot 0 (shared).</summary>
    public Material Material
    {
        get => _materials[0];
        set { if (_materials.Length == 0) Materials = new[] { value }; else { _materials[0] = value ?? Material.Default; if (_owned != null) _owned[0] = false; } }
    }

    /// <summary>Slot 0's material, copied for this renderer on first use so changes touch no one else.</summary>
    public Material InstanceMaterial => InstanceMaterialAt(0);

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Material? material = null) { _mesh = mesh; if (material != null) _materials = new[] { material }; }

    protected internal override void Enabled() => Owner?.Render.Renderers.Add(this);
    protected internal override void Disabled() => Owner?.Render.Renderers.Remove(this);

    protected internal override void Cloned(Component original)
    {
        // The copy gets its own slot array; materials stay shared until it asks for its own.
        _materials = (Material[])_materials.Clone();
        _owned = null;
        _boundsTransformVersion = -1;
    }

    public Material InstanceMaterialAt(int slot)
    {
        if ((uint)slot >= (uint)_materials.Length) throw new ArgumentOutOfRangeException(nameof(slot));
        if (_owned == null) _owned = new bool[_materials.Length];
        else if (_owned.Length != _materials.Length) Array.Resize(ref _owned, _materials.Length);
        if (!_owned[slot])
        {
            _materials = (Material[])_materials.Clone();
            _materials[slot] = _materials[slot].Clone();
            _owned[slot] = true;
        }
        return _materials[slot];
    }

    /// <summary>The material for a mesh slot; slots past the array reuse the last material.</summary>
    public Material MaterialFor(int slot) => _materials[Math.Min(slot, _materials.Length - 1)];

    /// <summary>Axis-aligned world bounds of the mesh under the current transform.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var m = _mesh;
            if (m == null) { var p = Transform.Position; return (p, p); }
            int tv = Transform.Version;
            if (tv != _boundsTransformVersion || m.Version != _boundsMeshVersion || !ReferenceEquals(m, _boundsMesh))
            {
                _boundsTransformVersion = tv; _boundsMeshVersion = m.Version; _boundsMesh = m;
                (_worldMin, _worldMax) = TransformBounds(m.Bounds, Transform.LocalToWorld);
            }
            return (_worldMin, _worldMax);
        }
    }

    /// <summary>The box around a transformed box (centre and extents, exact for rotations).</summary>
    public static (Vector3 Min, Vector3 Max) TransformBounds((Vector3 Min, Vector3 Max) b, Matrix4x4 m)
    {
        var c = (b.Min + b.Max) * 0.5f;
        var e = (b.Max - b.Min) * 0.5f;
        var wc = Vector3.Transform(c, m);
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return (wc - we, wc + we);
    }
}
