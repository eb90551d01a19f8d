/*
 * Runs the menu's promotion entry against a local web server and checks what it accepts, what it
 * refuses and what it leaves alone. Start sets the server's reply and builds a publisher world
 * pointing at it; Fetch adds a FutureAd and steps frames until it has settled. The tests then read
 * the entry's key, link and picture, the links opened and the preference store.
 */
using System.Text;
using Curbside.Engine;
using Curbside.Engine.Tests.Services.Publisher;
using Curbside.Game.Publisher;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Publisher;

/// <summary>The menu's promotion entry against a plain local server (the https rule is relaxed for it, except where it is the test).</summary>
[Collection(GameState.Name)]
public sealed class CrossPromotionTests : IDisposable
{
    readonly LocalWebServer _server = new();
    /// <summary>
    /// The sides differ, so a swapped width and height would show.
    /// </summary>
    static readonly byte[] Picture = Engine.Png.Encode(new TextureData(4, 2));

    PublisherFixture Start(Func<string, (int, byte[], int)> respond, bool plainHttpAllowed = true)
    {
        // The reply is set before the world is built, because building it already runs a frame.
        _server.Respond = respond;
        var f = new PublisherFixture(p =>
        {
            p.Settings.PromotionAddress = _server.Address + "promo";
            p.Settings.RequireHttps = !plainHttpAllowed;
            // Kept short so that the slow reply, delayed by 2000, runs into the timeout without
            // holding up the test.
            p.Settings.FetchTimeout = TimeSpan.FromMilliseconds(400);
        });
        f.Store.SetInt("money", 10000);
        return f;
    }

    static FutureAd Fetch(PublisherFixture f)
    {
        var ad = new Entity("FutureAd");
        f.Scene.Add(ad);
        var entry = ad.Add<FutureAd>();
        // Downloads take real time, so each frame is followed by a short sleep. 600 rounds of 5 ms
        // give at least 3 s, well beyond the 400 ms timeout.
        for (int i = 0; i < 600 && !entry.Settled; i++) { f.Host.Frame(); Thread.Sleep(5); }
        Assert.True(entry.Settled, "the downloads never ended");
        return entry;
    }

    /// <summary>
    /// A reply is the status, the body and the delay. Only the text can be delayed, so in the slow
    /// case the picture is served at once and must still not end up in the entry.
    /// </summary>
    static (int, byte[], int) Serve(string path, string text, byte[]? picture = null, int textDelay = 0)
        => path.EndsWith(FutureAd.TextName) ? (200, Encoding.UTF8.GetBytes(text), textDelay)
         : path.EndsWith(FutureAd.PictureName) ? (200, picture ?? Picture, 0) : (404, Array.Empty<byte>(), 0);

    [Fact]
    public void A_good_entry_gives_its_key_link_and_picture_and_the_menu_counts_under_that_key()
    {
        // The second line has an empty key, and only the first line counts.
        using var f = Start(p => Serve(p, "promo_cargo,https://example.org/cargo\n,ignored"));
        var e = Fetch(f);
        Assert.Equal(("promo_cargo", "https://example.org/cargo"), (e.variabila, e.link_app));
        Assert.Equal((4, 2), (e.textura!.Width, e.textura.Height));
        Assert.Equal("promo_cargo", PublisherHooks.PromotionKey());
        PublisherHooks.OpenPromotion();
        Assert.Equal(new[] { "https://example.org/cargo" }, f.Opened);
    }

    /// <summary>
    /// The first string names the case in a failure message. The second is either one of the words
    /// 404, slow and binary, which the test turns into a special reply, or the very text to serve.
    /// </summary>
    public static TheoryData<string, string> BadServers => new()
    {
        { "not found", "404" },
        { "too slow", "slow" },
        { "not text", "binary" },
        { "no comma", "just-a-key" },
        { "the player's money", "money,https://example.org/x" },
        { "a numbered game key", "vehiclepurchased3_0,https://example.org/x" },
        { "a click record", "url_0,https://example.org/x" },
        { "a key with spaces", "my key,https://example.org/x" },
        { "a local file link", "promo,file:///etc/passwd" },
        { "a script link", "promo,javascript:alert(1)" },
        { "empty text", "" },
    };

    [Theory]
    [MemberData(nameof(BadServers))]
    public void A_failed_or_refused_entry_leaves_the_entry_empty_and_the_store_untouched(string why, string served)
    {
        using var f = Start(p => served switch
        {
            "404" => (404, Array.Empty<byte>(), 0),
            "slow" => Serve(p, "promo,https://example.org/x", textDelay: 2000),
            "binary" => (200, new byte[] { 0xff, 0xfe, 0x00, 0x41, 0xc3 }, 0),
            _ => Serve(p, served),
        });
        // Taken before the fetch, to show that no key is added. An overwritten value would leave
        // the keys the same, which is why the money is checked separately.
        var keys = f.Store.Keys.OrderBy(k => k).ToArray();
        var e = Fetch(f);
        Assert.True(e.variabila == "" && e.link_app == "" && e.textura == null, why);
        Assert.Equal(keys, f.Store.Keys.OrderBy(k => k).ToArray());
        Assert.Equal(10000, Level.GetMoney());
        Assert.Empty(f.Opened);
    }

    [Fact]
    public void A_picture_that_does_not_decode_leaves_key_and_link_without_a_picture()
    {
        // Unlike a refused key or link, which empties the whole entry, a bad picture costs only
        // the picture.
        using var f = Start(p => Serve(p, "promo,https://example.org/x", Encoding.ASCII.GetBytes("<html>not a png</html>")));
        var e = Fetch(f);
        Assert.Equal(("promo", null), (e.variabila, e.textura));
    }

    [Fact]
    public void Plain_http_is_refused_unless_allowed_and_an_empty_address_fetches_nothing()
    {
        // The reply would be a good one, so only the https rule can refuse it. Both worlds share
        // one server, and its count of zero at the end shows that neither sent a request.
        using (var f = Start(p => Serve(p, "promo,https://example.org/x"), plainHttpAllowed: false))
        {
            var e = Fetch(f);
            Assert.Equal("", e.variabila);
        }
        using (var f = new PublisherFixture())
        {
            Assert.Equal("", f.Services.Settings.PromotionAddress);
            // With nothing to fetch the entry must still settle, or whoever waits for it would
            // wait in vain.
            Assert.True(Fetch(f).Settled);
        }
        Assert.Equal(0, _server.Requests);
    }

    /// <summary>
    /// "Money" shows that letter case does not free a key, and "fuel_left_3" that a numbered key is
    /// taken too. An empty key is refused, while a trailing digit alone does not make a key taken.
    /// </summary>
    [Theory]
    [InlineData("money", false)]
    [InlineData("Money", false)]
    [InlineData("gold", false)]
    [InlineData("fuel_left_3", false)]
    [InlineData("achievement_x", false)]
    [InlineData("watchVideoTime", false)]
    [InlineData("", false)]
    [InlineData("promo_cargo", true)]
    [InlineData("adcount2", true)]
    public void Only_keys_the_game_does_not_use_are_free_for_outside_text(string key, bool free)
        => Assert.Equal(free, GameKeys.IsFreeForOutsideUse(key));

    /// <summary>
    /// A test's world is disposed as its method ends, so the server outlives the game that fetches
    /// from it.
    /// </summary>
    public void Dispose() => _server.Dispose();
}
