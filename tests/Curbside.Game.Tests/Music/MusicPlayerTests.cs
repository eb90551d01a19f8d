/*
 * Drives a MusicPlayer over small real MP3 files and checks its scanning, choosing, playing and
 * stopping, and the volume slider beside it. The constructor puts an audio source, a label and the
 * player on one entity in a headless game; a test then writes files, calls Scan, uses the player's
 * buttons and reads the source, the label and the player's fields. Clips load in real time while
 * playback moves with stepped frames, so a test waits for the load before it counts frames. The
 * pause flag, master volume and music folder are static state, which tests in the same collection
 * take turns to use.
 */
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Music;

[Collection(GameState.Name)]
public sealed class MusicPlayerTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f).WithScene("Test").Build();
    readonly Mp3Fixture _music = new();
    readonly MusicPlayer _player;
    readonly AudioSource _source;
    readonly Label _name;

    public MusicPlayerTests()
    {
        var e = new Entity("music");
        // The source and label are handed over before the entity joins the scene, so the player
        // has both by its first frame.
        _source = e.Add<AudioSource>();
        _name = e.Add<Label>();
        _player = e.Add<MusicPlayer>();
        _player.audiosource_player = _source;
        _player.song_name = _name;
        _game.Scene!.Add(e);
        _game.Step();
    }

    public void Dispose()
    {
        // The game goes first, so nothing is still playing from the folder when it is deleted.
        _game.Dispose();
        _music.Dispose();
    }

    void Scan(string folder)
    {
        // ScanSongs takes no argument and reads myPath, so the path has to be set before the call.
        _player.myPath = folder;
        _player.ScanSongs();
    }

    /// <summary>Songs load in the background: waits (in real time, bounded) for the clip, then steps frames.</summary>
    bool PlaysWithin(int frames)
    {
        // Frames step far faster than real time, so without this wait all of them could pass
        // before the file is read.
        WaitForLoad();
        return _game.StepUntil(() => _source.IsPlaying, frames);
    }

    void WaitForLoad()
    {
        // With no clip chosen there is nothing to wait for. A failed load ends the wait as well as
        // a good one, and after ten seconds it gives up without failing, leaving the verdict to
        // the caller's assertion.
        var clip = _player.myClip;
        if (clip != null) SpinWait.SpinUntil(() => clip.IsReady || clip.Error != null, TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_scan_finds_every_mp3_below_the_folder_and_selects_the_first_without_playing()
    {
        var songs = new[]
        {
            _music.Song("Road Song.mp3"),
            _music.Song(Path.Combine("Ålbum été", "Canción #2 – ñandú.mp3")),
            _music.Song(Path.Combine("deep", "er", "LOUD.MP3")),
        };
        _music.Other("cover.jpg");
        _music.Other(Path.Combine("deep", "notes.txt"));

        Scan(_music.Folder);

        // Both sides are sorted because the order of the scan is not under test; the label is
        // therefore compared with files[0], not songs[0]. LOUD.MP3 shows that the extension
        // matches in either case.
        Assert.Equal(songs.OrderBy(s => s), _player.files.OrderBy(s => s));
        Assert.Equal(0, _player.current_song);
        Assert.Equal(Path.GetFileName(_player.files[0]).ToUpperInvariant(), _name.Text);
        _game.Step(3);
        Assert.False(_source.IsPlaying);
    }

    [Theory]
    [InlineData("Road Song.mp3")]
    [InlineData("Canción número #2 – ñandú.mp3")]
    [InlineData("100% ?loud& wild.mp3")]
    [InlineData("Ålbum été/日本の歌.mp3")]
    public void Songs_with_spaces_hashes_and_letters_beyond_ascii_play(string name)
    {
        // The test data writes folders with a slash, which is turned into the platform's separator
        // so that the path compares equal to the clip's FilePath.
        var path = _music.Song(name.Replace('/', Path.DirectorySeparatorChar));
        Scan(_music.Folder);
        _player.Play();
        Assert.True(_player.play);
        Assert.True(PlaysWithin(100), _player.myClip?.Error ?? "the clip never got ready");
        Assert.Equal(path, _player.myClip!.FilePath);
        // 20 frames of 1152 samples at 44100 a second come to about 0.522 s, so a wrongly read
        // header or a dropped frame would show here.
        Assert.Equal(20 * Mp3Fixture.FrameSamples / 44100f, _player.myClip.Length, 3);
        Assert.False(_source.Spatial);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_unusable_folder_finds_nothing_and_the_buttons_do_nothing(bool aFileNotAFolder)
    {
        // The file is named like a song, so a scan that took the path itself for a find would fail
        // here.
        var folder = aFileNotAFolder ? _music.Other("just a file.mp3") : Path.Combine(_music.Folder, "no such folder");
        Scan(folder);
        Assert.Equal(MusicPlayer.NothingFound, _name.Text);
        Assert.Equal(-1, _player.current_song);

        // With an empty list the index must stay at -1: stepping or wrapping it would point at a
        // song that does not exist.
        _player.Play();
        _player.Next();
        _player.Prev();
        _player.Stop();
        _game.Step(3);
        Assert.False(_player.play);
        Assert.Equal(-1, _player.current_song);
        Assert.Equal(MusicPlayer.NothingFound, _name.Text);
        Assert.Null(_source.Clip);
    }

    [Fact]
    public void A_folder_that_may_not_be_read_finds_nothing()
    {
        // Setting a Unix file mode throws on Windows, so there, as for root, the test ends early
        // and passes without checking anything.
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return;   // root reads every folder
        _music.Song(Path.Combine("locked", "a.mp3"));
        var locked = Path.Combine(_music.Folder, "locked");
        File.SetUnixFileMode(locked, UnixFileMode.None);
        // The finally block gives the permissions back even after a failed assertion, since the
        // fixture could not otherwise empty and delete the locked folder.
        try
        {
            Scan(locked);
            Assert.Equal(MusicPlayer.NothingFound, _name.Text);
            // Below a readable folder the locked one is skipped, and the rest is found.
            var open = _music.Song("open.mp3");
            Scan(_music.Folder);
            Assert.Equal(new[] { open }, _player.files);
        }
        finally { File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void Next_and_previous_wrap_round_the_list_and_play_the_chosen_song()
    {
        _music.Song("a.mp3");
        _music.Song("b.mp3");
        _music.Song("c.mp3");
        Scan(_music.Folder);

        // Play is not called here: choosing a song is enough to start it. From 0 the index goes
        // back to 2, then forward to 0 and 1. The second Next does not wait for song 0 to load, so
        // the last check also shows that the latest choice wins.
        _player.Prev();
        Assert.Equal(2, _player.current_song);
        Assert.Equal(Path.GetFileName(_player.files[2]).ToUpperInvariant(), _name.Text);
        Assert.True(PlaysWithin(100));
        Assert.Equal(_player.files[2], _player.myClip!.FilePath);
        _player.Next();
        Assert.Equal(0, _player.current_song);
        _player.Next();
        Assert.Equal(1, _player.current_song);
        Assert.True(PlaysWithin(100));
        Assert.Equal(_player.files[1], _player.myClip!.FilePath);
    }

    [Fact]
    public void A_song_repeats_until_stopped_and_plays_on_through_the_pause()
    {
        _music.Song("short.mp3", frames: 10);   // about a quarter of a second
        Scan(_music.Folder);
        _player.Play();
        Assert.True(PlaysWithin(100));
        // Ten frames last 10 × 1152 / 44100, about 0.26 s, so nearly four plays fit in one second.
        // Asking for only two more leaves room for restarts that wait for the next 0.05 s frame.
        int count = _source.PlayCount;
        AudioListener.Paused = true;
        _game.StepSeconds(1f);
        Assert.True(_source.PlayCount >= count + 2, $"played {_source.PlayCount - count} more times");
        AudioListener.Paused = false;

        // The pause is lifted before this, so the silence that follows comes from Stop alone. The
        // chosen song stays selected.
        _player.Stop();
        _game.StepSeconds(1f);
        Assert.False(_source.IsPlaying);
        Assert.False(_player.play);
        Assert.Equal(0, _player.current_song);
    }

    [Fact]
    public void A_song_that_cannot_load_stays_silent_until_another_is_chosen()
    {
        // The scan goes by the file's name, so this text is listed as a song and fails only when
        // loaded. After that play stays true, as it tells what was asked for and not what is
        // heard.
        var broken = _music.Other("broken.mp3", "no frames in here");
        Scan(_music.Folder);
        _player.Play();
        WaitForLoad();
        _game.StepSeconds(1f);
        Assert.True(_player.play);
        Assert.False(_source.IsPlaying);
        Assert.NotNull(_player.myClip!.Error);

        File.WriteAllBytes(broken, Mp3Fixture.Frames(20));
        _player.Next();                                 // the one song again, loaded anew
        Assert.True(PlaysWithin(100));
    }

    [Fact]
    public void The_settings_folder_comes_before_the_users_music_folder()
    {
        Level.SetMusicFolder(_music.Folder);
        Assert.Equal(_music.Folder, MusicPlayer.DefaultFolder());
        // An empty setting counts as none, and the user's music folder is taken, or an empty
        // string where there is none.
        Level.SetMusicFolder("");
        Assert.Equal(UserFolders.Music() ?? "", MusicPlayer.DefaultFolder());
    }

    [Fact]
    public void The_volume_slider_stores_the_volume_and_sets_the_master_volume_at_once()
    {
        var e = new Entity("volume");
        var slider = e.Add<Slider>();
        var change = e.Add<musicChange>();
        change.musicSlider = slider;
        _game.Scene!.Add(e);
        // Zero is tried first because it is a real volume and must not be taken for a missing one.
        slider.SetValueQuietly(0f);
        change.changeVolume();
        Assert.Equal(0f, Level.GetVolume());
        Assert.Equal(0f, AudioListener.MasterVolume);
        slider.SetValueQuietly(0.4f);
        change.changeVolume();
        // The default of -1 lies outside the slider's values used here, so a key that was never
        // written could not pass for a stored volume.
        Assert.Equal(0.4f, _game.Runtime.Prefs.GetFloat("volume", -1f), 4);
        Assert.Equal(0.4f, AudioListener.MasterVolume, 4);
    }
}
