/*
 * Mirrors the engine's audio sources onto raylib sounds and music streams, once per call to Pump.
 * UpdateVoices marks all voices unseen, updates the one belonging to each source, releases those
 * whose source did not turn up, then starts new one-shots and collects finished ones. Long encoded
 * clips go through UpdateStream, the others through TryAlias, which decodes a clip once and hands
 * out aliases of it. Aliases share the decoded data and go back to their clip's spare list, so
 * they must be unloaded before it. ReleaseUnused drops decoded clips that are idle, and Dispose
 * closes the device after the sounds are freed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Curbside.Engine;
using Raylib_cs;
using Camera = Curbside.Engine.Camera;

namespace Curbside.Desktop;

/// <summary>
/// Plays the engine's audio state through raylib: one voice (a sound alias) per playing source, volume from
/// distance and master volume, pitch, pan, loops restarted, one-shots on spare voices. With no sound device it
/// does nothing: the engine's model keeps the state and the game cannot tell.
/// </summary>
internal sealed unsafe class AudioBridge : IDisposable
{
    /// <summary>
    /// PlayCount holds the last play request acted on. It starts at -1, so a new voice takes any
    /// other count from its source as a fresh play.
    /// </summary>
    sealed class Voice { public Sound Sound; public AudioClip? Clip; public int PlayCount = -1; public bool Seen; public bool Paused; }
    /// <summary>
    /// Base owns the decoded samples and Spare holds idle aliases of it. Failed is remembered so
    /// that a bad clip is not decoded again on every update.
    /// </summary>
    sealed class ClipSound { public Sound Base; public bool Failed; public readonly List<Sound> Spare = new(); }
    // Long file clips (songs) stream from their encoded bytes instead of being decoded whole.
    sealed class StreamVoice { public Music Music; public void* Data; public AudioClip? Clip; public int PlayCount = -1; public bool Seen; public bool Paused; }
    /// <summary>
    /// In the clip's length units, compared strictly: a clip of exactly 12 is decoded whole. Clips
    /// without encoded bytes are never streamed.
    /// </summary>
    const float StreamLongerThan = 12f;

    /// <summary>
    /// Keys are compared by reference, so each source object has its own voice whatever its Equals
    /// says.
    /// </summary>
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, StreamVoice> _streams = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Clips that failed to open as a stream. UpdateVoices no longer streams a clip listed here and
    /// takes the alias path for it.
    /// </summary>
    readonly HashSet<AudioClip> _badStreams = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> _gone = new();
    readonly List<AudioWorld.OneShot> _shots = new();
    /// <summary>
    /// The owner is kept beside the alias so that a finished one-shot can go back to the right
    /// spare list, and so that ReleaseUnused sees the clip as busy.
    /// </summary>
    readonly List<(Sound sound, ClipSound owner)> _playingShots = new();
    public bool Enabled { get; }
    /// <summary>Decoded clips held now.</summary>
    public int ClipCount => _clips.Count;

    readonly AudioWorld _world;

    public AudioBridge(AudioWorld world)
    {
        _world = world;
        // Has to come before the device is opened, as the probing is what prints the errors.
        QuietAlsa();
        try
        {
            Raylib.InitAudioDevice();
            Enabled = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Log.Warn($"sound is off: the audio device could not be opened ({e.Message})");
            Enabled = false;
            return;
        }
        if (!Enabled) Log.Warn("sound is off: no audio device");
        _world.HasDevice = Enabled;
    }

    /// <summary>
    /// Without a sound card the ALSA library prints a screenful of errors while the device is probed; the one line
    /// we log says it all, so its error printer is replaced by one that prints nothing.
    /// </summary>
    static void QuietAlsa()
    {
        // The library handle is deliberately left open: the handler is set inside the loaded
        // library and would be lost if it were unloaded.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        try
        {
            var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)NativeLibrary.GetExport(lib, "snd_lib_error_set_handler");
            set(&IgnoreAlsaError);
        }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Called from native code through a function pointer, so it must stay static and let no
    /// exception out. It declares the five fixed parameters and ignores the variadic ones after
    /// them.
    /// </summary>
    [UnmanagedCallersOnly]
    static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    /// <summary>
    /// Without a device the queued one-shots are still taken and thrown away, so they do not pile
    /// up in the world. An exception ends this update alone: it is logged and the next call tries
    /// again.
    /// </summary>
    public void Pump()
    {
        if (!Enabled) { _shots.Clear(); _world.TakeOneShots(_shots); _shots.Clear(); return; }
        try { UpdateVoices(); }
        catch (Exception e) { Log.Error($"audio update failed: {e.Message}"); }
    }

    void UpdateVoices()
    {
        Raylib.SetMasterVolume(1f);   // master volume is applied per voice with the distance gain
        var (listener, right) = ListenerPose();
        // Whatever is still unseen after the loop over the sources belongs to a source that has
        // gone or has changed between voice and stream, and is released below.
        foreach (var v in _voices.Values) v.Seen = false;
        foreach (var v in _streams.Values) v.Seen = false;
        var set = _world.Sources;
        for (int i = 0; i < set.Count; i++)
        {
            var src = set[i];
            var clip = src.Clip;
            // A source that moves from a short clip to a streamed one leaves its old voice unseen,
            // so the sweep below returns that alias.
            if (clip != null && clip.IsReady && clip.FileData != null && clip.Length > StreamLongerThan && !_badStreams.Contains(clip))
            {
                UpdateStream(src, clip, listener, right);
                continue;
            }
            _voices.TryGetValue(src, out var voice);
            if (voice != null) voice.Seen = true;
            bool wantPlay = src.IsPlaying && clip != null && clip.IsReady;
            bool pausedByListener = _world.Paused && !src.IgnoreListenerPause;
            // A stopped source keeps its voice, already marked seen, so the next play can reuse
            // it.
            if (!wantPlay && !src.IsPaused)
            {
                if (voice != null && Raylib.IsSoundPlaying(voice.Sound)) Raylib.StopSound(voice.Sound);
                continue;
            }
            if (clip == null || !clip.IsReady) continue;
            // An alias is tied to one clip's samples, so a new clip needs another alias; the old
            // one goes back to its own clip.
            if (voice == null || voice.Clip != clip)
            {
                if (voice != null) ReleaseVoice(voice);
                if (!TryAlias(clip, out var s)) continue;
                voice = new Voice { Sound = s, Clip = clip, Seen = true };
                _voices[src] = voice;
            }
            bool hold = src.IsPaused || pausedByListener;
            // Gain is source volume times master volume times distance attenuation: 0.5 * 0.8 *
            // 0.5 gives 0.2. Sources that are not spatial use 1 for the last factor.
            Raylib.SetSoundVolume(voice.Sound, src.Mute ? 0 : src.Volume * _world.MasterVolume *
                (src.Spatial ? AudioWorld.Attenuation(Vector3.Distance(listener, src.Transform.Position), src.MinDistance, src.MaxDistance) : 1));
            Raylib.SetSoundPitch(voice.Sound, src.Pitch);
            // Maps a source pan of -1, 0 and 1 to 1, 0.5 and 0, where 0.5 is raylib's centre.
            Raylib.SetSoundPan(voice.Sound, 0.5f - src.Pan(listener, right) * 0.5f);
            if (hold)
            {
                // A source held before its sound ever started is not marked paused; its PlayCount
                // still differs, so it starts when the hold ends.
                if (!voice.Paused && Raylib.IsSoundPlaying(voice.Sound)) { Raylib.PauseSound(voice.Sound); voice.Paused = true; }
                // Skips the end check below, because raylib reports a paused sound as not playing
                // and it would be taken for finished.
                continue;
            }
            if (voice.Paused) { Raylib.ResumeSound(voice.Sound); voice.Paused = false; }
            // A changed count means play was called again, so the sound starts over even if it is
            // still running.
            if (voice.PlayCount != src.PlayCount)
            {
                voice.PlayCount = src.PlayCount;
                Raylib.PlaySound(voice.Sound);
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                // Aliases do not loop by themselves: a looping sound is started again on the first
                // update that finds it finished. Others tell their source they ended.
                if (src.Loop) Raylib.PlaySound(voice.Sound);
                else src.ReportEnded();
            }
        }
        _gone.Clear();
        foreach (var kv in _voices) if (!kv.Value.Seen) _gone.Add(kv.Key);
        // The alias is stopped and put among the spares, not unloaded, so the next play of that
        // clip costs no new one.
        foreach (var s in _gone) { ReleaseVoice(_voices[s]); _voices.Remove(s); }
        _gone.Clear();
        foreach (var kv in _streams) if (!kv.Value.Seen) _gone.Add(kv.Key);
        foreach (var s in _gone) { FreeStream(_streams[s]); _streams.Remove(s); }
        _gone.Clear();

        _shots.Clear();
        _world.TakeOneShots(_shots);
        foreach (var shot in _shots)
        {
            // Reads as not ready, or paused with a source that does not ignore the pause. Such a
            // shot is dropped, not kept for later.
            if (!shot.Clip.IsReady || _world.Paused && !shot.Source.IgnoreListenerPause) continue;
            if (!TryAlias(shot.Clip, out var s)) continue;
            var cs = _clips[shot.Clip];
            // Set once at the start: a one-shot does not follow later changes in volume or
            // distance.
            float gain = shot.Volume * shot.Source.Volume * _world.MasterVolume;
            if (shot.Source.Spatial) gain *= AudioWorld.Attenuation(Vector3.Distance(listener, shot.Source.Transform.Position), shot.Source.MinDistance, shot.Source.MaxDistance);
            Raylib.SetSoundVolume(s, gain);
            Raylib.SetSoundPitch(s, shot.Source.Pitch);
            Raylib.PlaySound(s);
            _playingShots.Add((s, cs));
        }
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _playingShots.Count - 1; i >= 0; i--)
        {
            var (s, owner) = _playingShots[i];
            if (Raylib.IsSoundPlaying(s)) continue;
            owner.Spare.Add(s);
            _playingShots.RemoveAt(i);
        }
    }

    /// <summary>
    /// Keeps at most one open stream per source. Returning before Seen is set leaves nothing in the
    /// map for the sweep to free.
    /// </summary>
    void UpdateStream(AudioSource src, AudioClip clip, Vector3 listener, Vector3 right)
    {
        if (!_streams.TryGetValue(src, out var sv) || sv.Clip != clip)
        {
            if (sv != null) FreeStream(sv);
            _streams.Remove(src);
            // A stream is opened only for a source that is playing, so idle songs hold no
            // unmanaged memory.
            if (!src.IsPlaying) return;
            sv = OpenStream(clip);
            if (sv == null) { _badStreams.Add(clip); return; }
            _streams[src] = sv;
        }
        sv.Seen = true;
        var m = sv.Music;
        // A stopped stream stays open and is marked seen, ready for the next play.
        if (!src.IsPlaying && !src.IsPaused)
        {
            if (Raylib.IsMusicStreamPlaying(m)) Raylib.StopMusicStream(m);
            return;
        }
        m.Looping = src.Loop;
        // Music is a struct, so the looping flag was changed on a copy and must be stored back for
        // later updates.
        sv.Music = m;
        Raylib.SetMusicVolume(m, src.Mute ? 0 : src.Volume * _world.MasterVolume *
            (src.Spatial ? AudioWorld.Attenuation(Vector3.Distance(listener, src.Transform.Position), src.MinDistance, src.MaxDistance) : 1));
        Raylib.SetMusicPitch(m, src.Pitch);
        Raylib.SetMusicPan(m, 0.5f - src.Pan(listener, right) * 0.5f);
        bool hold = src.IsPaused || (_world.Paused && !src.IgnoreListenerPause);
        if (hold)
        {
            if (!sv.Paused) { Raylib.PauseMusicStream(m); sv.Paused = true; }
            return;
        }
        if (sv.Paused) { Raylib.ResumeMusicStream(m); sv.Paused = false; }
        // Stopping first rewinds the stream, so a repeated play starts from the beginning instead
        // of carrying on.
        if (sv.PlayCount != src.PlayCount) { sv.PlayCount = src.PlayCount; Raylib.StopMusicStream(m); Raylib.PlayMusicStream(m); }
        else if (!Raylib.IsMusicStreamPlaying(m)) { src.ReportEnded(); return; }
        // Refills the stream's buffers. This has to happen regularly while a song plays, so long
        // gaps between calls to Pump would break up the sound.
        Raylib.UpdateMusicStream(m);
    }

    StreamVoice? OpenStream(AudioClip clip)
    {
        var bytes = clip.FileData!;
        // raylib reads the encoded bytes while it plays: they live in unmanaged memory until the stream is freed.
        void* data = NativeMemory.Alloc((nuint)bytes.Length);
        fixed (byte* p = bytes) Buffer.MemoryCopy(p, data, bytes.Length, bytes.Length);
        // raylib expects a zero-terminated extension with its dot: "ogg" becomes ".ogg" plus a
        // zero byte.
        var type = System.Text.Encoding.ASCII.GetBytes("." + clip.Format + "\0");
        Music m;
        fixed (byte* t = type) m = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)data, bytes.Length);
        // No StreamVoice will own the copied bytes in this case, so they are freed here.
        if (!Raylib.IsMusicValid(m))
        {
            NativeMemory.Free(data);
            Log.Warn($"sound '{clip.Name}' could not be opened as a stream; it stays silent");
            return null;
        }
        return new StreamVoice { Music = m, Data = data, Clip = clip };
    }

    static void FreeStream(StreamVoice sv)
    {
        // The order matters: the stream reads from Data until it is unloaded, so the memory is
        // freed last.
        Raylib.StopMusicStream(sv.Music);
        Raylib.UnloadMusicStream(sv.Music);
        NativeMemory.Free(sv.Data);
        sv.Data = null;
    }

    (Vector3 pos, Vector3 right) ListenerPose()
    {
        // An active listener comes first, then the main camera, then the origin with +X as right,
        // so there is a pose even in an empty scene.
        var l = _world.Listener;
        if (l != null && l.ActiveAndEnabled) return (l.Transform.Position, l.Transform.Right);
        var cam = Camera.Main;
        if (cam != null) return (cam.Transform.Position, cam.Transform.Right);
        return (Vector3.Zero, Vector3.UnitX);
    }

    /// <summary>A voice for a clip: a spare alias, or a new alias of the clip's decoded sound.</summary>
    bool TryAlias(AudioClip clip, out Sound sound)
    {
        sound = default;
        if (!_clips.TryGetValue(clip, out var cs))
        {
            cs = new ClipSound();
            // Stored before decoding, so a failure is remembered too and later calls return false
            // at once.
            _clips[clip] = cs;
            try { cs.Base = Decode(clip); cs.Failed = !Raylib.IsSoundValid(cs.Base); }
            catch (Exception e) { cs.Failed = true; Log.Warn($"sound '{clip.Name}' could not be decoded: {e.Message}"); }
            if (cs.Failed) Log.Warn($"sound '{clip.Name}' could not be decoded; it stays silent");
        }
        if (cs.Failed) return false;
        if (cs.Spare.Count > 0) { sound = cs.Spare[^1]; cs.Spare.RemoveAt(cs.Spare.Count - 1); return true; }
        // An alias has its own playback state over the shared samples, which lets one clip sound
        // several times at once.
        sound = Raylib.LoadSoundAlias(cs.Base);
        return true;
    }

    static Sound Decode(AudioClip clip)
    {
        if (clip.Samples != null)
        {
            fixed (short* p = clip.Samples)
            {
                // Raw samples are taken as 16-bit mono, so the array length is also the frame
                // count. raylib copies them while loading, so the pin can end on return.
                var w = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                return Raylib.LoadSoundFromWave(w);
            }
        }
        // A default sound fails the validity check in TryAlias, which marks the clip as failed.
        if (clip.FileData == null || clip.Format == null) return default;
        var wave = Raylib.LoadWaveFromMemory("." + clip.Format, clip.FileData);
        if (wave.SampleCount == 0) return default;
        var s = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples by now, so the decoded wave can go.
        Raylib.UnloadWave(wave);
        return s;
    }

    /// <summary>
    /// Leaves the entry in _voices: the caller removes or replaces it.
    /// </summary>
    void ReleaseVoice(Voice v)
    {
        Raylib.StopSound(v.Sound);
        if (v.Clip != null && _clips.TryGetValue(v.Clip, out var cs)) cs.Spare.Add(v.Sound);
    }

    readonly List<AudioClip> _unusedClips = new();

    /// <summary>
    /// Frees the decoded sounds of clips no voice or one-shot plays now (the last scene's): a clip is decoded again
    /// when next played, and a scene that makes its own clips would otherwise leave every one behind.
    /// </summary>
    public int ReleaseUnused()
    {
        _unusedClips.Clear();
        // Unused clips are gathered first and removed in a second loop. A stopped voice still
        // counts as a use, because its alias shares the clip's samples.
        foreach (var (clip, cs) in _clips)
        {
            bool used = false;
            foreach (var v in _voices.Values) if (v.Clip == clip) { used = true; break; }
            foreach (var (_, owner) in _playingShots) if (owner == cs) { used = true; break; }
            if (!used) _unusedClips.Add(clip);
        }
        foreach (var clip in _unusedClips)
        {
            var cs = _clips[clip];
            // Aliases go before the base sound, whose sample data they share.
            foreach (var s in cs.Spare) Raylib.UnloadSoundAlias(s);
            if (!cs.Failed) Raylib.UnloadSound(cs.Base);
            // Forgetting a failed clip as well means its next play tries to decode it again. It is
            // included in the returned count.
            _clips.Remove(clip);
        }
        int n = _unusedClips.Count;
        _unusedClips.Clear();
        return n;
    }

    public void Dispose()
    {
        if (!Enabled) return;
        foreach (var v in _voices.Values) Raylib.StopSound(v.Sound);
        // Streams are freed while the device is still open, since unloading them needs it.
        foreach (var sv in _streams.Values) FreeStream(sv);
        _streams.Clear();
        foreach (var cs in _clips.Values)
        {
            foreach (var s in cs.Spare) Raylib.UnloadSoundAlias(s);
            if (!cs.Failed) Raylib.UnloadSound(cs.Base);
        }
        _voices.Clear(); _clips.Clear();
        Raylib.CloseAudioDevice();
        // Tells the engine's model that nothing is playing its sounds any more.
        _world.HasDevice = false;
    }
}
