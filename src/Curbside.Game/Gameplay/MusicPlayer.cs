using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The driving screen's music player: scans a folder and its subfolders for MP3 files, plays the chosen one through
/// its own audio source (repeating it until told otherwise, and on through the pause), and steps forward and back.
/// Its methods are bound to the music panel's buttons.
/// </summary>
public sealed class MusicPlayer : Behaviour, ILateTick
{
    public const string NothingFound = "NOTHING FOUND";

    public MainGameplay? main;
    /// <summary>The current song's file name in capitals, or "NOTHING FOUND".</summary>
    public Label? song_name;
    public AudioSource? audiosource_player;
    /// <summary>Index into <see cref="files"/>; -1 while there is no song list.</summary>
    public int current_song = -1;
    /// <summary>Full paths of the songs the last scan found.</summary>
    public string[] files = Array.Empty<string>();
    /// <summary>The folder scanned last.</summary>
    public string? MusicFolder;
    /// <summary>The clip of the current song, loading or loaded.</summary>
    public AudioClip? myClip;
    /// <summary>The folder to scan: the one set in the settings, else the user's music folder.</summary>
    public string myPath = "";
    /// <summary>The player should be playing.</summary>
    public bool play;

    protected override void Created()
    {
        if (myPath.Length == 0) myPath = DefaultFolder();
    }

    protected override void Begin()
    {
        // Music goes on while the game is paused.
        if (audiosource_player != null) audiosource_player.IgnoreListenerPause = true;
    }

    public void LateTick()
    {
        var src = audiosource_player;
        if (!play || src == null || src.IsPlaying) return;
        // Also restarts a song that has ended, so it repeats.
        if (src.Clip != null && src.Clip.IsReady) src.Play();
    }

    /// <summary>The folder set in the settings, else the user's music folder (else ~/Music).</summary>
    public static string DefaultFolder()
    {
        var set = Level.GetMusicFolder();
        if (!string.IsNullOrWhiteSpace(set)) return set;
        return UserFolders.Music() ?? "";
    }

    public void ScanSongs()
    {
        MusicFolder = myPath;
        files = FindSongs(myPath);
        if (files.Length == 0)
        {
            current_song = -1;
            ShowName(NothingFound);
            return;
        }
        current_song = 0;
        ShowName(SongName(files[0]));
    }

    public void Play()
    {
        if (!HasSongs || audiosource_player == null) return;
        var uri = FileUri.FromPath(Path.GetFullPath(files[current_song]));
        myClip = LoadSong(uri);
        audiosource_player.Stop();
        audiosource_player.Spatial = false;
        audiosource_player.Clip = myClip;
        play = true;
    }

    public void Stop()
    {
        if (!HasSongs) return;
        play = false;
        audiosource_player?.Stop();
    }

    public void Next()
    {
        if (!HasSongs) return;
        current_song = mod(current_song + 1, files.Length);
        ShowName(SongName(files[current_song]));
        Play();
    }

    public void Prev()
    {
        if (!HasSongs) return;
        current_song = mod(current_song - 1, files.Length);
        ShowName(SongName(files[current_song]));
        Play();
    }

    /// <summary>The non-negative remainder.</summary>
    public static int mod(int x, int m) => ((x % m) + m) % m;

    bool HasSongs => current_song >= 0 && current_song < files.Length;

    void ShowName(string text)
    {
        if (song_name != null) song_name.Text = text;
    }

    static string SongName(string path) => Path.GetFileName(path).ToUpperInvariant();

    /// <summary>
    /// Every MP3 file under the folder, in the order the file system gives them. A missing or unreadable folder
    /// finds nothing; subfolders that cannot be read are skipped.
    /// </summary>
    public static string[] FindSongs(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return Array.Empty<string>();
        try
        {
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                IgnoreInaccessible = true,
                MatchCasing = MatchCasing.CaseInsensitive,
                AttributesToSkip = FileAttributes.System,
            };
            return Directory.EnumerateFiles(folder, "*.mp3", options).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            Log.Warn($"music: cannot read the folder '{folder}': {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>Loads a song from its file address; an address that is no local file gives a clip that never gets ready.</summary>
    static AudioClip LoadSong(string uri)
    {
        var path = FileUri.ToPath(uri, out var error);
        if (path == null)
        {
            Log.Warn($"music: {error}");
            return AudioClip.FromFile("");
        }
        return AudioClip.FromFile(path);
    }
}
