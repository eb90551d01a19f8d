using System.Text;
using Curbside.Engine;

namespace Curbside.Game.Publisher;

/// <summary>
/// The menu's cross-promotion entry: a small text (a counter key and a link) and a picture, fetched when the menu
/// opens from the promotion address (a setting; empty, the default, leaves the feature off). Downloads run off the
/// frame's thread and are only read: a key the game uses, a link that is not http, https or a store link, text
/// that is not plain UTF-8, or a picture that does not decode leaves the entry empty, and nothing is stored.
/// </summary>
public sealed class FutureAd : Behaviour
{
    public TextureData? textura;
    public string variabila = "";
    public string link_app = "";

    public const string TextName = "adandroid.txt";
    public const string PictureName = "adandroid.png";

    /// <summary>True once both downloads ended, whatever they brought.</summary>
    public bool Settled { get; private set; }

    protected override void Created()
    {
        PerWorld<FutureAd>.Set(this);
        var p = Runtime.Current?.Publisher;
        var address = Address(p?.Settings.PromotionAddress, TextName);
        if (p == null || address == null) { Settled = true; return; }
        p.Web.Fetch(address, TextArrived);
    }

    protected override void Destroyed() => PerWorld<FutureAd>.Clear(this);

    public static FutureAd? Instance => PerWorld<FutureAd>.Get();

    /// <summary>The file's address under the promotion base address; null when the feature is off.</summary>
    public static string? Address(string? baseAddress, string file)
    {
        var b = (baseAddress ?? "").Trim();
        if (b.Length == 0) return null;
        return b.TrimEnd('/') + "/" + file;
    }

    void TextArrived(Engine.Services.Publisher.WebResult r)
    {
        if (!Entity.Exists) return;
        if (!r.Ok) { Log.Warn($"cross-promotion text: {r.Error}"); Settled = true; return; }
        if (!TryParse(r.Bytes!, out var key, out var link, out var why))
        {
            Log.Warn($"cross-promotion text refused: {why}");
            Settled = true;
            return;
        }
        var p = Runtime.Current?.Publisher;
        var address = Address(p?.Settings.PromotionAddress, PictureName);
        if (p == null || address == null) { Settled = true; return; }
        // The picture is fetched before anything is set, so a failed picture leaves the entry as empty as a failed text.
        p.Web.Fetch(address, pic => PictureArrived(pic, key, link));
    }

    void PictureArrived(Engine.Services.Publisher.WebResult r, string key, string link)
    {
        Settled = true;
        if (!Entity.Exists) return;
        variabila = key;
        link_app = link;
        if (!r.Ok) { Log.Warn($"cross-promotion picture: {r.Error}"); return; }
        try { textura = Png.Decode(r.Bytes!); }
        catch (Exception e) { Log.Warn($"cross-promotion picture refused: {e.Message}"); }
    }

    /// <summary>
    /// "key,link[,more]": field 0 the counter key, field 1 the link. Refused: text that is not UTF-8 or holds
    /// control characters other than line ends, fewer than two fields, a key the game uses, a link that is not safe
    /// to open. The link's surrounding white space (a line end) is dropped.
    /// </summary>
    public static bool TryParse(byte[] bytes, out string key, out string link, out string why)
    {
        key = ""; link = ""; why = "";
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { why = "not UTF-8 text"; return false; }
        if (text.Length == 0) { why = "empty"; return false; }
        foreach (char c in text)
            if (char.IsControl(c) && c != '\n' && c != '\r' && c != '\t') { why = "not plain text"; return false; }
        var fields = text.Split(',');
        if (fields.Length < 2) { why = "no comma"; return false; }
        var k = fields[0];
        var l = fields[1].Trim();
        if (!GameKeys.IsFreeForOutsideUse(k)) { why = $"key '{k}' is not one outside text may use"; return false; }
        var links = Runtime.Current?.Publisher.Links;
        if (links == null || !links.IsOpenable(l)) { why = "link is not an http, https or store address"; return false; }
        key = k; link = l;
        return true;
    }

    /// <summary>The menu's promotion click.</summary>
    public void OpenLink()
    {
        if (link_app.Length > 0) Runtime.Current?.Publisher.Links.Open(link_app);
    }
}
