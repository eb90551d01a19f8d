namespace Curbside.Engine;

/// <summary>Pixel data of a texture, RGBA8, rows top to bottom.</summary>
public sealed class TextureData
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public string Name { get; set; } = "";
    /// <summary>
    /// Border in pixels that keeps its size when the picture is drawn larger (its corners stay crisp, its edges and
    /// middle stretch); 0 stretches the whole picture.
    /// </summary>
    public int Slice { get; init; }
    /// <summary>Bumped when pixels change, so a host re-uploads.</summary>
    public int Version { get; private set; }

    public TextureData(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width; Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public void Touch() => Version++;
}

/// <summary>
/// A world's resources by path (<see cref="Runtime.Resources"/>): object templates built in code, text resources and
/// textures. Templates are built once, on first use, and kept outside every scene; <see cref="Entity.Instantiate"/> copies them.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, Func<Entity>> TemplateFactories = new();
    // Families of templates answered by a lookup under a folder instead of an entry per path: a city has thousands
    // of tiles, and a key and a builder each held about a megabyte in every world.
    readonly List<TemplateFolder> TemplateFolders = new();
    readonly Dictionary<string, Entity> BuiltTemplates = new();

    sealed record TemplateFolder(string Prefix, Func<string, bool> Has, Func<string, Entity> Build, Func<IEnumerable<string>> Names);
    readonly Dictionary<string, string> Texts = new();
    readonly Dictionary<string, Func<TextureData>> TextureFactories = new();
    readonly Dictionary<string, TextureData> BuiltTextures = new();

    /// <summary>Folder searched for text files ("Texts/forest" → Texts/forest.txt) when none was registered.</summary>
    public string? ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public void RegisterTemplate(string path, Func<Entity> build)
    {
        TemplateFactories[path] = build;
        BuiltTemplates.Remove(path);
    }

    /// <summary>
    /// Registers every template under a folder at once: <paramref name="has"/> tells whether a name (the path after
    /// the folder) is one, <paramref name="build"/> makes it, <paramref name="names"/> lists them. A template registered
    /// by its own path wins over a folder's; a later folder over an earlier one.
    /// </summary>
    public void RegisterTemplateFolder(string prefix, Func<string, bool> has, Func<string, Entity> build, Func<IEnumerable<string>> names)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        TemplateFolders.Add(new TemplateFolder(prefix, has, build, names));
        foreach (var built in BuiltTemplates.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
            BuiltTemplates.Remove(built);
    }

    TemplateFolder? FolderOf(string path)
    {
        for (int i = TemplateFolders.Count - 1; i >= 0; i--)
        {
            var f = TemplateFolders[i];
            if (path.StartsWith(f.Prefix, StringComparison.Ordinal) && f.Has(path[f.Prefix.Length..])) return f;
        }
        return null;
    }

    public bool HasTemplate(string path) => TemplateFactories.ContainsKey(path) || FolderOf(path) != null;

    /// <summary>The template at a path, or null (with a warning) when there is none.</summary>
    public Entity? Template(string path)
    {
        if (BuiltTemplates.TryGetValue(path, out var t) && t.Exists) return t;
        TemplateFolder? folder = null;
        if (!TemplateFactories.TryGetValue(path, out var f) && (folder = FolderOf(path)) == null) return null;
        try
        {
            t = f != null ? f() : folder!.Build(path[folder.Prefix.Length..]);
        }
        catch (Exception e)
        {
            Log.Error($"building template '{path}' failed: {e}");
            return null;
        }
        BuiltTemplates[path] = t;
        return t;
    }

    public IEnumerable<string> TemplatePaths(string prefix = "")
    {
        foreach (var k in TemplateFactories.Keys) if (k.StartsWith(prefix, StringComparison.Ordinal)) yield return k;
        if (TemplateFolders.Count == 0) yield break;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = TemplateFolders.Count - 1; i >= 0; i--)
        {
            var folder = TemplateFolders[i];
            foreach (var name in folder.Names())
            {
                var path = folder.Prefix + name;
                if (path.StartsWith(prefix, StringComparison.Ordinal) && !TemplateFactories.ContainsKey(path) && seen.Add(path)) yield return path;
            }
        }
    }

    public void RegisterText(string path, string text) => Texts[path] = text;

    /// <summary>A text resource by path, or null when missing.</summary>
    public string? Text(string path)
    {
        if (Texts.TryGetValue(path, out var s)) return s;
        if (ContentRoot == null) return null;
        try
        {
            var file = Path.Combine(ContentRoot, path + ".txt");
            if (File.Exists(file)) return Texts[path] = File.ReadAllText(file);
        }
        catch (Exception e) { Log.Warn($"text resource '{path}' could not be read: {e.Message}"); }
        return null;
    }

    public void RegisterTexture(string path, Func<TextureData> build)
    {
        TextureFactories[path] = build;
        BuiltTextures.Remove(path);
    }

    public TextureData? Texture(string path)
    {
        if (BuiltTextures.TryGetValue(path, out var t)) return t;
        if (!TextureFactories.TryGetValue(path, out var f)) return null;
        try { t = f(); t.Name = path; }
        catch (Exception e) { Log.Error($"building texture '{path}' failed: {e}"); return null; }
        BuiltTextures[path] = t;
        return t;
    }

    /// <summary>Drops built templates and textures; they are built again when next asked for.</summary>
    public UnloadOperation UnloadUnused()
    {
        BuiltTemplates.Clear();
        BuiltTextures.Clear();
        GC.Collect();
        return new UnloadOperation(Runtime.Current?.Clock.FrameCount ?? 0);
    }

    /// <summary>Forgets every registration (tests).</summary>
    public void Clear()
    {
        TemplateFactories.Clear(); TemplateFolders.Clear(); BuiltTemplates.Clear(); Texts.Clear(); TextureFactories.Clear(); BuiltTextures.Clear();
    }
}

