/*
 * Checks clip loading, play state and loudness through a headless host, so time moves only when a
 * test runs frames of 0.1 s. xUnit builds a new instance for each test case, which gives each its
 * own runtime and its own temporary folder; Dispose takes both down. Most tests make sources
 * through one helper, run some frames and read the state back. The clips are synthesized, built
 * from samples, or written as small files by the test itself.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Audio;

/// <summary>Without a sound device the audio model keeps the play state the game reads back.</summary>
public sealed class AudioTests : IDisposable
{
    readonly Fixture _f = new(frameTime: 0.1f);
    /// <summary>
    /// The random part keeps test cases that run side by side out of each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-audio-" + Guid.NewGuid().ToString("N"));

    public AudioTests() { Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        // The runtime goes first, so that it is down before the folder is deleted. A file that is
        // still held then raises an IOException, which is swallowed: a leftover temporary folder
        // should not fail a test.
        _f.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = _f.Scene.Create("speaker").Add<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void AClipPlaysForItsLengthTimesPitchOrLoops()
    {
        var horn = AudioClip.Synth("horn", SynthKind.Horn);   // half a second
        Assert.True(horn.IsReady);
        Assert.Equal(0.5f, horn.Length, 3);
        var once = Source(horn);
        var fast = Source(horn);
        fast.Pitch = 2;
        var loop = Source(horn, loop: true);
        once.Play(); fast.Play(); loop.Play();
        // At 0.3 s the normal source is still inside its 0.5 s, while the one at double pitch has
        // gone through 0.6 s of sound and stopped.
        _f.Host.Run(3);
        Assert.True(once.IsPlaying);
        Assert.False(fast.IsPlaying);
        // At 0.6 s the normal source is past its end too; only looping keeps a source playing.
        _f.Host.Run(3);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void PausesHoldThePlaceAndTheListenerPausesEveryone()
    {
        var hum = Source(AudioClip.Synth("engine", SynthKind.EngineHum));
        var menu = Source(AudioClip.Synth("click", SynthKind.EngineHum));
        menu.IgnoreListenerPause = true;
        hum.Play(); menu.Play();
        _f.Host.Run(2);
        AudioListener.Paused = true;
        // Read after the pause is set and before any frame runs, so it is the place the source
        // must hold through both kinds of pause.
        float t = hum.PlaybackTime;
        _f.Host.Run(3);
        Assert.Equal(t, hum.PlaybackTime);
        // The source that ignores the listener's pause has run five frames by now, against two for
        // the other.
        Assert.True(menu.PlaybackTime > t);
        // A source held by the listener is silent even at distance zero.
        Assert.Equal(0, hum.HeardVolume(Vector3.Zero));
        AudioListener.Paused = false;
        // The listener is running again, so from here only the source's own pause can hold it.
        hum.Pause();
        Assert.False(hum.IsPlaying);
        _f.Host.Run(2);
        Assert.Equal(t, hum.PlaybackTime);
        hum.UnPause();
        _f.Host.Run(1);
        Assert.True(hum.IsPlaying && hum.PlaybackTime > t);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(20f, 0.1f)]
    [InlineData(600f, 0f)]
    public void SpatialSourcesFadeWithDistance(float distance, float expected)
    {
        // Full volume up to the minimum distance of 2, then minimum over distance, so 4 gives 2/4
        // = 0.5 and 20 gives 0.1. Past the maximum of 500 it is silent.
        Assert.Equal(expected, AudioWorld.Attenuation(distance, 2f, 500f), 3);
    }

    [Fact]
    public void HeardVolumeCombinesVolumeMasterMuteAndDistance()
    {
        var s = Source(AudioClip.Synth("tick", SynthKind.Tick));
        s.Spatial = true; s.MinDistance = 1; s.Volume = 0.5f;
        s.Transform.Position = new Vector3(4, 0, 0);
        AudioListener.MasterVolume = 0.8f;
        // The last factor is the distance fade, minimum 1 over distance 4, which makes 0.1 in all.
        Assert.Equal(0.5f * 0.8f * 0.25f, s.HeardVolume(Vector3.Zero), 4);
        // The second argument is the listener's right-hand direction. The source lies exactly
        // along it, so the pan is fully right.
        Assert.Equal(1f, s.Pan(Vector3.Zero, Vector3.UnitX), 3);
        s.Mute = true;
        Assert.Equal(0, s.HeardVolume(Vector3.Zero));
        // Both setters clamp to the range 0 to 1 and do not throw.
        s.Volume = 7; AudioListener.MasterVolume = -1;
        Assert.Equal(1, s.Volume);
        Assert.Equal(0, AudioListener.MasterVolume);
    }

    [Fact]
    public void MissingAndBrokenFilesNeverBecomeReadyAndDoNotStopTheGame()
    {
        // Three ways to fail: no file, eight bytes that hold no MP3 frame, and a file type that is
        // not audio. Each must come back as a clip with Error set, not as an exception.
        var missing = AudioClip.FromFileNow(Path.Combine(_dir, "nope.mp3"));
        var junk = Path.Combine(_dir, "junk.mp3");
        File.WriteAllBytes(junk, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var broken = AudioClip.FromFileNow(junk);
        var txt = Path.Combine(_dir, "song.txt");
        File.WriteAllText(txt, "la la");
        var wrongKind = AudioClip.FromFileNow(txt);
        foreach (var c in new[] { missing, broken, wrongKind })
        {
            Assert.False(c.IsReady);
            Assert.NotNull(c.Error);
        }
        var s = Source(missing);
        // Playing a clip that never became ready is allowed and leaves the source stopped.
        s.Play();
        _f.Host.Run(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Mp3AndWavLengthsComeFromTheirHeaders()
    {
        // Two seconds of MPEG-1 layer III at 128 kbit/s, 44.1 kHz: 1152 samples a frame, 417 bytes a frame, behind an ID3 tag.
        int frames = (int)Math.Ceiling(2 * 44100 / 1152.0);
        // A ten-byte tag header whose last byte gives the size of the body, ten zero bytes added
        // next. The reader has to skip all 20 bytes to reach the first frame.
        var mp3 = new List<byte> { (byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0, 0, 0, 10 };
        mp3.AddRange(new byte[10]);
        for (int i = 0; i < frames; i++)
        {
            var frame = new byte[417];
            frame[0] = 0xFF; frame[1] = 0xFB; frame[2] = 0x90; frame[3] = 0x64;
            mp3.AddRange(frame);
        }
        var path = Path.Combine(_dir, "song.mp3");
        File.WriteAllBytes(path, mp3.ToArray());
        var clip = AudioClip.FromFile(path);
        // FromFile may return before the clip is loaded, so this waits up to five seconds for
        // either outcome; on failure the next assert shows the clip's error.
        SpinWait.SpinUntil(() => clip.IsReady || clip.Error != null, 5000);
        Assert.True(clip.IsReady, clip.Error);
        Assert.Equal(frames * 1152 / 44100f, clip.Length, 3);
        Assert.Equal("mp3", clip.Format);

        // One second of 16-bit mono at 8 kHz.
        var wav = new MemoryStream();
        var w = new BinaryWriter(wav);
        // The RIFF size counts what follows it: 36 bytes of headers plus 16000 of samples.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + 16000); w.Write("WAVE"u8.ToArray());
        // In order: chunk size, PCM format, one channel, 8000 samples a second, 16000 bytes a
        // second, 2 bytes a sample, 16 bits. 16000 data bytes at that rate make one second.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(16000); w.Write(new byte[16000]);
        var wavPath = Path.Combine(_dir, "beep.wav");
        File.WriteAllBytes(wavPath, wav.ToArray());
        Assert.Equal(1f, AudioClip.FromFileNow(wavPath).Length, 3);
    }

    [Fact]
    public void EngineHumLoopsWithoutAJump()
    {
        var hum = AudioClip.Synth("engine", SynthKind.EngineHum);
        var s = hum.Samples!;
        // The end runs into the start as smoothly as any two neighbouring samples.
        int maxStep = 0;
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        // Looping puts the first sample right after the last, so that step may be no larger than
        // the largest one inside the clip; a larger one could be heard as a click.
        Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep);
    }

    [Fact]
    public void OneShotsQueueForTheHostWithoutChangingTheSource()
    {
        var s = Source(AudioClip.Synth("engine", SynthKind.EngineHum));
        var click = AudioClip.Synth("click", SynthKind.Click);
        s.PlayOneShot(click, 0.5f);
        Assert.False(s.IsPlaying);
        var shots = new List<AudioWorld.OneShot>();
        // Taking the shots also empties the queue, so the second call below finds none and a shot
        // is not played twice.
        Runtime.Current!.Audio.TakeOneShots(shots);
        Assert.Single(shots);
        Assert.Same(click, shots[0].Clip);
        Assert.Equal(0.5f, shots[0].Volume);
        shots.Clear();
        Runtime.Current!.Audio.TakeOneShots(shots);
        Assert.Empty(shots);
    }

    [Fact]
    public void ASampleClipIsReadyAtOnceWithItsLengthAndRefusesNoSamplesOrNoRate()
    {
        // No rate is given here, so SynthRate applies and half that many samples last 0.5 s.
        var clip = AudioClip.FromSamples("hiss", new short[AudioClip.SynthRate / 2]);
        Assert.True(clip.IsReady);
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal(AudioClip.SynthRate, clip.SampleRate);
        Assert.Equal(1f, AudioClip.FromSamples("fast", new short[44100], 44100).Length, 4);
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("empty", Array.Empty<short>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("still", new short[10], 0));
    }
}
