namespace Curbside.Game.Tests.Music;

/// <summary>
/// A folder of small real MP3 files made on the spot: silent MPEG-1 layer III frames (128 kbit/s, 44.1 kHz, mono),
/// each a valid header with zeroed side information, which decoders play as silence.
/// </summary>
public sealed class Mp3Fixture : IDisposable
{
    public string Folder { get; }

    public Mp3Fixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "curbside-music-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// <summary>Frame length at 128 kbit/s and 44.1 kHz without padding: 144 × 128000 / 44100.</summary>
    public const int FrameBytes = 417;
    /// <summary>Samples per layer III frame.</summary>
    public const int FrameSamples = 1152;

    public static byte[] Frames(int count)
    {
        var bytes = new byte[count * FrameBytes];
        for (int i = 0; i < count; i++)
        {
            int at = i * FrameBytes;
            bytes[at] = 0xFF;
            bytes[at + 1] = 0xFB;         // MPEG-1, layer III, no CRC
            bytes[at + 2] = 0x90;         // 128 kbit/s, 44.1 kHz, no padding
            bytes[at + 3] = 0xC0;         // mono
        }
        return bytes;
    }

    /// <summary>Writes a song of <paramref name="frames"/> frames at a path relative to the folder; returns its full path.</summary>
    public string Song(string relative, int frames = 20)
    {
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Frames(frames));
        return path;
    }

    public string Other(string relative, string text = "not a song")
    {
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
