/*
 * Checks which addresses the runtime's link opener passes on to the desktop and which it turns
 * away. Each test works on the runtime of its own headless host. The host's OpenUrl hook is either
 * replaced by a list that records calls or left unset, so no browser is started.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Services.Publisher;

public sealed class LinkOpenerTests : IDisposable
{
    readonly HeadlessHost _host = new(0.1f);

    [Theory]
    [InlineData("https://store.example.org/store/apps/details?id=com.a", true)]
    [InlineData("http://example.org/page", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/store/apps/details?id=com.a", false)]
    [InlineData("-e https://example.org", false)]
    [InlineData("ftp://example.org/x", false)]
    public void Only_web_addresses_reach_the_desktop_opener(string url, bool opened)
    {
        var got = new List<string>();
        _host.Runtime.Host.OpenUrl = got.Add;
        Assert.Equal(opened, _host.Runtime.Publisher.Links.Open(url));
        // The hook must receive the address unchanged and once, or not be called at all when Open
        // returns false.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), got);
    }

    [Fact]
    public void A_store_with_its_own_scheme_has_its_links_opened_and_no_opener_means_nothing_opened()
    {
        var links = _host.Runtime.Publisher.Links;
        // The same address is asked about before and after the setting changes, so only
        // StoreAddress can account for the different answer.
        Assert.False(links.IsOpenable("market://details?id=com.a"));
        _host.Runtime.Publisher.Settings.StoreAddress = "market://";
        Assert.True(links.IsOpenable("market://details?id=com.a"));
        Assert.False(links.Open("https://example.org"));   // headless: no opener plugged in
    }

    public void Dispose() => _host.Dispose();
}
