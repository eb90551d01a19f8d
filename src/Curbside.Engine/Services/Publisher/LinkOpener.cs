namespace Curbside.Engine.Services.Publisher;

/// <summary>
/// Opens web and store pages through the host's opener. Only absolute http and https addresses (or one under the
/// store's own scheme) are handed on; anything else (file:, javascript:, a bare path, an empty text) is refused
/// and logged, so no downloaded or typed text can make the desktop run something.
/// </summary>
public sealed class LinkOpener
{
    internal LinkOpener(HostServices host, PublisherSettings settings) { _host = host; _settings = settings; }

    readonly HostServices _host;
    readonly PublisherSettings _settings;

    /// <summary>True when the address may be opened.</summary>
    public bool IsOpenable(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) return u.Host.Length > 0;
        return Uri.TryCreate(_settings.StoreAddress, UriKind.Absolute, out var store)
            && store.Scheme != Uri.UriSchemeFile && string.Equals(u.Scheme, store.Scheme, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Opens the page; false when refused or when there is no opener (headless).</summary>
    public bool Open(string? url)
    {
        if (!IsOpenable(url)) { Log.Warn($"link refused: '{Shorten(url)}'"); return false; }
        var open = _host.OpenUrl;
        if (open == null) { Log.Info($"no link opener; not opening {url}"); return false; }
        try { open(url!); return true; }
        catch (Exception e) { Log.Warn($"could not open {url}: {e.Message}"); return false; }
    }

    static string Shorten(string? s) => s == null ? "" : s.Length <= 80 ? s : s[..80] + "...";
}
