/*
 * Checks the conversion between paths and file addresses, and the lookup of user folders in a
 * user-dirs.dirs file. Xunit creates a new instance for each test case, so each one gets its own
 * temporary home, made by the constructor and deleted by Dispose. UserDirs writes the file into
 * that home's .config folder, and Lookup is then asked for an entry with the home, an optional
 * config folder and an optional fallback name.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

public sealed class UserFolderAndFileUriTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases from sharing a folder, so one cannot delete or read
    /// another's file.
    /// </summary>
    readonly string _home = Path.Combine(Path.GetTempPath(), "curbside-home-" + Guid.NewGuid().ToString("N"));

    public UserFolderAndFileUriTests() => Directory.CreateDirectory(Path.Combine(_home, ".config"));

    public void Dispose() => Directory.Delete(_home, recursive: true);

    void UserDirs(string text) => File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), text);

    [Theory]
    [InlineData("/home/me/Road Song.mp3")]
    [InlineData("/home/me/Canción #2 – ñandú.mp3")]
    [InlineData("/music/100% ?loud& wild.mp3")]
    [InlineData("/music/Ålbum été/日本の歌.mp3")]
    [InlineData("/music/a+b=c;d,e'f(g)[h].mp3")]
    public void A_file_address_leads_back_to_the_same_path(string path)
    {
        var uri = FileUri.FromPath(path);
        Assert.StartsWith("file:///", uri);
        Assert.DoesNotContain(' ', uri);
        // An unescaped # would start a fragment and cut the rest of the name off the path.
        Assert.DoesNotContain('#', uri);
        Assert.Equal(path, FileUri.ToPath(uri, out var error));
        Assert.Null(error);
        // Decodes with .NET's own Uri as well, so a mistake that FromPath and ToPath share cannot
        // cancel itself out.
        Assert.Equal(path, new Uri(uri).LocalPath);
    }

    [Theory]
    [InlineData("file:///music/Canción #2.mp3")]    // glued, not escaped: the rest of the name became a fragment
    [InlineData("https://example.org/song.mp3")]
    [InlineData("not an address")]
    public void What_is_no_plain_local_file_address_is_refused_with_a_reason(string uri)
    {
        Assert.Null(FileUri.ToPath(uri, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_relative_path_has_no_file_address()
        => Assert.Throws<ArgumentException>(() => FileUri.FromPath("music/a.mp3"));

    /// <summary>
    /// The second case has a commented-out entry that must be skipped and a folder name with a
    /// space; the last names the home itself.
    /// </summary>
    [Theory]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Musik\"\n", "XDG_MUSIC_DIR", "Musik")]
    [InlineData("# XDG_MUSIC_DIR=\"$HOME/Old\"\nXDG_DESKTOP_DIR=\"$HOME/Desk\"\nXDG_MUSIC_DIR=\"$HOME/Mes morceaux\"\n", "XDG_MUSIC_DIR", "Mes morceaux")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "XDG_PICTURES_DIR", "Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "XDG_PICTURES_DIR", "")]
    public void The_user_dirs_file_names_the_folder_under_home(string file, string entry, string expected)
    {
        UserDirs(file);
        var want = expected.Length == 0 ? _home : Path.Combine(_home, expected);
        // If the entry were not found, the result would end in "Fallback", so a parsing failure
        // cannot pass unnoticed.
        Assert.Equal(want, UserFolders.Lookup(entry, _home, null, "Fallback"));
    }

    [Fact]
    public void An_absolute_entry_is_taken_as_it_is_and_a_relative_one_is_ignored()
    {
        UserDirs("XDG_MUSIC_DIR=\"/srv/songs\"\nXDG_PICTURES_DIR=\"Pictures\"\n");
        Assert.Equal("/srv/songs", UserFolders.Lookup("XDG_MUSIC_DIR", _home, null, "Music"));
        // With the relative entry ignored and no fallback name given, the answer is the home
        // folder itself.
        Assert.Equal(_home, UserFolders.Lookup("XDG_PICTURES_DIR", _home, null, null));
    }

    [Fact]
    public void Without_the_file_the_music_folder_is_home_Music_and_pictures_go_to_home()
    {
        Assert.Equal(Path.Combine(_home, "Music"), UserFolders.Lookup("XDG_MUSIC_DIR", _home, null, "Music"));
        Assert.Equal(_home, UserFolders.Lookup("XDG_PICTURES_DIR", _home, null, null));
        // Without a home, or with one that is not absolute, there is nothing to build a path on
        // and the result is null.
        Assert.Null(UserFolders.Lookup("XDG_PICTURES_DIR", null, null, null));
        Assert.Null(UserFolders.Lookup("XDG_PICTURES_DIR", "relative/home", null, null));
    }

    [Fact]
    public void The_config_home_is_where_the_file_is_read_from()
    {
        var config = Path.Combine(_home, "elsewhere");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_MUSIC_DIR=\"$HOME/There\"\n");
        // A second file in the default place names another folder, so reading the wrong one would
        // give "Here". $HOME still stands for the home, not for the config folder.
        UserDirs("XDG_MUSIC_DIR=\"$HOME/Here\"\n");
        Assert.Equal(Path.Combine(_home, "There"), UserFolders.Lookup("XDG_MUSIC_DIR", _home, config, "Music"));
    }
}
