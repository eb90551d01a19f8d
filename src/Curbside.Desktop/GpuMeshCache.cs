using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Curbside.Engine;
using Raylib_cs;
using Mesh = Curbside.Engine.Mesh;

namespace Curbside.Desktop;

/// <summary>
/// Uploads meshes once and again only when their version changes; frees those no frame has drawn for a while.
/// A mesh that let go of its arrays stays, since it could not be uploaded again; a static one that kept them goes
/// like any other, or every drive's minimap would stay on the GPU for the program's life.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    // Under software GL these buffers are the process's own memory, so each mesh gets the smallest vertex that
    // holds it (its own vertex array says which): position 3 floats and the normal packed 10 bits an axis, then
    // UVs as 2 halves where they stay within one texture's width (tiled textures run far past what a half holds),
    // else 2 floats, and colours as 4 bytes where they stay within 0..1 (some run past 1), else 4 halves.
    internal const int WidestStride = 32;
    const int NormalAt = 12, UvAt = 16;
    const int SweepEvery = 240, KeepUnused = 600;

    readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _sweep = new();
    readonly Stack<int> _freeIds = new();
    int _nextId = 1;
    byte[] _vertexScratch = new byte[4096 * WidestStride];
    byte[] _indexScratch = new byte[4096 * 4];
    bool _warnedInvalid, _warnedReleased;
    readonly bool _releaseDrawOnly;

    /// <param name="releaseDrawOnly">let static draw-only meshes drop their arrays once uploaded (one host per process)</param>
    public GpuMeshCache(bool releaseDrawOnly = false) { _releaseDrawOnly = releaseDrawOnly; }

    public int Count => _meshes.Count;

    /// <summary>What the uploaded meshes hold: bytes of their arrays still on the CPU side, and of the GL buffers.</summary>
    public (long cpu, long gpu) Footprint()
    {
        long cpu = 0, gpu = 0;
        foreach (var (m, g) in _meshes)
        {
            int idx = 0;
            foreach (var s in m.SubMeshes) idx += s.Length;
            cpu += m.Vertices.Length * 12L + m.Normals.Length * 12L + m.Uvs.Length * 8L + (m.Colors?.Length ?? 0) * 16L + idx * 4L;
            if (g.Valid) gpu += g.VertexCount * (long)g.Stride + g.IndexCount * (g.WideIndices ? 4L : 2L);
        }
        return (cpu, gpu);
    }

    /// <summary>How many vertices and indices the GL buffers hold.</summary>
    public (long vertices, long indices) Counts()
    {
        long v = 0, i = 0;
        foreach (var g in _meshes.Values)
            if (g.Valid) { v += g.VertexCount; i += g.IndexCount; }
        return (v, i);
    }
    /// <summary>The renderer's per-instance buffer; new vertex arrays bind it once when GL can draw from a base instance.</summary>
    public uint InstanceBuffer { get; set; }

    public GpuMesh? Get(Mesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh { Id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++ };
            _meshes[mesh] = g;
        }
        g.LastUsed = frame;
        if (g.Version != mesh.Version) Upload(mesh, g);
        return g.Valid ? g : null;
    }

    void Upload(Mesh mesh, GpuMesh g)
    {
        g.Version = mesh.Version;
        if (mesh.CpuCopyReleased)
        {
            // another host let go of its arrays: nothing to upload, so say so once rather than draw an empty tile quietly
            if (!_warnedReleased) { Log.Error($"mesh '{mesh.Name}' has no CPU copy left to upload; it is not drawn"); _warnedReleased = true; }
            g.Valid = false;
            return;
        }
        var problem = mesh.Validate();
        if (problem != null)
        {
            if (!_warnedInvalid) { Log.Warn($"skipping a mesh that cannot be drawn: {problem}"); _warnedInvalid = true; }
            g.Valid = false;
            return;
        }
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var c = mesh.Colors;
        int vc = v.Length;
        bool hasUv = uv.Length == vc;
        bool halfUv = !hasUv || UvsFitHalves(uv), byteColor = c == null || ColorsFitBytes(c);
        int colorAt = UvAt + (halfUv ? 4 : 8), stride = colorAt + (byteColor ? 4 : 8);
        if (_vertexScratch.Length < vc * stride) _vertexScratch = new byte[Math.Max(vc * stride, _vertexScratch.Length * 2)];
        var f = _vertexScratch.AsSpan();
        for (int i = 0, o = 0; i < vc; i++, o += stride)
        {
            var row = f.Slice(o, stride);
            MemoryMarshal.Write(row, in v[i]);
            var nn = n.Length == vc ? n[i] : Vector3.UnitY;
            BinaryPrimitives.WriteUInt32LittleEndian(row[NormalAt..], PackNormal(nn));
            var t = hasUv ? uv[i] : Vector2.Zero;
            if (halfUv) { BinaryPrimitives.WriteHalfLittleEndian(row[UvAt..], (Half)t.X); BinaryPrimitives.WriteHalfLittleEndian(row[(UvAt + 2)..], (Half)t.Y); }
            else MemoryMarshal.Write(row[UvAt..], in t);
            var cc = c != null ? c[i] : Vector4.One;
            if (byteColor) BinaryPrimitives.WriteUInt32LittleEndian(row[colorAt..], PackColor(cc));
            else WriteHalves(row[colorAt..], cc.X, cc.Y, cc.Z, cc.W);
        }
        int ic = 0;
        foreach (var s in mesh.SubMeshes) ic += s.Length;
        bool wide = !NarrowIndices(vc);
        int indexSize = wide ? 4 : 2;
        if (_indexScratch.Length < ic * indexSize) _indexScratch = new byte[Math.Max(ic * indexSize, _indexScratch.Length * 2)];
        var narrow = MemoryMarshal.Cast<byte, ushort>(_indexScratch.AsSpan());
        var full = MemoryMarshal.Cast<byte, uint>(_indexScratch.AsSpan());
        if (g.SlotStart.Length != mesh.SubMeshes.Count) { g.SlotStart = new int[mesh.SubMeshes.Count]; g.SlotCount = new int[mesh.SubMeshes.Count]; }
        int at = 0;
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            var tris = mesh.SubMeshes[s];
            g.SlotStart[s] = at;
            g.SlotCount[s] = tris.Length;
            if (wide) for (int i = 0; i < tris.Length; i++) full[at++] = (uint)tris[i];
            else for (int i = 0; i < tris.Length; i++) narrow[at++] = (ushort)tris[i];
        }

        // the element buffer binding belongs to the bound vertex array: ours, never another's
        Gl.BindVertexArray(SharedArray());
        if (g.Vbo == 0)
        {
            g.Vbo = Rlgl.LoadVertexBuffer(null, 0, true);
            g.Ibo = Rlgl.LoadVertexBufferElement(null, 0, true);
        }
        Gl.BindBuffer(Gl.ArrayBuffer, g.Vbo);
        fixed (byte* pf = _vertexScratch) Gl.BufferData(Gl.ArrayBuffer, (long)vc * stride, vc > 0 ? pf : null, Gl.DynamicDraw);
        Gl.BindBuffer(Gl.ElementArrayBuffer, g.Ibo);
        fixed (byte* pi = _indexScratch) Gl.BufferData(Gl.ElementArrayBuffer, (long)ic * indexSize, ic > 0 ? pi : null, Gl.DynamicDraw);
        g.Stride = stride;
        g.HalfUvs = halfUv;
        g.ByteColors = byteColor;
        PointAt(g);
        Gl.BindVertexArray(0);
        _lastUploadBytes = (long)vc * stride + (long)ic * indexSize;
        g.VertexCount = vc;
        g.IndexCount = ic;
        g.WideIndices = wide;
        g.Valid = true;
        // static meshes stay on the GPU for the program's life, so a draw-only one needs no second copy here
        if (_releaseDrawOnly && mesh.IsStatic && mesh.DrawOnly) mesh.ReleaseCpuCopy();
    }

    // One vertex array for every mesh, pointed at a mesh's buffers when a draw changes mesh: under software GL each
    // vertex array is a couple of kilobytes of driver memory, and the city has thousands of meshes.
    uint _array;
    GpuMesh? _pointedAt;

    /// <summary>The shared instance buffer is bound to the vertex array once (base-instance draws).</summary>
    public bool InstanceBound { get; private set; }

    uint SharedArray()
    {
        if (_array != 0) return _array;
        _array = Rlgl.LoadVertexArray();
        if (Gl.HasBaseInstance && InstanceBuffer != 0)
        {
            Gl.BindVertexArray(_array);
            Gl.BindBuffer(Gl.ArrayBuffer, InstanceBuffer);
            for (uint a = 0; a < LitShader.InstanceVec4s; a++)
            {
                uint loc = LitShader.AInstance + a;
                Gl.VertexAttribPointer(loc, 4, LitShader.InstanceStride, a * 16);
                Gl.EnableVertexAttribArray(loc);
                Gl.VertexAttribDivisor(loc, 1);
            }
            InstanceBound = true;
        }
        return _array;
    }

    /// <summary>Binds the vertex array, pointed at this mesh's buffers.</summary>
    public void Bind(GpuMesh g)
    {
        Gl.BindVertexArray(SharedArray());
        if (!ReferenceEquals(_pointedAt, g)) PointAt(g);
    }

    // The bound vertex array's attributes and element buffer, at this mesh's buffers in its own layout.
    void PointAt(GpuMesh g)
    {
        int stride = g.Stride, colorAt = UvAt + (g.HalfUvs ? 4 : 8);
        Gl.BindBuffer(Gl.ArrayBuffer, g.Vbo);
        Gl.VertexAttribPointer(LitShader.APos, 3, Gl.Float, stride, 0); Gl.EnableVertexAttribArray(LitShader.APos);
        Gl.VertexAttribPointerNormalized(LitShader.ANormal, 4, Gl.Int2101010Rev, stride, NormalAt); Gl.EnableVertexAttribArray(LitShader.ANormal);
        Gl.VertexAttribPointer(LitShader.AUv, 2, g.HalfUvs ? Gl.HalfFloat : Gl.Float, stride, UvAt); Gl.EnableVertexAttribArray(LitShader.AUv);
        if (g.ByteColors) Gl.VertexAttribPointerNormalized(LitShader.AColor, 4, Gl.UnsignedByte, stride, colorAt);
        else Gl.VertexAttribPointer(LitShader.AColor, 4, Gl.HalfFloat, stride, colorAt);
        Gl.EnableVertexAttribArray(LitShader.AColor);
        Gl.BindBuffer(Gl.ElementArrayBuffer, g.Ibo);
        _pointedAt = g;
    }

    /// <summary>Largest UV held in halves: their step there is under a thousandth of the texture.</summary>
    internal const float HalfUvLimit = 1f;

    /// <summary>Whether every UV stays within one texture's width either way of zero, where halves are fine enough.</summary>
    internal static bool UvsFitHalves(ReadOnlySpan<Vector2> uv)
    {
        foreach (var t in uv)
            if (!(MathF.Abs(t.X) <= HalfUvLimit && MathF.Abs(t.Y) <= HalfUvLimit)) return false;
        return true;
    }

    /// <summary>Whether every colour channel lies within 0..1, so a byte each holds it.</summary>
    internal static bool ColorsFitBytes(ReadOnlySpan<Vector4> colors)
    {
        foreach (var c in colors)
            if (!(c.X >= 0 && c.X <= 1 && c.Y >= 0 && c.Y <= 1 && c.Z >= 0 && c.Z <= 1 && c.W >= 0 && c.W <= 1)) return false;
        return true;
    }

    /// <summary>A colour as four bytes, red first in memory (read back by GL as 0..1).</summary>
    internal static uint PackColor(Vector4 c)
        => Byte(c.X) | Byte(c.Y) << 8 | Byte(c.Z) << 16 | Byte(c.W) << 24;

    static uint Byte(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>Whether a mesh of this many vertices can be indexed with 16 bits.</summary>
    internal static bool NarrowIndices(int vertexCount) => vertexCount <= 65536;

    /// <summary>
    /// A normal as signed 10-bit x, y and z (GL's 2_10_10_10 reversed layout, w left 0). The direction is kept, not the
    /// length: the shader normalises it after the model matrix anyway, and a long one would be cut off at 1.
    /// </summary>
    internal static uint PackNormal(Vector3 n)
    {
        float len = n.Length();
        if (!(len > 1e-20f)) return 0;   // zero (or NaN) stays zero, as it was
        n /= len;
        return Axis(n.X) | Axis(n.Y) << 10 | Axis(n.Z) << 20;

        static uint Axis(float v) => (uint)(int)MathF.Round(Math.Clamp(v, -1f, 1f) * 511f) & 0x3FF;
    }

    static void WriteHalves(Span<byte> at, float a, float b, float c, float d)
    {
        BinaryPrimitives.WriteHalfLittleEndian(at, (Half)a);
        BinaryPrimitives.WriteHalfLittleEndian(at[2..], (Half)b);
        BinaryPrimitives.WriteHalfLittleEndian(at[4..], (Half)c);
        BinaryPrimitives.WriteHalfLittleEndian(at[6..], (Half)d);
    }

    int _renderersSeen = -1;
    long _lastUploadBytes;

    /// <summary>
    /// Uploads every static draw-only mesh of the drawn set at once, not when the camera first comes near it, so its
    /// arrays are let go right after the load instead of staying on the CPU beside the tiles already drawn. Walks the
    /// set only when its size changed and at each sweep.
    /// </summary>
    public void UploadDrawOnly(ComponentSet<MeshRenderer> renderers, int frame)
    {
        if (!_releaseDrawOnly || renderers.Count == _renderersSeen && frame % SweepEvery != 0) return;
        _renderersSeen = renderers.Count;
        bool any = false;
        long sinceCollect = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var m = renderers[i].Mesh;
            if (m == null || !m.IsStatic || !m.DrawOnly || m.CpuCopyReleased || _meshes.ContainsKey(m)) continue;
            // one that cannot be drawn is left to the draw pass to report, or each walk would collect for nothing
            if (m.Validate() != null) continue;
            // a freshly built city leaves its building garbage behind: collect it before the GL copies join it
            if (!any) { Collect(); any = true; }
            Get(m, frame);
            if (m.CpuCopyReleased) sinceCollect += _lastUploadBytes;
            // let go of the arrays as the GL copies grow, so the two are never both whole at once
            if (sinceCollect >= CollectEvery) { Collect(); sinceCollect = 0; }
        }
        if (any) Collect();
    }

    const long CollectEvery = 8 << 20;

    // PERF: induced only when a load brought new draw-only meshes, never in a steady frame; aggressive, so the room
    // the released arrays took is decommitted and not held beside their GL copies
    static void Collect() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Frees meshes unused for a while that could be uploaded again (called once per frame; works every few seconds).</summary>
    public void Sweep(int frame)
    {
        if (frame % SweepEvery != 0) return;
        _sweep.Clear();
        foreach (var kv in _meshes)
            if (Sweepable(kv.Key, kv.Value.LastUsed, frame)) _sweep.Add(kv.Key);
        foreach (var m in _sweep) { Free(_meshes[m]); _meshes.Remove(m); }
        _sweep.Clear();
    }

    /// <summary>
    /// Frees every mesh not drawn since <paramref name="frame"/> that could be uploaded again: once a new scene is
    /// in, the last one's cars and people would otherwise hold their buffers (and their arrays, through the keys)
    /// until the next sweep.
    /// </summary>
    public int ReleaseUnusedSince(int frame)
    {
        _sweep.Clear();
        foreach (var kv in _meshes)
            if (!kv.Key.CpuCopyReleased && kv.Value.LastUsed < frame) _sweep.Add(kv.Key);
        foreach (var m in _sweep) { Free(_meshes[m]); _meshes.Remove(m); }
        int n = _sweep.Count;
        _sweep.Clear();
        return n;
    }

    /// <summary>Whether a mesh last drawn at <paramref name="lastUsed"/> goes at <paramref name="frame"/>'s sweep.</summary>
    internal static bool Sweepable(Mesh mesh, int lastUsed, int frame) => !mesh.CpuCopyReleased && frame - lastUsed > KeepUnused;

    void Free(GpuMesh g)
    {
        if (g.Vbo != 0) { Rlgl.UnloadVertexBuffer(g.Vbo); Rlgl.UnloadVertexBuffer(g.Ibo); }
        g.Vbo = g.Ibo = 0;
        // GL hands freed buffer names out again: the array must not think it still points at this mesh
        if (ReferenceEquals(_pointedAt, g)) _pointedAt = null;
        g.Valid = false;
        _freeIds.Push(g.Id);
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Free(g);
        _meshes.Clear();
        if (_array != 0) Rlgl.UnloadVertexArray(_array);
        _array = 0;
    }
}
