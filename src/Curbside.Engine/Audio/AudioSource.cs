using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A sound in the world: a clip played once or looped, with volume, pitch and, when spatial, distance fade from
/// the listener. The play state lives here (time advances with unscaled time and pitch, a clip that does not
/// loop stops at its end), so the game behaves the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component, ITick
{
    float _volume = 1f;
    float _pitch = 1f;
    bool _playing;
    bool _paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0 : Mathx.Clamp01(value); }
    /// <summary>Playback speed and pitch (0.01..4).</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1 : Mathx.Clamp(value, 0.01f, 4f); }
    public bool Spatial { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public bool PlayOnEnable { get; set; }
    public bool Mute { get; set; }
    /// <summary>Keeps playing while the listener is paused (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; set; }
    /// <summary>Bumped on every Play, so the host restarts its voice even if it never saw the stop.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;

    protected internal override void Enabled()
    {
        Owner!.Audio.Sources.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void Disabled()
    {
        Owner!.Audio.Sources.Remove(this);
        _playing = false;
        _paused = false;
    }

    protected internal override void Cloned(Component original)
    {
        _playing = false; _paused = false; PlaybackTime = 0; PlayCount = 0;
    }

    public void Play()
    {
        _playing = Clip != null;
        _paused = false;
        PlaybackTime = 0;
        PlayCount++;
    }

    public void Stop() { _playing = false; _paused = false; PlaybackTime = 0; }

    public void Pause() { if (_playing) _paused = true; }

    public void UnPause() => _paused = false;

    /// <summary>Plays a clip over whatever this source plays, without changing its state.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        if (clip == null) return;
        (Owner ?? Runtime.Current)?.Audio.AddOneShot(new AudioWorld.OneShot(this, clip, Mathx.Clamp01(volume)));
    }

    // The world this source plays in; a source never brought alive reads as unpaused at full volume.
    AudioWorld? World => (Owner ?? Runtime.Current)?.Audio;
    bool ListenerPaused => World?.Paused ?? false;

    public void Tick()
    {
        if (!_playing || _paused || (ListenerPaused && !IgnoreListenerPause)) return;
        var clip = Clip;
        if (clip == null) { _playing = false; return; }
        if (!clip.IsReady)
        {
            if (clip.Error != null) _playing = false;
            return;
        }
        PlaybackTime += Time.RealDelta * _pitch;
        float len = clip.Length;
        if (len <= 0) return;   // unknown length: the host reports the end
        if (PlaybackTime >= len)
        {
            if (Loop) PlaybackTime %= len;
            else { _playing = false; PlaybackTime = 0; }
        }
    }

    /// <summary>The host reports that its voice ran out (clips whose length the engine could not read).</summary>
    public void ReportEnded() { if (!Loop) { _playing = false; PlaybackTime = 0; } }

    /// <summary>Gain heard at the listener: volume, master volume, mute, pause and distance.</summary>
    public float HeardVolume(Vector3 listener)
    {
        if (Mute || (ListenerPaused && !IgnoreListenerPause)) return 0;
        float g = _volume * (World?.MasterVolume ?? 1f);
        if (Spatial) g *= AudioWorld.Attenuation(Vector3.Distance(listener, Transform.Position), MinDistance, MaxDistance);
        return g;
    }

    /// <summary>Left-right balance -1..1 as heard by a listener facing <paramref name="listenerRight"/>'s normal.</summary>
    public float Pan(Vector3 listener, Vector3 listenerRight)
    {
        if (!Spatial) return 0;
        var d = Transform.Position - listener;
        float len = d.Length();
        return len < 1e-4f ? 0 : Mathx.Clamp(Vector3.Dot(d / len, listenerRight), -1, 1);
    }
}
