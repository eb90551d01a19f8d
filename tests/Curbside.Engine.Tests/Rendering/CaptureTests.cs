/*
 * Checks PNG coding, the screen capture queue and image effect passes without a window. Capture
 * requests wait as paths until the test, acting as the host, takes them and fulfils them with a
 * generated picture; the Saved and Failed events then report the outcome for each path. The effect
 * test puts a delegate into the host to record which passes reach it. Both classes go through the
 * static Runtime.Current, so a Runtime is created before anything else is used and shut down at
 * the end.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Rendering;

public sealed class CaptureTests : IDisposable
{
    /// <summary>
    /// The GUID keeps the folders of different cases and parallel runs apart.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-capture-" + Guid.NewGuid().ToString("N"));

    readonly Runtime _rt = new();

    public CaptureTests() { Directory.CreateDirectory(_dir); Log.ToConsole = false; }

    public void Dispose()
    {
        _rt.Shutdown();
        // A file still held open leaves the folder behind instead of failing a test that has
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Channels follow different formulas, so swapped axes or channels change the result: pixel (4,
    /// 2) is 160, 120, 6, 204. The byte casts wrap in wider pictures: x = 7 gives 280, stored as
    /// 24.
    /// </summary>
    static TextureData Picture(int w, int h)
    {
        var t = new TextureData(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, (byte)(x * 40), (byte)(y * 60), (byte)(x ^ y), (byte)(200 + x));
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PngRoundTripsPixels(bool alpha)
    {
        var pic = Picture(5, 3);
        var back = Png.Decode(Png.Encode(pic, alpha));
        Assert.Equal(5, back.Width);
        Assert.Equal(3, back.Height);
        // Four bytes per pixel, with alpha last. A file written without alpha must decode as
        // opaque, 255.
        for (int i = 0; i < pic.Pixels.Length; i += 4)
        {
            Assert.Equal(pic.Pixels[i], back.Pixels[i]);
            Assert.Equal(pic.Pixels[i + 2], back.Pixels[i + 2]);
            Assert.Equal(alpha ? pic.Pixels[i + 3] : 255, back.Pixels[i + 3]);
        }
    }

    [Fact]
    public void BrokenPngFilesAreRefusedWithAClearError()
    {
        var good = Png.Encode(Picture(8, 8));
        Assert.Throws<InvalidDataException>(() => Png.Decode(new byte[] { 1, 2, 3 }));
        Assert.Throws<InvalidDataException>(() => Png.Decode(good[..(good.Length / 2)]));
        var badSize = (byte[])good.Clone();
        // Byte 16 is the highest byte of the big-endian width, after 8 bytes of signature, 4 of
        // chunk length and 4 of chunk type. The width becomes 0x7F000008, over two billion.
        badSize[16] = 0x7F;   // width far too large
        Assert.Throws<InvalidDataException>(() => Png.Decode(badSize));
    }

    [Fact]
    public void RequestsWaitForTheHostAndReportWhereTheyWentOrWhyNot()
    {
        var saved = new List<string>();
        var failed = new List<string>();
        Action<string> s = saved.Add, f = failed.Add;
        Runtime.Current!.Render.Capture.Saved += s;
        Runtime.Current!.Render.Capture.Failed += f;
        try
        {
            var good = Path.Combine(_dir, "shots", "a.png");
            var blocker = Path.Combine(_dir, "file");
            File.WriteAllText(blocker, "not a folder");
            // A folder cannot be made beneath an ordinary file, so saving here must fail. The good
            // path only lacks its "shots" folder, which Fulfil has to create.
            var bad = Path.Combine(blocker, "b.png");
            Runtime.Current!.Render.Capture.Request(good);
            Runtime.Current!.Render.Capture.Request(bad);
            Assert.True(Runtime.Current!.Render.Capture.Pending);
            Assert.Null(Runtime.Current!.Host.ReadScreen?.Invoke());   // headless: nothing drawn

            var taken = new List<string>();
            // Taking moves the waiting paths into the list, so Pending drops to false before any
            // file is written.
            Assert.True(Runtime.Current!.Render.Capture.TakePending(taken));
            Assert.False(Runtime.Current!.Render.Capture.Pending);
            var shot = Picture(4, 4);
            Runtime.Current!.Render.Capture.Fulfil(shot, taken);
            Assert.Equal(new[] { good }, saved);
            Assert.Equal(new[] { bad }, failed);
            Assert.Equal(4, Png.Load(good).Width);
            Assert.Same(shot, Runtime.Current!.Render.Capture.LastCapture);
            Assert.Throws<ArgumentException>(() => Runtime.Current!.Render.Capture.Request(" "));
        }
        finally
        {
            Runtime.Current!.Render.Capture.Saved -= s;
            Runtime.Current!.Render.Capture.Failed -= f;
        }
    }
}

public sealed class ImageEffectTests
{
    [Fact]
    public void PassesNeedAWindowAndTwoDifferentLiveTargets()
    {
        var rt = new Runtime();
        var a = new RenderTarget("fx-a", 8, 8);
        var b = new RenderTarget("fx-b", 8, 8);
        try
        {
            Assert.False(ImageEffects.Blit(a, b, ImageEffect.BlurHorizontal));   // headless: nothing to draw with
            // This throws although there is no window, so the check for identical targets comes
            // before the one for a host that can draw.
            Assert.Throws<ArgumentException>(() => ImageEffects.Blit(a, a, ImageEffect.Copy));
            var calls = new List<ImageEffect>();
            Runtime.Current!.Host.Blit = (s, d, fx, p, c, second) => calls.Add(fx);
            Assert.True(ImageEffects.Blit(a, b, ImageEffect.Composite, second: a));
            // The finally block releases b again, so Release has to bear a second call.
            b.Release();
            Assert.False(ImageEffects.Blit(a, b, ImageEffect.Copy));
            // The pass to the released target returned false without reaching the host, so only
            // the first one is recorded.
            Assert.Equal(new[] { ImageEffect.Composite }, calls);
        }
        finally { a.Release(); b.Release(); rt.Shutdown(); }
    }
}
