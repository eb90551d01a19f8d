using System.Buffers.Binary;

namespace Curbside.Engine;

/// <summary>
/// A sound: read from a file (MP3 or WAV) in the background, or synthesised in code as mono 16-bit samples.
/// <see cref="IsReady"/> turns true once the data is in; <see cref="Error"/> tells why a file clip never will be.
/// </summary>
public sealed class AudioClip
{
    public const int SynthRate = 22050;

    volatile bool _ready;

    public string Name { get; }
    public string? FilePath { get; }
    public bool IsReady => _ready;
    /// <summary>Length in seconds (0 until ready, or when a file's length could not be read).</summary>
    public float Length { get; private set; }
    /// <summary>Why a file clip failed to load, or null.</summary>
    public string? Error { get; private set; }
    /// <summary>The file's bytes for the host's decoder (file clips).</summary>
    public byte[]? FileData { get; private set; }
    /// <summary>"mp3", "wav", "ogg" for file clips.</summary>
    public string? Format { get; private set; }
    /// <summary>Mono 16-bit samples at <see cref="SampleRate"/> (synthesised clips).</summary>
    public short[]? Samples { get; private set; }
    public int SampleRate { get; private set; }
    public SynthKind? Synthesised { get; }

    AudioClip(string name, string? path, SynthKind? kind)
    {
        Name = name; FilePath = path; Synthesised = kind;
    }