/// <summary>The current runtime's resources, for game code.</summary>
public static class Resources
{
    static ResourceStore S => Runtime.Current?.Resources ?? throw new InvalidOperationException("no runtime: resources belong to a running world");

    /// <summary>Folder searched for text files ("Texts/forest" → Texts/forest.txt) when none was registered.</summary>
    public static string? ContentRoot { get => S.ContentRoot; set => S.ContentRoot = value; }
    public static void RegisterTemplate(string path, Func<Entity> build) => S.RegisterTemplate(path, build);
    /// <summary>Registers every template under a folder at once (see <see cref="ResourceStore.RegisterTemplateFolder"/>).</summary>
    public static void RegisterTemplateFolder(string prefix, Func<string, bool> has, Func<string, Entity> build, Func<IEnumerable<string>> names)
        => S.RegisterTemplateFolder(prefix, has, build, names);
    public static bool HasTemplate(string path) => S.HasTemplate(path);
    /// <summary>The template at a path, or null (with a warning) when there is none.</summary>
    public static Entity? Template(string path) => S.Template(path);
    public static IEnumerable<string> TemplatePaths(string prefix = "") => S.TemplatePaths(prefix);
    public static void RegisterText(string path, string text) => S.RegisterText(path, text);
    /// <summary>A text resource by path, or null when missing.</summary>
    public static string? Text(string path) => S.Text(path);
    public static void RegisterTexture(string path, Func<TextureData> build) => S.RegisterTexture(path, build);
    public static TextureData? Texture(string path) => S.Texture(path);
    /// <summary>Drops built templates and textures; they are built again when next asked for.</summary>
    public static UnloadOperation UnloadUnused() => S.UnloadUnused();
}

/// <summary>Completes on the frame after it was asked for.</summary>
public sealed class UnloadOperation : IAwaitable
{
    readonly int _frame;
    internal UnloadOperation(int frame) => _frame = frame;
    public bool IsDone => Time.FrameCount > _frame;
}
