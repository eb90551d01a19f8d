namespace Curbside.Engine;

/// <summary>
/// An off-screen picture a camera draws into (minimap, mirrors, captures). The UI shows it by name; the host keeps
/// the GPU texture. Targets register by name in the current runtime when made so a draw command can find them.
/// </summary>
public sealed class RenderTarget
{
    readonly RenderWorld? _world;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Set by the host after it drew into the target when <see cref="ReadBackRequested"/> was set.</summary>
    public TextureData? ReadBack { get; set; }
    public bool ReadBackRequested { get; set; }
    /// <summary>False once released; the host frees the texture.</summary>
    public bool IsAlive { get; private set; } = true;

    public RenderTarget(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"render target '{name}': size {width}x{height} is not in 1..8192");
        Name = name ?? "";
        Width = width; Height = height;
        _world = Runtime.Current?.Render;
        _world?.AddTarget(this);
    }

    /// <summary>The live target of a name in the current runtime.</summary>
    public static RenderTarget? Find(string? name) => Runtime.Current?.Render.FindTarget(name);

    /// <summary>Lets the host free the texture; the name is free again.</summary>
    public void Release()
    {
        IsAlive = false;
        _world?.RemoveTarget(this);
    }

    /// <summary>Pixels drawn into the target; the host answers (null headless or before anything was drawn).</summary>
    public TextureData? ReadPixels() => Runtime.Current?.Host.ReadTarget?.Invoke(this);

    public override string ToString() => $"RenderTarget({Name}, {Width}x{Height})";
}