    /// <summary>Starts reading a sound file; never blocks a frame and never throws for a bad file.</summary>
    public static AudioClip FromFile(string path)
    {
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path ?? ""), path, null);
        if (string.IsNullOrWhiteSpace(path)) { clip.Error = "no file path"; return clip; }
        Task.Run(() => clip.LoadFile());
        return clip;
    }

    /// <summary>Reads the file at once (tests and tools).</summary>
    public static AudioClip FromFileNow(string path)
    {
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path ?? ""), path, null);
        clip.LoadFile();
        return clip;
    }

    public static AudioClip Synth(string name, SynthKind kind)
    {
        var clip = new AudioClip(name, null, kind);
        clip.Samples = SynthSamples(kind);
        clip.SampleRate = SynthRate;
        clip.Length = clip.Samples.Length / (float)SynthRate;
        clip._ready = true;
        return clip;
    }

    /// <summary>A clip of mono 16-bit samples the game worked out itself (weather, ambience).</summary>
    public static AudioClip FromSamples(string name, short[] samples, int sampleRate = SynthRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"sound '{name}' has no samples", nameof(samples));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sound '{name}' needs a positive sample rate");
        var clip = new AudioClip(name, null, null) { Samples = samples, SampleRate = sampleRate };
        clip.Length = samples.Length / (float)sampleRate;
        clip._ready = true;
        return clip;
    }

    void LoadFile()
    {
        try
        {
            var bytes = File.ReadAllBytes(FilePath!);
            var ext = Path.GetExtension(FilePath!).TrimStart('.').ToLowerInvariant();
            float length;
            if (ext == "wav") length = WavLength(bytes);
            else if (ext == "mp3") length = Mp3Length(bytes);
            else if (ext == "ogg") length = 0;
            else throw new InvalidDataException($"'{ext}' is not a sound format the game plays (mp3, wav, ogg)");
            if (ext == "mp3" && length <= 0) throw new InvalidDataException("no MP3 audio frames found");
            FileData = bytes;
            Format = ext;
            Length = length;
            _ready = true;
        }
        catch (Exception e)
        {
            Error = e.Message;
            Log.Warn($"sound '{FilePath}' could not be loaded: {e.Message}");
        }
    }

    // ----- lengths from headers -----

    static float WavLength(byte[] b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A')
            throw new InvalidDataException("not a WAV file");
        int pos = 12, byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (size < 0) break;
            if (b[pos] == 'f' && b[pos + 1] == 'm' && b[pos + 2] == 't' && pos + 16 <= b.Length) byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 16));
            if (b[pos] == 'd' && b[pos + 1] == 'a' && b[pos + 2] == 't' && b[pos + 3] == 'a')
                return byteRate > 0 ? Math.Min(size, b.Length - pos - 8) / (float)byteRate : 0;
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("WAV file has no data");
    }

    static readonly int[] Mp3Bitrates1 = { 0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0 };
    static readonly int[] Mp3Bitrates2 = { 0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0 };
    static readonly int[] Mp3Rates = { 44100, 48000, 32000, 0 };

    /// <summary>Sums the durations of MPEG layer III frames (skipping an ID3v2 tag).</summary>
    internal static float Mp3Length(byte[] b)
    {
        int pos = 0;
        if (b.Length >= 10 && b[0] == 'I' && b[1] == 'D' && b[2] == '3')
            pos = 10 + ((b[6] & 0x7F) << 21 | (b[7] & 0x7F) << 14 | (b[8] & 0x7F) << 7 | (b[9] & 0x7F));
        double seconds = 0;
        int frames = 0;
        while (pos + 4 <= b.Length)
        {
            if (b[pos] != 0xFF || (b[pos + 1] & 0xE0) != 0xE0) { pos++; continue; }
            int version = (b[pos + 1] >> 3) & 3;      // 3 = MPEG1, 2 = MPEG2, 0 = MPEG2.5
            int layer = (b[pos + 1] >> 1) & 3;        // 1 = layer III
            int brIndex = b[pos + 2] >> 4, srIndex = (b[pos + 2] >> 2) & 3, padding = (b[pos + 2] >> 1) & 1;
            if (version == 1 || layer != 1 || brIndex == 0 || brIndex == 15 || srIndex == 3) { pos++; continue; }
            int rate = Mp3Rates[srIndex] >> (version == 3 ? 0 : version == 2 ? 1 : 2);
            int kbps = version == 3 ? Mp3Bitrates1[brIndex] : Mp3Bitrates2[brIndex];
            int samples = version == 3 ? 1152 : 576;
            int size = samples / 8 * kbps * 1000 / rate + padding;
            if (size < 4) { pos++; continue; }
            seconds += samples / (double)rate;
            frames++;
            pos += size;
        }
        return frames > 0 ? (float)seconds : 0;
    }

    // ----- synthesis -----

    static short[] SynthSamples(SynthKind kind)
    {
        int rate = SynthRate;
        switch (kind)
        {
            case SynthKind.EngineHum:
            {
                // One second of whole-hertz partials, so the loop joins without a click; pitch follows rpm at play time.
                var s = new short[rate];
                uint seed = 12345;
                for (int i = 0; i < s.Length; i++)
                {
                    double t = i / (double)rate;
                    double v = 0.55 * Math.Sin(Math.Tau * 50 * t) + 0.3 * Math.Sin(Math.Tau * 100 * t + 0.5)
                             + 0.18 * Math.Sin(Math.Tau * 150 * t + 1.1) + 0.1 * Math.Sin(Math.Tau * 200 * t + 2.0);
                    v *= 0.8 + 0.2 * Math.Sin(Math.Tau * 25 * t);   // firing pulses
                    seed = seed * 1664525 + 1013904223;
                    v += ((seed >> 9) / 8388608.0 - 1) * 0.05;
                    s[i] = ToSample(v * 0.7);
                }
                return s;
            }
            case SynthKind.Horn:
            {
                var s = new short[rate / 2];
                for (int i = 0; i < s.Length; i++)
                {
                    double t = i / (double)rate;
                    double v = Square(420 * t) * 0.5 + Square(520 * t) * 0.5;
                    s[i] = ToSample(v * 0.45);
                }
                return s;
            }
            case SynthKind.Click:
            {
                var s = new short[rate / 40];
                uint seed = 777;
                for (int i = 0; i < s.Length; i++)
                {
                    seed = seed * 1664525 + 1013904223;
                    double env = Math.Exp(-i / (rate * 0.004));
                    s[i] = ToSample(((seed >> 9) / 8388608.0 - 1) * env * 0.8);
                }
                return s;
            }
            default:
            {
                var s = new short[rate / 25];
                for (int i = 0; i < s.Length; i++)
                {
                    double t = i / (double)rate;
                    s[i] = ToSample(Math.Sin(Math.Tau * 1800 * t) * Math.Exp(-t / 0.008) * 0.7);
                }
                return s;
            }
        }
    }

    static double Square(double phase) => phase - Math.Floor(phase) < 0.5 ? 1 : -1;
    static short ToSample(double v) => (short)Math.Clamp(v * 32767, -32767, 32767);

    public override string ToString() => $"AudioClip({Name})";
}
