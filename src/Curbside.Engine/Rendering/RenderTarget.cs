namespace Curbside.Engine;

/// <summary>
/// An off-screen picture a camera draws into (minimap, mirrors, captures). The UI shows it by name; the host keeps
/// the GPU texture. Targets register by name when made so a draw command can find them.
/// </summary>
public sealed class RenderTarget
{
    static readonly Dictionary<string, RenderTarget> ByName = new();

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
        lock (ByName) ByName[Name] = this;
    }

    public static RenderTarget? Find(string? name)
    {
        if (name == null) return null;
        lock (ByName) return ByName.TryGetValue(name, out var t) && t.IsAlive ? t : null;
    }

    /// <summary>Lets the host free the texture; the name is free again.</summary>
    public void Release()
    {
        IsAlive = false;
        lock (ByName) if (ByName.TryGetValue(Name, out var t) && t == this) ByName.Remove(Name);
    }

    /// <summary>Pixels drawn into the target; the host answers (null headless or before anything was drawn).</summary>
    public TextureData? ReadPixels() => RenderHost.ReadTarget?.Invoke(this);

    public override string ToString() => $"RenderTarget({Name}, {Width}x{Height})";
}
