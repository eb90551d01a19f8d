using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game.Publisher;

/// <summary>
/// The publisher's other games: titles, store package ids and descriptions read from a text, their pictures, the
/// store page of each (the first three clicks are recorded), the rating page of this game, and the three views it
/// owns (the wall, the quit view, the promoted-game pop-up). One per world, kept across loads.
/// </summary>
public sealed class MoreGames : Behaviour
{
    public TextureData?[] icon_sprite = Array.Empty<TextureData?>();
    public TextureData?[] big_sprite = Array.Empty<TextureData?>();
    /// <summary>The promoted-games list: title, package id, description, one per line, repeating.</summary>
    public string gameInfo = "";
    public Entity? moreGameObj, quitGameObj, popAdObj;
    public string[] moregame_titles = Array.Empty<string>();
    public string[] moregame_des = Array.Empty<string>();
    public string[] moregame_url = Array.Empty<string>();
    public int count;

    public const string ClickKey = "url_";
    public const string PackageMark = "com.";

    protected override void Created()
    {
        Read(gameInfo, out moregame_titles, out moregame_url, out moregame_des);
        count = moregame_titles.Length;
        var registered = PerWorld<MoreGames>.Get();
        if (registered != null && registered != this && registered.Entity.Exists) { Entity.Destroy(Entity); return; }
        PerWorld<MoreGames>.Set(this);
        if (Entity.Parent == null) Entity.KeepAcrossLoads();
    }

    protected override void Begin()
    {
        if (PerWorld<MoreGames>.Get() != this) return;
        moreGameObj?.SetActive(false);
        quitGameObj?.SetActive(false);
        popAdObj?.SetActive(false);
    }

    protected override void Destroyed() => PerWorld<MoreGames>.Clear(this);

    public static MoreGames? Instance
    {
        get
        {
            var i = PerWorld<MoreGames>.Get();
            if (i == null && (i = Entity.FindFirst<MoreGames>()) != null) PerWorld<MoreGames>.Set(i);
            return i;
        }
    }

    /// <summary>
    /// Lines split at line feeds and counted from 0 with blanks included (a blank is skipped but still takes its
    /// place): i mod 3 = 0 a title, 1 a package id (only with "com." in it), 2 a description. Under three lines
    /// the text is taken as broken and gives nothing.
    /// </summary>
    public static void Read(string? text, out string[] titles, out string[] packages, out string[] descriptions)
    {
        var t = new List<string>(); var p = new List<string>(); var d = new List<string>();
        var lines = (text ?? "").Split('\n');
        if (lines.Length < 3)
        {
            foreach (var l in lines) if (l.Length > 0) Log.Error("contents has error.");
        }
        else
        {
            for (int i = 0; i < lines.Length; i++)
            {
                var l = lines[i];
                if (l.Length == 0) continue;
                switch (i % 3)
                {
                    case 0: t.Add(l); break;
                    case 1: if (l.Contains(PackageMark, StringComparison.Ordinal)) p.Add(l); break;
                    default: d.Add(l); break;
                }
            }
        }
        titles = t.ToArray(); packages = p.ToArray(); descriptions = d.ToArray();
    }

    // ----- the wall's data -----

    public TextureData? GetBannerIconTexture(int i) => At(icon_sprite, i);
    public TextureData? GetNormalIconTexture(int i) => At(icon_sprite, i);
    public TextureData? GetBannerTexture(int i) => At(big_sprite, i);
    public string GetBannerTitle(int i) => At(moregame_titles, i) ?? "";
    public string GetMoreGameTitle(int i) => At(moregame_titles, i) ?? "";
    public string GetMoreGameDes(int i) => At(moregame_des, i) ?? "";

    static T? At<T>(T?[] a, int i) where T : class => i >= 0 && i < a.Length ? a[i] : null;

    // ----- store pages -----

    /// <summary>Opens promoted game <paramref name="idx"/>'s store page and records a click on one of the first three.
    /// An entry without a package id (a dropped or missing line) is ignored.</summary>
    public void ClickUrl(int idx)
    {
        if (idx < 0 || idx >= moregame_url.Length) { Log.Warn($"more games: no store page for entry {idx}"); return; }
        OpenPackage(moregame_url[idx]);
        if (idx <= 2) Prefs.SetInt(ClickKey + idx.ToString(CultureInfo.InvariantCulture), idx + 1);
    }

    public void ClickSpecialUrl(int idx) => ClickUrl(idx);

    static void OpenPackage(string package)
    {
        var p = Runtime.Current?.Publisher;
        p?.Links.Open(StoreLinks.DetailsPage(p.Settings.StoreAddress, package));
    }

    /// <summary>This game's own store page, for rating it.</summary>
    public static void RateCurApp()
    {
        var p = Runtime.Current?.Publisher;
        if (p != null) OpenPackage(p.Settings.PackageName);
    }

    public static bool Clicked(int idx) => Prefs.GetInt(ClickKey + idx.ToString(CultureInfo.InvariantCulture), 0) > 0;

    // ----- scene buttons -----

    public void OpenMoreGames() => QuillonSdk.Instance?.OpenMoreGame();
    public void OpenMoreGamesFromQuit() => QuillonSdk.Instance?.OpenMoreGame();
    public void OpenQuitGame() => QuillonSdk.Instance?.OpenMoreGame();
    public void CloseQuitGame() => quitGameObj?.SetActive(false);
    public void ClosePopAd() => popAdObj?.SetActive(false);
    public void CloseApp() => Runtime.Current?.RequestQuit();
    public void RateApp() => RateCurApp();

    /// <summary>The promoted-game pop-up, while any of the first three games has not been clicked yet.</summary>
    public void ShowLocalAd()
    {
        if (Clicked(0) && Clicked(1) && Clicked(2)) return;
        popAdObj?.SetActive(true);
        moreGameObj?.SetActive(false);
        quitGameObj?.SetActive(false);
    }

    /// <summary>Opens the wall (the menu's more-games button).</summary>
    public void ShowMoreGames() => moreGameObj?.SetActive(true);

    /// <summary>The wall's close button. It must close the wall: nothing else does.</summary>
    public void CloseMoreGames() => moreGameObj?.SetActive(false);

    public void DownloadForFree() => Log.Info("DownloadForFree");
    public void DownGame() => Log.Info("DownGame");
}
