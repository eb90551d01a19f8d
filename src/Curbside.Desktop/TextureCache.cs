/*
 * Get and Target hand out GPU objects for engine-side keys, making them on first request and
 * stamping the entry with the caller's frame number. Sweep and ReleaseUnusedSince compare those
 * stamps with the frame they are given and free what has gone stale, so all callers must count
 * frames on one clock. The cache owns the handles: ask again each frame instead of keeping one,
 * since a changed texture, a sweep or Dispose can unload it.
 */
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>GPU copies of engine textures and render targets, re-uploaded on change and freed when unused.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry { public Texture2D Tex; public int Version; public int LastUsed; }
    sealed class TargetEntry { public RenderTexture2D Rt; public int LastUsed; }

    /// <summary>
    /// Both count frames. An entry last used at frame 100 goes at frame 720 (620 unused); one last
    /// used at 120 has exactly 600 then and stays until 960.
    /// </summary>
    const int SweepEvery = 240, KeepUnused = 600;

    /// <summary>
    /// Keys compare by identity, so two textures with equal pixels get separate copies.
    /// </summary>
    readonly Dictionary<TextureData, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTarget, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    readonly List<TextureData> _sweepT = new();
    readonly List<RenderTarget> _sweepR = new();

    /// <summary>Bytes of the cached textures' pixels kept on the CPU side, of their GL copies and of the render targets.</summary>
    public (long cpu, long gpu, long targets) Footprint()
    {
        long cpu = 0, gpu = 0, targets = 0;
        foreach (var (d, e) in _textures)
        {
            cpu += d.Pixels.Length;
            // A full mipmap chain adds about a third: 256 x 256 takes 262,144 bytes plain and
            // 349,525 with mipmaps. The cast to long comes first so the product cannot overflow an
            // int.
            gpu += (long)e.Tex.Width * e.Tex.Height * 4 * (e.Tex.Mipmaps > 1 ? 4 : 3) / 3;
        }
        foreach (var e in _targets.Values) targets += (long)e.Rt.Texture.Width * e.Rt.Texture.Height * 8;
        return (cpu, gpu, targets);
    }

    public int TextureCount => _textures.Count;
    public int TargetCount => _targets.Count;

    /// <summary>
    /// The mipmaps flag matters only when the texture is built anew; an entry whose version still
    /// matches is returned as it is, whatever the flag says.
    /// </summary>
    public Texture2D Get(TextureData data, int frame, bool mipmaps = true)
    {
        if (!_textures.TryGetValue(data, out var e))
        {
            // The lowest int stands for "not uploaded yet", so the version check below fails and
            // the first request uploads.
            e = new Entry { Version = int.MinValue };
            _textures[data] = e;
        }
        e.LastUsed = frame;
        if (e.Version != data.Version)
        {
            // Overwriting in place keeps the GL id but touches only the top level, so a mipmapped
            // texture is rebuilt instead, or its smaller levels would show the old picture.
            if (e.Tex.Id != 0 && e.Tex.Width == data.Width && e.Tex.Height == data.Height && e.Tex.Mipmaps <= 1)
            {
                fixed (byte* p = data.Pixels) Raylib.UpdateTexture(e.Tex, p);
            }
            else
            {
                if (e.Tex.Id != 0) Raylib.UnloadTexture(e.Tex);
                fixed (byte* p = data.Pixels)
                {
                    // The image only borrows the pinned pixels for the upload and must not be
                    // passed to UnloadImage, which would free managed memory.
                    var img = new Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Tex = Raylib.LoadTextureFromImage(img);
                }
                if (mipmaps && IsPow2(data.Width) && IsPow2(data.Height) && data.Width > 1)
                {
                    Raylib.GenTextureMipmaps(ref e.Tex);
                    Raylib.SetTextureFilter(e.Tex, TextureFilter.Trilinear);
                }
                else Raylib.SetTextureFilter(e.Tex, TextureFilter.Bilinear);
            }
            e.Version = data.Version;
        }
        return e.Tex;
    }

    /// <summary>The render texture of a target (made on first use).</summary>
    public RenderTexture2D Target(RenderTarget t, int frame)
    {
        if (!_targets.TryGetValue(t, out var e))
        {
            e = new TargetEntry { Rt = Raylib.LoadRenderTexture(t.Width, t.Height) };
            Raylib.SetTextureFilter(e.Rt.Texture, TextureFilter.Bilinear);
            _targets[t] = e;
        }
        e.LastUsed = frame;
        return e.Rt;
    }

    /// <summary>
    /// Neither creates the target nor refreshes its stamp, so looking one up here does not keep it
    /// from being swept.
    /// </summary>
    public bool TryTarget(RenderTarget t, out RenderTexture2D rt)
    {
        if (_targets.TryGetValue(t, out var e)) { rt = e.Rt; return true; }
        rt = default;
        return false;
    }

    public void Sweep(int frame)
    {
        if (frame % SweepEvery != 0) return;
        _sweepT.Clear();
        foreach (var kv in _textures) if (frame - kv.Value.LastUsed > KeepUnused) _sweepT.Add(kv.Key);
        foreach (var t in _sweepT) { Raylib.UnloadTexture(_textures[t].Tex); _textures.Remove(t); }
        _sweepR.Clear();
        // A target that is no longer alive goes at once, without the wait for age.
        foreach (var kv in _targets) if (!kv.Key.IsAlive || frame - kv.Value.LastUsed > KeepUnused) _sweepR.Add(kv.Key);
        foreach (var t in _sweepR) { Raylib.UnloadRenderTexture(_targets[t].Rt); _targets.Remove(t); }
        // the lists would otherwise keep the last keys, and through them what they belong to
        _sweepT.Clear(); _sweepR.Clear();
    }

    /// <summary>Frees textures and render targets not used since <paramref name="frame"/> (a new scene is in).</summary>
    public int ReleaseUnusedSince(int frame)
    {
        // The comparison is strict: whatever was used in the given frame itself stays.
        _sweepT.Clear();
        foreach (var kv in _textures) if (kv.Value.LastUsed < frame) _sweepT.Add(kv.Key);
        foreach (var t in _sweepT) { Raylib.UnloadTexture(_textures[t].Tex); _textures.Remove(t); }
        _sweepR.Clear();
        foreach (var kv in _targets) if (!kv.Key.IsAlive || kv.Value.LastUsed < frame) _sweepR.Add(kv.Key);
        foreach (var t in _sweepR) { Raylib.UnloadRenderTexture(_targets[t].Rt); _targets.Remove(t); }
        int n = _sweepT.Count + _sweepR.Count;
        _sweepT.Clear(); _sweepR.Clear();
        return n;
    }

    /// <summary>
    /// 64 &amp; 63 is 0 but 96 &amp; 95 is 64. Zero passes too, which is why Get also asks for a
    /// width above 1.
    /// </summary>
    static bool IsPow2(int v) => (v & (v - 1)) == 0;

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Tex);
        foreach (var e in _targets.Values) Raylib.UnloadRenderTexture(e.Rt);
        _textures.Clear(); _targets.Clear();
    }
}
