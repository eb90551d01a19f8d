using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A view of the world from the entity's pose (looking along its forward). The host draws every enabled camera in
/// <see cref="Depth"/> order, render-target cameras first. Matrices follow System.Numerics (row vectors); the view
/// matrix maps the left-handed world into a right-handed eye space that looks along -Z, as GL expects.
/// </summary>
public sealed class Camera : Component
{
    public const int LayerCount = 32;

    float[] _layerCull = new float[LayerCount];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;
    public Vector4 Background { get; set; } = new(0.19f, 0.3f, 0.47f, 1);
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    /// <summary>Whether the world's fog applies to this view (a map camera high above the city turns it off).</summary>
    public bool Fog { get; set; } = true;
    /// <summary>Viewport as fractions of the screen or target: x, y from the top left, width, height.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    /// <summary>Draws into this target instead of the screen.</summary>
    public RenderTarget? Target { get; set; }
    public int Depth { get; set; }
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in metres when orthographic.</summary>
    public float OrthoSize { get; set; } = 5f;
    /// <summary>Replaces the projection (off-centre tiles); null uses field of view and clip planes.</summary>
    public Matrix4x4? ProjectionOverride { get; set; }

    public bool RenderOnceRequested { get; internal set; }

    /// <summary>Per-layer far distances (32 entries; 0 uses <see cref="Far"/>).</summary>
    public float[] LayerCullDistances
    {
        get => _layerCull;
        set
        {
            if (value == null || value.Length != LayerCount) throw new ArgumentException("layer cull distances need 32 entries");
            _layerCull = (float[])value.Clone();
        }
    }

    public bool ClearToSky
    {
        get => Clear == CameraClear.Sky;
        set => Clear = value ? CameraClear.Sky : CameraClear.Color;
    }

    /// <summary>The first enabled camera of the current runtime whose entity is tagged "MainCamera".</summary>
    public static Camera? Main => Runtime.Current?.Render.MainCamera;

    protected internal override void Enabled() { var w = Owner!.Render; w.Cameras.Add(this); w.CameraVersion++; }
    protected internal override void Disabled() { var w = Owner!.Render; w.Cameras.Remove(this); w.CameraVersion++; }

    protected internal override void Cloned(Component original) { _layerCull = (float[])_layerCull.Clone(); }

    /// <summary>Draws this camera once, now when a window can, else in the next drawn frame (also when disabled).</summary>
    public void RenderOnce()
    {
        var rt = Owner ?? Runtime.Current;
        if (rt == null) return;
        if (rt.Host.RenderCamera != null) { rt.Host.RenderCamera(this); return; }
        if (!RenderOnceRequested) { RenderOnceRequested = true; rt.Render.RenderOnceQueue.Add(this); }
    }

    /// <summary>The host marks a one-off render done.</summary>
    public void RenderOnceDone() => RenderOnceRequested = false;

    /// <summary>How far this camera draws objects of a layer.</summary>
    public float CullDistance(int layer)
    {
        float d = (uint)layer < LayerCount ? _layerCull[layer] : 0f;
        return d > 0 ? MathF.Min(d, Far) : Far;
    }

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>The viewport rectangle in pixels (x, y from the top left, width, height) on a surface of the given size.</summary>
    public Vector4 PixelRect(Vector2 surface)
    {
        var v = Viewport;
        float x = Mathx.Clamp01(v.X), y = Mathx.Clamp01(v.Y);
        float w = Mathx.Clamp(v.Z, 0, 1 - x), h = Mathx.Clamp(v.W, 0, 1 - y);
        return new Vector4(MathF.Round(x * surface.X), MathF.Round(y * surface.Y), MathF.Round(w * surface.X), MathF.Round(h * surface.Y));
    }

    /// <summary>World to eye space (right-handed, looking along -Z): the inverse pose, then Z mirrored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(pose, out var inv);
            return inv * FlipZ;
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (ProjectionOverride.HasValue) return ProjectionOverride.Value;
        if (!(aspect > 0)) aspect = 1;
        float n = MathF.Max(Near, 1e-4f), f = MathF.Max(Far, n + 1e-3f);
        if (Orthographic)
        {
            float h = OrthoSize, w = h * aspect;
            return Ortho(-w, w, -h, h, n, f);
        }
        float top = n * MathF.Tan(Mathx.Clamp(FieldOfView, 1f, 179f) * Mathx.Deg2Rad / 2);
        float right = top * aspect;
        return PerspectiveOffCenter(-right, right, -top, top, n, f);
    }

    /// <summary>The frustum matrix of GL (depth -1..1), in row-vector form.</summary>
    public static Matrix4x4 PerspectiveOffCenter(float left, float right, float bottom, float top, float near, float far)
        => new(
            2 * near / (right - left), 0, 0, 0,
            0, 2 * near / (top - bottom), 0, 0,
            (right + left) / (right - left), (top + bottom) / (top - bottom), -(far + near) / (far - near), -1,
            0, 0, -2 * far * near / (far - near), 0);

    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
        => new(
            2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            0, 0, -2 / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Screen pixel (origin top left) of a world point; Z of the result is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var rect = PixelRect(screenSize);
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(rect.Z / MathF.Max(rect.W, 1)));
        var eye = Vector3.Transform(world, ViewMatrix);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3(rect.X + (nx * 0.5f + 0.5f) * rect.Z, rect.Y + (0.5f - ny * 0.5f) * rect.W, -eye.Z);
    }

    public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        var p = WorldToScreenPoint(world, screenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A world ray from the near plane through a screen pixel (origin top left).</summary>
    public (Vector3 origin, Vector3 dir) ScreenRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var rect = PixelRect(screenSize);
        float nx = (screenPoint.X - rect.X) / MathF.Max(rect.Z, 1) * 2 - 1;
        float ny = 1 - (screenPoint.Y - rect.Y) / MathF.Max(rect.W, 1) * 2;
        var vp = ViewMatrix * ProjectionMatrix(rect.Z / MathF.Max(rect.W, 1));
        if (!Matrix4x4.Invert(vp, out var inv)) return (Transform.Position, Transform.Forward);
        var a = Vector4.Transform(new Vector4(nx, ny, -1, 1), inv);
        var b = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var pa = new Vector3(a.X, a.Y, a.Z) / a.W;
        var pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        var d = pb - pa;
        return (pa, d.LengthSquared() > 0 ? Vector3.Normalize(d) : Transform.Forward);
    }
}
