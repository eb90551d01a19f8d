using Curbside.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Curbside.Desktop;

/// <summary>Pictures of 3D texts, drawn once per text change and shown on a quad.</summary>
internal sealed class TextRenderer3D : IDisposable
{
    sealed class Entry { public Texture2D Tex; public int Version = -1; public int LastUsed; public float Aspect; }

    const int SweepEvery = 240, KeepUnused = 600;
    readonly Fonts _fonts;
    readonly Dictionary<Text3D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Text3D> _sweep = new();

    public TextRenderer3D(Fonts fonts) { _fonts = fonts; }

    public int Count => _entries.Count;

    public bool TryGet(Text3D t, int frame, out uint textureId, out float aspect)
    {
        if (!_entries.TryGetValue(t, out var e)) { e = new Entry(); _entries[t] = e; }
        e.LastUsed = frame;
        if (e.Version != t.Version)
        {
            // PERF: only when the text changes.
            if (e.Tex.Id != 0) Raylib.UnloadTexture(e.Tex);
            var img = Raylib.ImageTextEx(_fonts.Font, t.Text, Fonts.BaseSize, 2, Color.White);
            e.Tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(e.Tex, TextureFilter.Bilinear);
            e.Aspect = img.Height > 0 ? img.Width / (float)img.Height : 1;
            Raylib.UnloadImage(img);
            e.Version = t.Version;
        }
        textureId = e.Tex.Id;
        aspect = e.Aspect;
        return e.Tex.Id != 0;
    }

    public void Sweep(int frame)
    {
        if (frame % SweepEvery != 0) return;
        _sweep.Clear();
        foreach (var kv in _entries) if (frame - kv.Value.LastUsed > KeepUnused) _sweep.Add(kv.Key);
        foreach (var t in _sweep) { Raylib.UnloadTexture(_entries[t].Tex); _entries.Remove(t); }
        _sweep.Clear();
    }

    /// <summary>
    /// Frees the pictures of texts not drawn since <paramref name="frame"/>: a text is a component, so its key holds
    /// its object (and the scene around it) past the scene's end.
    /// </summary>
    public int ReleaseUnusedSince(int frame)
    {
        _sweep.Clear();
        foreach (var kv in _entries) if (kv.Value.LastUsed < frame) _sweep.Add(kv.Key);
        foreach (var t in _sweep) { if (_entries[t].Tex.Id != 0) Raylib.UnloadTexture(_entries[t].Tex); _entries.Remove(t); }
        int n = _sweep.Count;
        _sweep.Clear();
        return n;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Tex.Id != 0) Raylib.UnloadTexture(e.Tex);
        _entries.Clear();
    }
}
