using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Curbside.Engine;
using Raylib_cs;
using Mesh = Curbside.Engine.Mesh;
using Material = Curbside.Engine.Material;
using Camera = Curbside.Engine.Camera;
using Color = Raylib_cs.Color;

namespace Curbside.Desktop;

/// <summary>
/// Draws the world for one camera: culls renderers by layer mask, per-layer distance and frustum, groups what is
/// left by mesh, slot, texture and flags, and draws each group as one instanced call of the lit shader.
/// Transparent things (effects, marks, see-through materials) follow, far to near. Nothing here allocates per frame
/// once the buffers have grown to the scene.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int FlagUnlit = 1, FlagVertexColors = 2, FlagDoubleSided = 4, FlagTransparent = 8, FlagAdditive = 16, FlagRound = 32;
    /// <summary>Shader flag of a draw whose instances reach into the shadow map's square.</summary>
    const int FlagShadowed = 64;

    struct Item
    {
        public GpuMesh Mesh;
        public int Slot;
        public uint Texture;
        public int Flags;
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Extra;
        public Vector4 Uv;
    }

    // Lit shader variants by what they are compiled with, made when first needed.
    readonly LitShader?[] _variants = new LitShader?[LitShader.Variants];
    readonly int[] _variantUsed = new int[LitShader.Variants];
    int _lastSweep;
    // The window's own shaders were just compiled when this renderer is made.
    int _lastCompile;
    bool _compilerHeld = true;
    /// <summary>Frames without a shader compile after which the driver's compiler is let go (a second at 60 fps).</summary>
    internal const int CompilerIdleFrames = 60;
    LitShader _shader;
    readonly int[] _lampList = new int[LitShader.MaxLamps];
    readonly Vector4[] _drawLampPos = new Vector4[LitShader.MaxLamps], _drawLampColor = new Vector4[LitShader.MaxLamps], _drawLampDir = new Vector4[LitShader.MaxLamps];
    readonly GpuMeshCache _meshes;
    readonly TextureCache _textures;
    readonly TextRenderer3D _texts;
    readonly uint _white;
    uint _instanceVbo;
    long _instanceCapacity;

    Item[] _items = new Item[1024];
    long[] _keys = new long[1024];
    int[] _order = new int[1024];
    int _count;
    int[] _runStart = new int[256], _runLength = new int[256], _runOrder = new int[256];
    long[] _runKey = new long[256];
    float[] _instanceData = new float[1024 * LitShader.InstanceVec4s * 4];

    readonly Mesh _quad = Mesh.Quad(1, 1);
    readonly Vector4[] _lampPos = new Vector4[LitShader.MaxLamps];
    readonly Vector4[] _lampColor = new Vector4[LitShader.MaxLamps];
    readonly Vector4[] _lampDir = new Vector4[LitShader.MaxLamps];
    readonly int[] _lampIgnore = new int[LitShader.MaxLamps];
    readonly Light?[] _lampPick = new Light?[LitShader.MaxLamps];
    readonly float[] _lampScore = new float[LitShader.MaxLamps];
    readonly Vector4[] _planes = new Vector4[6];

    int _lampCount;
    bool _fogThisCamera;
    readonly SkyPainter _sky = new();
    readonly ShadowMap _shadow = new();
    readonly ShadowStandIns _standIns = new();
    bool _shadowOn;
    Matrix4x4 _shadowVP;
    Vector3 _shadowCentre;
    float _shadowReach;
    Matrix4x4 _vp;
    Vector3 _camPos;

    public int Frame;
    /// <summary>Draw calls between flushes of the main pass (measured in the drive bench: 20 is slower, 40 best).</summary>
    const int FlushEvery = 40;
    /// <summary>Draw calls and instances of the last camera (diagnostics and the benchmark).</summary>
    public int DrawCalls, Instances, Triangles;
    /// <summary>Stopwatch ticks spent drawing the sun's shadow map, summed over every frame (the benchmark reads it).</summary>
    public long ShadowTicks;
    /// <summary>Instances and triangles drawn into the last shadow map (the benchmark prints them).</summary>
    public int ShadowInstances, ShadowTriangles;

    readonly RenderWorld _world;

    public SceneRenderer(RenderWorld world, GpuMeshCache meshes, TextureCache textures, TextRenderer3D texts)
    {
        _world = world;
        _meshes = meshes;
        _textures = textures;
        _texts = texts;
        _shader = Variant(0);
        _white = Rlgl.GetTextureIdDefault();
        _instanceVbo = Rlgl.LoadVertexBuffer(null, 0, true);
        _meshes.InstanceBuffer = _instanceVbo;
        _quad.IsStatic = true;
    }

    /// <summary>Draws a camera into the currently bound surface of the given size (screen or render texture).</summary>
    public void DrawCamera(Camera cam, int surfaceW, int surfaceH)
    {
        var rect = cam.PixelRect(new Vector2(surfaceW, surfaceH));
        int vx = (int)rect.X, vw = (int)rect.Z, vh = (int)rect.W;
        int vy = surfaceH - (int)rect.Y - vh;   // GL counts rows from the bottom
        if (vw <= 0 || vh <= 0) return;

        Rlgl.DrawRenderBatchActive();
        SweepVariants();
        long shadowStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (cam.Target == null && cam.Entity.Tag == "MainCamera") { ShadowInstances = 0; ShadowTriangles = 0; }
        _shadowOn = DrawShadowMap(cam);
        ShadowTicks += System.Diagnostics.Stopwatch.GetTimestamp() - shadowStart;
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        switch (cam.Clear)
        {
            case CameraClear.Sky: ClearColor(_world.Settings.SkyColor); Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit); break;
            case CameraClear.Color: ClearColor(cam.Background); Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit); break;
            case CameraClear.DepthOnly: Gl.Clear(Gl.DepthBufferBit); break;
        }

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(vw / (float)vh);
        var vp = view * proj;
        ExtractPlanes(vp);
        var camPos = cam.Transform.Position;
        var camRot = cam.Transform.Rotation;

        _count = 0;
        _fogThisCamera = cam.Fog;
        _lampCount = PickLamps(camPos);
        CollectRenderers(cam, camPos);
        CollectLines(cam, camPos);
        CollectSkids(cam, camPos);
        CollectParticles(cam, camPos, camRot);
        CollectTexts(cam, camPos, camRot);

        _vp = vp; _camPos = camPos;
        _skyPending = cam.Clear == CameraClear.Sky && _world.Settings.Sky.Enabled;
        if (_count > 0)
        {
            SortAndUpload();
            DrawBatches();
        }
        if (_skyPending) DrawSky();

        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, surfaceW, surfaceH);
    }

    // ----- collecting -----

    void CollectRenderers(Camera cam, Vector3 camPos)
    {
        var set = _world.Renderers;
        for (int i = 0; i < set.Count; i++)
        {
            var r = set[i];
            var mesh = r.Mesh;
            if (mesh == null) continue;
            int layer = r.Entity.Layer;
            if (!cam.DrawsLayer(layer)) continue;
            var (min, max) = r.WorldBounds;
            if (!Visible(min, max, camPos, cam.CullDistance(layer))) continue;
            var g = _meshes.Get(mesh, Frame);
            if (g == null) continue;
            var model = r.Transform.LocalToWorld;
            for (int s = 0; s < g.SlotCount.Length; s++)
            {
                if (g.SlotCount[s] == 0) continue;
                var mat = r.MaterialFor(s);
                AddItem(g, s, mat, model, mat.Color, layer, min, max, camPos, r.ReceiveShadows);
            }
        }
    }

    void CollectLines(Camera cam, Vector3 camPos)
    {
        var set = _world.Lines;
        for (int i = 0; i < set.Count; i++)
        {
            var l = set[i];
            int layer = l.Entity.Layer;
            if (!cam.DrawsLayer(layer) || l.Points.Count < 2) continue;
            var mesh = l.GetMesh();
            var (min, max) = mesh.Bounds;
            if (!Visible(min, max, camPos, cam.CullDistance(layer))) continue;
            var g = _meshes.Get(mesh, Frame);
            if (g == null) continue;
            var mat = l.Material;
            var color = mat != null ? mat.Color * l.Color : l.Color;
            uint tex = mat?.Texture != null ? _textures.Get(mat.Texture, Frame).Id : _white;
            int flags = FlagUnlit | FlagDoubleSided | (color.W < 1 || mat?.Transparent == true ? FlagTransparent : 0);
            Push(g, 0, tex, flags, Matrix4x4.Identity, color, Vector4.Zero, UvOf(mat), Distance(min, max, camPos));
        }
    }

    void CollectSkids(Camera cam, Vector3 camPos)
    {
        var set = _world.Skids;
        for (int i = 0; i < set.Count; i++)
        {
            var s = set[i];
            int layer = s.Entity.Layer;
            if (!cam.DrawsLayer(layer) || s.Count == 0) continue;
            var (min, max) = s.Mesh.Bounds;
            if (!Visible(min, max, camPos, cam.CullDistance(layer))) continue;
            var g = _meshes.Get(s.Mesh, Frame);
            if (g == null) continue;
            Push(g, 0, _white, FlagVertexColors | FlagTransparent, Matrix4x4.Identity, Vector4.One, new Vector4(0, 0, 0, LampBits(min, max, layer)),
                new Vector4(1, 1, 0, 0), Distance(min, max, camPos));
        }
    }

    void CollectParticles(Camera cam, Vector3 camPos, Quaternion camRot)
    {
        var set = _world.Particles;
        var g = _meshes.Get(_quad, Frame);
        if (g == null) return;
        var camRotM = Matrix4x4.CreateFromQuaternion(camRot);
        for (int i = 0; i < set.Count; i++)
        {
            var e = set[i];
            int layer = e.Entity.Layer;
            if (!cam.DrawsLayer(layer) || e.LiveCount == 0) continue;
            float far = cam.CullDistance(layer);
            int flags = FlagUnlit | FlagDoubleSided | FlagTransparent | (e.Additive ? FlagAdditive : 0) | (e.Stretch ? 0 : FlagRound);
            var live = e.Live;
            for (int k = 0; k < live.Length; k++)
            {
                ref readonly var p = ref live[k];
                var d = p.Position - camPos;
                float dist = d.Length();
                if (dist > far) continue;
                float size = e.SizeOf(p);
                if (!SphereVisible(p.Position, size)) continue;
                Matrix4x4 model;
                if (e.Stretch && p.Velocity.LengthSquared() > 1e-4f)
                {
                    // A streak along the velocity that still faces the camera.
                    var up = Vector3.Normalize(p.Velocity);
                    var right = Vector3.Cross(up, d);
                    if (right.LengthSquared() < 1e-8f) right = Vector3.UnitX;
                    right = Vector3.Normalize(right);
                    var fwd = Vector3.Cross(right, up);
                    // As long as the eye smears it in about a thirtieth of a second, so falling rain reads as streaks.
                    float len = size + p.Velocity.Length() * 0.035f;
                    model = new Matrix4x4(
                        right.X * size, right.Y * size, right.Z * size, 0,
                        up.X * len, up.Y * len, up.Z * len, 0,
                        fwd.X, fwd.Y, fwd.Z, 0,
                        p.Position.X, p.Position.Y, p.Position.Z, 1);
                }
                else
                {
                    model = Matrix4x4.CreateScale(size) * camRotM;
                    model.M41 = p.Position.X; model.M42 = p.Position.Y; model.M43 = p.Position.Z;
                }
                Push(g, 0, _white, flags, model, e.ColorOf(p), Vector4.Zero, new Vector4(1, 1, 0, 0), dist);
            }
        }
    }

    void CollectTexts(Camera cam, Vector3 camPos, Quaternion camRot)
    {
        var set = _world.Texts;
        var g = _meshes.Get(_quad, Frame);
        if (g == null) return;
        for (int i = 0; i < set.Count; i++)
        {
            var t = set[i];
            int layer = t.Entity.Layer;
            if (!cam.DrawsLayer(layer) || t.Text.Length == 0) continue;
            var pos = t.Transform.Position;
            float dist = Vector3.Distance(pos, camPos);
            if (dist > cam.CullDistance(layer)) continue;
            if (!_texts.TryGet(t, Frame, out var tex, out float aspect)) continue;
            float h = t.Height, w = h * aspect;
            float offset = t.Align == 0 ? w / 2 : t.Align == 2 ? -w / 2 : 0;
            var rot = t.FaceCamera ? camRot : t.Transform.Rotation;
            var scale = t.Transform.LossyScale;
            var model = Matrix4x4.CreateScale(w * scale.X, h * scale.Y, 1) * Matrix4x4.CreateTranslation(offset * scale.X, 0, 0)
                        * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            Push(g, 0, tex, FlagUnlit | FlagDoubleSided | FlagTransparent, model, t.Color, Vector4.Zero, new Vector4(1, 1, 0, 0), dist);
        }
    }

    void AddItem(GpuMesh g, int slot, Material mat, in Matrix4x4 model, Vector4 color, int layer, Vector3 min, Vector3 max, Vector3 camPos, bool receive)
    {
        int flags = (mat.Unlit ? FlagUnlit : 0) | (mat.VertexColors ? FlagVertexColors : 0)
                  | (mat.DoubleSided ? FlagDoubleSided : 0) | (mat.Transparent ? FlagTransparent : 0);
        uint tex = _white;
        var uv = UvOf(mat);
        var target = mat.TargetTexture;
        if (target != null && target.IsAlive && _textures.TryTarget(target, out var rt))
        {
            tex = rt.Texture.Id;
            // Render targets hold their bottom row first: turn v over so they read like any texture.
            uv = new Vector4(uv.X, -uv.Y, uv.Z, 1 - uv.W);
        }
        else if (mat.Texture != null) tex = _textures.Get(mat.Texture, Frame).Id;
        var em = mat.Emission;
        float dist = Distance(min, max, camPos);
        int lamps = (flags & FlagUnlit) != 0 ? 0 : LampBits(min, max, layer) | (receive ? ShadowBits(min, max) : 0);
        Push(g, slot, tex, flags, model, color, new Vector4(em.X, em.Y, em.Z, lamps), uv, dist);
    }

    /// <summary>The picked lamps whose reach touches these bounds and that light this layer, packed for the shader.</summary>
    int LampBits(Vector3 min, Vector3 max, int layer)
    {
        int bits = 0, n = 0, bit = 1 << layer;
        for (int i = 0; i < _lampCount && n < LitShader.MaxLampsPerObject; i++)
        {
            if ((_lampIgnore[i] & bit) != 0) continue;
            var lp = _lampPos[i];
            var c = new Vector3(lp.X, lp.Y, lp.Z);
            var q = Vector3.Clamp(c, min, max);
            if (Vector3.DistanceSquared(c, q) >= lp.W * lp.W) continue;
            bits |= i << (3 + 3 * n);
            n++;
        }
        return bits | n;
    }

    /// <summary>The shadow flag for bounds that reach into the shadow map's square.</summary>
    int ShadowBits(Vector3 min, Vector3 max)
    {
        if (!_shadowOn) return 0;
        var q = Vector3.Clamp(_shadowCentre, min, max);
        float dx = q.X - _shadowCentre.X, dz = q.Z - _shadowCentre.Z;
        return dx * dx + dz * dz < _shadowReach * _shadowReach ? LitShader.ShadowBit : 0;
    }

    // ----- sun shadows -----

    const float MinShadowSun = 0.19f;

    /// <summary>
    /// Draws the sun's depth over a square around the main camera (a bit ahead of it, where the eye looks). Only the
    /// main screen camera gets shadows; none when the preset turns them off or the sun is down or too low.
    /// </summary>
    bool DrawShadowMap(Camera cam)
    {
        var settings = _world.Settings;
        if (!settings.Shadows || cam.Target != null || cam.Entity.Tag != "MainCamera" || settings.ShadowDistance <= 1f) return false;
        var sun = settings.Sun;
        if (sun == null || !sun.ActiveAndEnabled) sun = BrightestSun();
        // Below this the shadows would darken by under a fifth (the moon's light never gets there): not worth a map.
        if (sun == null || sun.Intensity < MinShadowSun) return false;
        var dir = Vector3.Normalize(sun.Direction);
        if (dir.Y > -0.1f) return false;
        if (!_shadow.Ensure(settings.ShadowResolution)) return false;

        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        float reach = settings.ShadowDistance;
        float half = reach * 0.55f;
        _shadowCentre = camPos + fwd * (reach * 0.4f);
        _shadowReach = half;
        _shadowVP = _shadow.ViewProjection(dir, _shadowCentre, half);
        ExtractPlanes(_shadowVP);

        _count = 0;
        var set = _world.Renderers;
        for (int i = 0; i < set.Count; i++)
        {
            var r = set[i];
            var mesh = r.Mesh;
            if (mesh == null || !r.CastShadows) continue;
            int layer = r.Entity.Layer;
            if (!cam.DrawsLayer(layer)) continue;
            var (min, max) = r.WorldBounds;
            if (!Visible(min, max, _shadowCentre, float.MaxValue)) continue;
            var g = _meshes.Get(mesh, Frame);
            if (g == null) continue;
            var model = r.Transform.LocalToWorld;
            int casting = 0, sided = 0;
            for (int sl = 0; sl < g.SlotCount.Length && sl < 31; sl++)
            {
                if (g.SlotCount[sl] == 0) continue;
                var mat = r.MaterialFor(sl);
                if (mat.Transparent || mat.Unlit) continue;
                casting |= 1 << sl;
                if (mat.DoubleSided) sided = FlagDoubleSided;
            }
            if (casting == 0) continue;
            var standIn = _standIns.For(mesh, casting);
            var sg = standIn != null ? _meshes.Get(standIn, Frame) : null;
            if (sg != null) { Push(sg, 0, _white, sided, model, Vector4.One, Vector4.Zero, new Vector4(1, 1, 0, 0), 0f); continue; }
            for (int sl = 0; sl < g.SlotCount.Length; sl++)
            {
                if (g.SlotCount[sl] == 0) continue;
                var mat = r.MaterialFor(sl);
                if (mat.Transparent || mat.Unlit) continue;
                Push(g, sl, _white, mat.DoubleSided ? FlagDoubleSided : 0, model, Vector4.One, Vector4.Zero, new Vector4(1, 1, 0, 0), 0f);
            }
        }
        int previous = _shadow.Begin();
        if (_count > 0)
        {
            SortAndUpload();
            Rlgl.EnableShader(_shadow.Shader);
            Rlgl.SetUniformMatrix(_shadow.ViewProjLocation, Matrix4x4.Transpose(_shadowVP));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
            // Closed shapes cast from their faces toward the sun alone (the nearest depth either way), so the faces
            // turned away are culled before the rasteriser bins them; double-sided surfaces keep both.
            Gl.FrontFace(Gl.Cw);
            Gl.Enable(Gl.PolygonOffsetFill);
            Gl.PolygonOffset(1.6f, 3f);
            int runs = BuildRuns();
            ShadowInstances = _count; ShadowTriangles = 0;
            for (int r = 0; r < runs; r++)
            {
                int a = _runStart[_runOrder[r]];
                int n = _runLength[_runOrder[r]];
                ref var first = ref _items[_order[a]];
                if ((first.Flags & FlagDoubleSided) != 0) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
                DrawRun(first.Mesh, first.Slot, a, n);
                ShadowTriangles += first.Mesh.SlotCount[first.Slot] / 3 * n;
            }
            Gl.Disable(Gl.PolygonOffsetFill);
            Gl.FrontFace(Gl.Ccw);
            Gl.BindVertexArray(0);
            Rlgl.DisableShader();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthTest();
        }
        Gl.BindFramebuffer((uint)previous);
        _count = 0;
        return true;
    }

    void DrawRun(GpuMesh g, int slot, int start, int n)
    {
        _meshes.Bind(g);
        if (_meshes.InstanceBound) { Gl.DrawElementsInstancedBaseInstance(g.SlotCount[slot], g.SlotStart[slot], n, start, g.WideIndices); return; }
        Gl.BindBuffer(Gl.ArrayBuffer, _instanceVbo);
        long baseOffset = (long)start * LitShader.InstanceStride;
        for (uint a = 0; a < LitShader.InstanceVec4s; a++)
        {
            uint loc = LitShader.AInstance + a;
            Gl.VertexAttribPointer(loc, 4, LitShader.InstanceStride, baseOffset + a * 16);
            Gl.EnableVertexAttribArray(loc);
            Gl.VertexAttribDivisor(loc, 1);
        }
        Gl.DrawElementsInstanced(g.SlotCount[slot], g.SlotStart[slot], n, g.WideIndices);
    }

    bool _skyPending;

    /// <summary>The sky behind everything solid: only uncovered pixels pass the depth test.</summary>
    void DrawSky()
    {
        _skyPending = false;
        Gl.FrontFace(Gl.Ccw);
        _sky.Draw(_world.Settings, _vp, _camPos);
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    static Vector4 UvOf(Material? m) => m == null ? new Vector4(1, 1, 0, 0) : new Vector4(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y);

    void Push(GpuMesh g, int slot, uint tex, int flags, in Matrix4x4 model, Vector4 color, Vector4 extra, Vector4 uv, float dist)
    {
        if (_count == _items.Length)
        {
            // PERF: grows only until the buffers fit the scene.
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        ref var it = ref _items[_count];
        it.Mesh = g; it.Slot = slot; it.Texture = tex; it.Flags = flags; it.Model = model; it.Color = color; it.Extra = extra; it.Uv = uv;
        long key;
        if ((flags & FlagTransparent) != 0)
        {
            // After all solid things, far to near.
            long far = (long)((1_000_000f - MathF.Min(dist, 999_999f)) * 64f);
            key = (1L << 62) | far;
        }
        else
        {
            // Solid things group by shader, mesh, slot, texture and flags (the high bits); inside a group they go
            // near to far (the low 16 bits), so hidden pixels fail the depth test before they are shaded.
            long group = (tex != _white ? 1L << 45 : 0) | ((long)(g.Id & 0x3FFFF) << 27) | ((long)(slot & 0x3F) << 21)
                       | ((long)(tex & 0xFFFF) << 5) | (uint)(flags & 0x1F);
            key = group << 16 | (long)MathF.Min(dist * 16f, 65535f);
        }
        _keys[_count] = key;
        _order[_count] = _count;
        _count++;
    }

    // ----- culling -----

    bool Visible(Vector3 min, Vector3 max, Vector3 camPos, float cullDistance)
    {
        if (min.X > max.X) return false;
        if (Distance(min, max, camPos) > cullDistance) return false;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float x = p.X >= 0 ? max.X : min.X, y = p.Y >= 0 ? max.Y : min.Y, z = p.Z >= 0 ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }

    bool SphereVisible(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }

    static float Distance(Vector3 min, Vector3 max, Vector3 p)
    {
        var q = Vector3.Clamp(p, min, max);
        return Vector3.Distance(p, q);
    }

    void ExtractPlanes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Norm(c4 + c1); _planes[1] = Norm(c4 - c1);
        _planes[2] = Norm(c4 + c2); _planes[3] = Norm(c4 - c2);
        _planes[4] = Norm(c4 + c3); _planes[5] = Norm(c4 - c3);
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return l > 0 ? p / l : p;
    }

    // ----- drawing -----

    void SortAndUpload()
    {
        Array.Sort(_keys, _order, 0, _count);
        int floats = _count * LitShader.InstanceVec4s * 4;
        if (_instanceData.Length < floats) _instanceData = new float[Math.Max(floats, _instanceData.Length * 2)];
        var d = _instanceData;
        for (int i = 0; i < _count; i++)
        {
            ref var it = ref _items[_order[i]];
            var span = MemoryMarshal.CreateSpan(ref Unsafe.As<Matrix4x4, float>(ref it.Model), 16);
            int o = i * LitShader.InstanceVec4s * 4;
            span.CopyTo(d.AsSpan(o, 16));
            d[o + 16] = it.Color.X; d[o + 17] = it.Color.Y; d[o + 18] = it.Color.Z; d[o + 19] = it.Color.W;
            d[o + 20] = it.Extra.X; d[o + 21] = it.Extra.Y; d[o + 22] = it.Extra.Z; d[o + 23] = it.Extra.W;
            d[o + 24] = it.Uv.X; d[o + 25] = it.Uv.Y; d[o + 26] = it.Uv.Z; d[o + 27] = it.Uv.W;
        }
        long bytes = (long)floats * 4;
        Gl.BindBuffer(Gl.ArrayBuffer, _instanceVbo);
        fixed (float* p = d)
        {
            if (bytes > _instanceCapacity)
            {
                _instanceCapacity = Math.Max(bytes, _instanceCapacity * 2);
                Gl.BufferData(Gl.ArrayBuffer, _instanceCapacity, null, Gl.StreamDraw);
            }
            else Gl.BufferData(Gl.ArrayBuffer, _instanceCapacity, null, Gl.StreamDraw);   // orphan: no wait on the last frame's draws
            Gl.BufferSubData(Gl.ArrayBuffer, 0, bytes, p);
        }
    }

    void UseShader(LitShader shader)
    {
        _shader = shader;
        var vp = _vp;
        var camPos = _camPos;
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_shader.LViewProj, Matrix4x4.Transpose(vp));
        SetVec3(_shader.LCamPos, camPos);

        var sun = _world.Settings.Sun;
        if (sun == null || !sun.ActiveAndEnabled) sun = BrightestSun();
        if (sun != null)
        {
            SetVec3(_shader.LSunDir, Vector3.Normalize(sun.Direction));
            var c = sun.Color * sun.Intensity;
            SetVec3(_shader.LSunColor, new Vector3(c.X, c.Y, c.Z));
        }
        else { SetVec3(_shader.LSunDir, -Vector3.UnitY); SetVec3(_shader.LSunColor, Vector3.Zero); }
        var a = _world.Settings.AmbientColor; SetVec3(_shader.LAmbient, new Vector3(a.X, a.Y, a.Z));
        var s = _world.Settings.SkyColor; SetVec3(_shader.LSky, new Vector3(s.X, s.Y, s.Z));

        var fog = FogUniform(_world.Settings, _fogThisCamera);
        Rlgl.SetUniform(_shader.LFog, &fog, (int)ShaderUniformDataType.Vec4, 1);
        var fc = _world.Settings.FogColor; SetVec3(_shader.LFogColor, new Vector3(fc.X, fc.Y, fc.Z));
        int unit = 0;
        Rlgl.SetUniform(_shader.LTex, &unit, (int)ShaderUniformDataType.Int, 1);
        int shadowUnit = LitShader.ShadowUnit;
        Rlgl.SetUniform(_shader.LShadowMap, &shadowUnit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniformMatrix(_shader.LShadowVP, Matrix4x4.Transpose(_shadowVP));
        // Shadows fade out with the sun's strength, so an overcast or low sun leaves soft, faint ones.
        float shadowAmount = _shadowOn ? Mathx.Clamp01(((sun?.Intensity ?? 0f) - 0.05f) / 0.6f) * 0.85f : 0f;
        var weather = new Vector4(Mathx.Clamp01(_world.Settings.Wetness), _world.Settings.Flash * 0.6f, shadowAmount, 0);
        Rlgl.SetUniform(_shader.LWeather, &weather, (int)ShaderUniformDataType.Vec4, 1);
        Gl.BindTextureUnit(LitShader.ShadowUnit, _shadowOn ? _shadow.Texture : 0);
    }

    /// <summary>
    /// The lit shader's fog: linear ramp start and end, exponential density, and 1 in w where the exponent is squared.
    /// The shader takes the larger of the ramp and the exponential term, so the mode not in use is set to give 0.
    /// </summary>
    internal static Vector4 FogUniform(RenderSettings settings, bool cameraFog)
    {
        const float Never = 1e30f;
        if (!settings.FogEnabled || !cameraFog) return new Vector4(Never, 2 * Never, 0, 0);
        return settings.FogMode switch
        {
            FogMode.Linear => new Vector4(settings.FogStart, settings.FogEnd, 0, 0),
            FogMode.Exponential => new Vector4(Never, 2 * Never, settings.FogDensity, 0),
            _ => new Vector4(Never, 2 * Never, settings.FogDensity, 1),
        };
    }

    /// <summary>Bytes of the sun's shadow map (a 16-bit depth texel each); 0 before it is first needed.</summary>
    public long ShadowMapBytes => (long)_shadow.Size * _shadow.Size * 2;

    /// <summary>Compiled lit shader programs held now.</summary>
    public int VariantCount
    {
        get { int n = 0; foreach (var v in _variants) if (v != null) n++; return n; }
    }

    LitShader Variant(int v)
    {
        var shader = _variants[v];
        if (shader == null)
        {
            shader = _variants[v] = new LitShader(v);   // compiled on first use
            _lastCompile = Frame;
            _compilerHeld = true;
        }
        _variantUsed[v] = Frame;
        return shader;
    }

    /// <summary>
    /// Lets go of variants no draw has used for a while (those of another weather or graphics level): each is a
    /// compiled program the driver keeps in memory. Called once a frame; looks every few seconds.
    /// </summary>
    void SweepVariants()
    {
        ReleaseIdleCompiler();
        if (Frame - _lastSweep < 300) return;
        _lastSweep = Frame;
        for (int v = 0; v < _variants.Length; v++)
        {
            var shader = _variants[v];
            if (shader == null || shader == _shader || Frame - _variantUsed[v] < 600) continue;
            shader.Dispose();
            _variants[v] = null;
        }
    }

    /// <summary>
    /// Mesa's shader compiler keeps its built-in function library (several megabytes of the C heap) from the first
    /// compile on; shaders come in bursts (a load, a new weather), so once none has been compiled for a while it is
    /// let go, and the next compile sets it up again.
    /// </summary>
    void ReleaseIdleCompiler()
    {
        if (!_compilerHeld || Frame - _lastCompile < CompilerIdleFrames) return;
        _compilerHeld = false;
        Gl.ReleaseShaderCompiler();
        // PERF: once after a burst of compiles, never in a steady frame: its many small blocks go back to the system
        NativeHeap.Trim();
    }

    /// <summary>Lets go of the variants no draw has used since <paramref name="frame"/> (the last scene's weather and lamps).</summary>
    public int ReleaseVariantsUnusedSince(int frame)
    {
        int n = 0;
        for (int v = 0; v < _variants.Length; v++)
        {
            var shader = _variants[v];
            if (shader == null || shader == _shader || _variantUsed[v] >= frame) continue;
            shader.Dispose();
            _variants[v] = null;
            n++;
        }
        return n;
    }

    /// <summary>
    /// Puts the lamps of one draw (from an instance's lamp word) at the front of the draw's lamp arrays, the slots
    /// past them dark; gives the variant bits that say how many slots its program lights.
    /// </summary>
    int PackLamps(int word)
    {
        var (_, n) = LampOrder(word, _lampColor, _lampList);
        int total = LampSlots(n), d = 0;
        for (; d < n; d++)
        {
            int i = _lampList[d];
            var p = _lampPos[i]; var c = _lampColor[i]; var dir = _lampDir[i];
            // what the shader would otherwise divide by at every pixel: the range, and the cone's soft edge (a
            // quarter of the way from its outer cosine to straight ahead); a beam's edge scale goes negative
            float edge = 1f / (0.25f * (1f - dir.W));
            _drawLampPos[d] = new Vector4(p.X, p.Y, p.Z, 1f / MathF.Max(p.W, 1e-6f));
            _drawLampColor[d] = new Vector4(c.X, c.Y, c.Z, c.W > 1.5f ? -edge : edge);
            _drawLampDir[d] = dir;
        }
        for (; d < total; d++) { _drawLampPos[d] = new Vector4(0, -1e4f, 0, 1); _drawLampColor[d] = new Vector4(0, 0, 0, 1); _drawLampDir[d] = new Vector4(0, 1, 0, -2); }
        return LitShader.VLamps | total << LitShader.VLampShift;
    }

    /// <summary>How many lamp slots a draw with this many lamps is compiled for.</summary>
    internal static int LampSlots(int count)
    {
        // Dark slots light nothing and cost a few instructions a pixel; every lamp count would be a compiled program
        // the driver keeps in memory (about a megabyte), so draws share the few counts there are.
        return count <= LitShader.FewestLamps ? LitShader.FewestLamps : LitShader.MaxLampsPerObject;
    }

    /// <summary>
    /// The picked lamps an instance's lamp word lists, in the order a draw passes them: beams (kind 2 in the colour's
    /// w) first, then the point and spot lamps, each group in the word's order; at most
    /// <see cref="LitShader.MaxLampsPerObject"/> in all. Any slot lights any kind, so no beam is left out.
    /// </summary>
    internal static (int Beams, int Count) LampOrder(int word, ReadOnlySpan<Vector4> lampColor, Span<int> order)
    {
        int count = Math.Min(word & 7, LitShader.MaxLampsPerObject), n = 0, beams = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < count; k++)
            {
                int i = (word >> (3 + 3 * k)) & 7;
                if (lampColor[i].W > 1.5f != (pass == 0)) continue;
                order[n++] = i;
            }
            if (pass == 0) beams = n;
        }
        return (beams, n);
    }

    void SetLamps(int n)
    {
        fixed (Vector4* p = _drawLampPos) Rlgl.SetUniform(_shader.LLampPos, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* p = _drawLampColor) Rlgl.SetUniform(_shader.LLampColor, p, (int)ShaderUniformDataType.Vec4, n);
        fixed (Vector4* p = _drawLampDir) Rlgl.SetUniform(_shader.LLampDir, p, (int)ShaderUniformDataType.Vec4, n);
    }

    Light? BrightestSun()
    {
        Light? best = null;
        var set = _world.Lights;
        for (int i = 0; i < set.Count; i++)
        {
            var l = set[i];
            if (l.Kind == LightKind.Sun && (best == null || l.Intensity > best.Intensity)) best = l;
        }
        return best;
    }

    /// <summary>The pinned lamps and those nearest the camera (by distance to the edge of their reach), best first, at most <see cref="RenderSettings.MaxLamps"/>.</summary>
    int PickLamps(Vector3 camPos)
    {
        int max = Math.Clamp(_world.Settings.MaxLamps, 0, LitShader.MaxLamps);
        int n = LampPicker.Pick(_world.Lights, camPos, max, _lampPick, _lampScore);
        for (int k = 0; k < n; k++)
        {
            var l = _lampPick[k]!;
            var p = l.Transform.Position;
            var c = l.Color * l.Intensity;
            // 0 point, 1 spot, 2 projector (the shader lights each kind its own way).
            float kind = l.Kind switch { LightKind.Spot => 1, LightKind.Projector => 2, _ => 0 };
            _lampPos[k] = new Vector4(p, l.Range);
            _lampColor[k] = new Vector4(c.X, c.Y, c.Z, kind);
            var dir = kind == 0 ? Vector3.UnitY : Vector3.Normalize(l.Direction);
            // A point lamp's cone opens past every direction, so the shader's cone test never dims it.
            _lampDir[k] = new Vector4(dir, kind == 0 ? -2f : MathF.Cos(Mathx.Clamp(l.SpotAngle, 1, 179) * 0.5f * Mathx.Deg2Rad));
            _lampIgnore[k] = l.IgnoreLayers;
            _lampPick[k] = null;
        }
        return n;
    }

    void DrawBatches()
    {
        Gl.FrontFace(Gl.Cw);   // our front faces wind clockwise (left-handed world, shown unmirrored)
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        DrawCalls = 0; Instances = _count; Triangles = 0;
        // The last program in use until the first draw picks its own: asking for the plain one here would compile and
        // hold it in cameras that never draw with it.
        UseShader(_shader);
        int lastFlags = -1, shaderFlags = -1, sinceFlush = 0;
        uint lastTex = uint.MaxValue;
        GpuMesh? lastMesh = null;
        int runs = BuildRuns();
        for (int r = 0; r < runs; r++)
        {
            int i = _runStart[_runOrder[r]];
            int j = i + _runLength[_runOrder[r]];
            ref var first = ref _items[_order[i]];
            bool transparent = (first.Flags & FlagTransparent) != 0;
            if (transparent && _skyPending)
            {
                DrawSky();
                Gl.FrontFace(Gl.Cw);
                Rlgl.EnableDepthTest();
                UseShader(_shader); lastFlags = -1; shaderFlags = -1; lastMesh = null; lastTex = uint.MaxValue;
            }

            if (first.Flags != lastFlags)
            {
                int f = first.Flags;
                if ((f & FlagDoubleSided) != 0) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
                if ((f & FlagTransparent) != 0)
                {
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode((f & FlagAdditive) != 0 ? BlendMode.Additive : BlendMode.Alpha);
                    Rlgl.DisableDepthMask();
                }
                else { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
                lastFlags = f;
            }
            if (first.Texture != lastTex) { Rlgl.EnableTexture(first.Texture); lastTex = first.Texture; }
            var g = first.Mesh;
            if (g != lastMesh) { _meshes.Bind(g); lastMesh = g; }
            // Unlit draws, solid or not, share the see-through program (cheap to shade either way; one program
            // fewer for the driver to hold).
            bool unlit = (first.Flags & FlagUnlit) != 0;
            int variant = (transparent || unlit ? LitShader.VAlphaTest : 0) | (first.Texture != _white ? LitShader.VTextured : 0)
                        | (unlit ? LitShader.VUnlit : 0);
            // One draw per stretch of instances lit alike: the shader then knows their lamps (and whether they
            // look up the shadow map) for the whole draw.
            for (int a = i; a < j;)
            {
                int word = (int)_items[_order[a]].Extra.W;
                int b = a + 1;
                while (b < j && (int)_items[_order[b]].Extra.W == word) b++;
                bool lit = (variant & LitShader.VUnlit) == 0;
                // Under the sun's shadows every lit draw takes the shadow program and a flag says whether it looks
                // the map up: things beyond its square pay a lookup they ignore, for one program fewer to hold.
                int want = variant | ((word & 7) > 0 && lit ? PackLamps(word) : 0) | (_shadowOn && lit ? LitShader.VShadow : 0);
                if (want != _shader.Variant) { UseShader(Variant(want)); shaderFlags = -1; }
                else _variantUsed[want] = Frame;   // kept from the last camera or frame: still in use
                int drawFlags = first.Flags | ((word & LitShader.ShadowBit) != 0 ? FlagShadowed : 0);
                if (drawFlags != shaderFlags)
                {
                    int f = drawFlags;
                    Rlgl.SetUniform(_shader.LFlags, &f, (int)ShaderUniformDataType.Int, 1);
                    shaderFlags = f;
                }
                if ((want & LitShader.VLamps) != 0) SetLamps((want >> LitShader.VLampShift) & 7);
                DrawRun(g, first.Slot, a, b - a);
                // Software GL rasterises only what has been flushed: handing it the first draws now lets its threads
                // shade them while this thread is still binning the rest, instead of all of it at the buffer swap.
                if (++sinceFlush >= FlushEvery) { Gl.Flush(); sinceFlush = 0; }
                DrawCalls++;
                Triangles += g.SlotCount[first.Slot] / 3 * (b - a);
                a = b;
            }
        }
        Gl.BindVertexArray(0);
        Gl.FrontFace(Gl.Ccw);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);   // back, as raylib expects
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Splits the sorted items into draw runs. Solid runs are then ordered by their nearest instance, so near
    /// walls are drawn before what they hide (hidden pixels then fail the depth test unshaded); see-through runs
    /// keep their far-to-near order after all solid ones.
    /// </summary>
    int BuildRuns()
    {
        int runs = 0, i = 0;
        while (i < _count)
        {
            ref var first = ref _items[_order[i]];
            long key = _keys[i];
            bool transparent = (first.Flags & FlagTransparent) != 0;
            int j = i + 1;
            if (!transparent) while (j < _count && _keys[j] >> 16 == key >> 16) j++;
            else while (j < _count && SameBatch(ref first, ref _items[_order[j]])) j++;
            if (runs == _runStart.Length)
            {
                // PERF: grows only until the buffers fit the scene.
                Array.Resize(ref _runStart, runs * 2); Array.Resize(ref _runLength, runs * 2);
                Array.Resize(ref _runOrder, runs * 2); Array.Resize(ref _runKey, runs * 2);
            }
            _runStart[runs] = i;
            _runLength[runs] = j - i;
            _runOrder[runs] = runs;
            // Solid: nearest distance (low 16 bits of the first key); see-through: after every solid run, in order.
            _runKey[runs] = transparent ? (1L << 40) + runs : key & 0xFFFF;
            runs++;
            i = j;
        }
        Array.Sort(_runKey, _runOrder, 0, runs);
        return runs;
    }

    static bool SameBatch(ref Item a, ref Item b)
        => ReferenceEquals(a.Mesh, b.Mesh) && a.Slot == b.Slot && a.Texture == b.Texture && a.Flags == b.Flags;

    static void ClearColor(Vector4 c)
    {
        var (r, g, b, a) = Colors.ToBytes(c);
        Rlgl.ClearColor(r, g, b, a);
    }

    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        foreach (var v in _variants) v?.Dispose();
        _sky.Dispose(); _shadow.Dispose();
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
    }
}
