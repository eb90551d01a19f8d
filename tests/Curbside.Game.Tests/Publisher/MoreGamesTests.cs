/*
 * Checks the list of other games from its text form to the clicks that open store pages. The first
 * tests call the list reader and the link builder directly; the rest use a PublisherFixture, whose
 * recorded links and preference store show what a click did. They also cover the wall of tiles,
 * the pop-up ad and the mask behind the panels, which the fixture's frames keep up to date.
 */
using Curbside.Engine;
using Curbside.Game.Publisher;

namespace Curbside.Game.Tests.Publisher;

[Collection(GameState.Name)]
public sealed class MoreGamesTests
{
    /// <summary>
    /// Lines go in threes: title, package, description. In the first case the fifth line lacks
    /// "com." and is left out, so the packages come out shorter than the titles. In the second the
    /// blank takes the package's place, and com.a lands among the descriptions. Two lines make no
    /// full group and give nothing.
    /// </summary>
    [Theory]
    // title A, a package, a description, title B, a line without "com.", a description
    [InlineData("A\ncom.a\nda\nB\nnot-a-package\ndb", "A|B", "com.a", "da|db")]
    // a blank line is counted, so the roles after it move on by one
    [InlineData("A\n\ncom.a\nB\ncom.b\ndb", "A|B", "com.b", "com.a|db")]
    [InlineData("A\ncom.a", "", "", "")]
    [InlineData("", "", "", "")]
    public void The_list_is_read_by_line_number(string text, string titles, string packages, string descriptions)
    {
        MoreGames.Read(text, out var t, out var p, out var d);
        Assert.Equal((titles, packages, descriptions), (string.Join('|', t), string.Join('|', p), string.Join('|', d)));
    }

    /// <summary>
    /// A closing slash on the address is not doubled, and a base path is kept. The space, &amp; and
    /// = in a package are escaped, so they stay part of the id and cannot start another query
    /// field.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.org", "com.a", "https://store.example.org/store/apps/details?id=com.a")]
    [InlineData("https://store.example.org/", "com.a", "https://store.example.org/store/apps/details?id=com.a")]
    [InlineData("https://shop.test/base/", "com.a b&c=d", "https://shop.test/base/store/apps/details?id=com.a%20b%26c%3Dd")]
    public void Store_pages_are_built_under_the_store_address(string store, string package, string page)
        => Assert.Equal(page, StoreLinks.DetailsPage(store, package));

    [Fact]
    public void A_click_opens_its_store_page_and_records_only_the_first_three_and_an_entry_without_a_package_is_ignored()
    {
        using var f = new PublisherFixture(p => p.Settings.StoreAddress = "https://shop.test");
        var g = f.Games;
        // Five packages give indices 0 to 4. Index 4 opens its page but leaves no record, while 5
        // and -1 lie outside the list and do nothing.
        g.moregame_url = new[] { "com.a", "com.b", "com.c", "com.d", "com.e" };
        g.ClickUrl(1);
        g.ClickUrl(4);
        g.ClickUrl(5);    // past the list
        g.ClickUrl(-1);
        Assert.Equal(new[] { "https://shop.test/store/apps/details?id=com.b", "https://shop.test/store/apps/details?id=com.e" }, f.Opened);
        // The record holds the index plus one, so index 1 is stored as 2.
        Assert.Equal(2, f.Store.GetInt("url_1"));
        Assert.DoesNotContain(f.Store.Keys, k => k == "url_4" || k == "url_5" || k == "url_-1");
    }

    [Fact]
    public void The_wall_fills_a_tile_per_game_hides_the_rest_and_a_tile_click_goes_by_its_name()
    {
        using var f = new PublisherFixture();
        var g = f.Games;
        Assert.Equal(3, g.count);
        var grid = Entity.FindFirst<UISdkMoreGame>(includeInactive: true)!;
        // There are three games for four tiles, so the last tile is hidden.
        Assert.Equal(new[] { true, true, true, false }, grid.allIconObj.Select(t => t.ActiveSelf));
        Assert.Equal("Curbside Rally", grid.allIconObj[1].Transform.FindChild("Title")!.Entity.Get<Engine.Ui.Label>()!.Text);

        g.ShowMoreGames();
        f.Host.Frame();
        f.Click("btn_close_wall");
        Assert.False(g.moreGameObj!.ActiveSelf);

        // These entities are new and not part of the grid, so the number in the name alone
        // decides: 7 is past the list, X is no number, and 2 is the third game.
        grid.ClickIconURL(new Entity("tile7"));   // no game 7: nothing
        grid.ClickIconURL(new Entity("tileX"));
        grid.ClickIconURL(new Entity("tile2"));
        Assert.Equal(new[] { "https://store.example.org/store/apps/details?id=com.curbside.parking" }, f.Opened);
    }

    [Fact]
    public void The_pop_up_shows_until_the_first_three_were_clicked_and_the_mask_follows_the_panels()
    {
        using var f = new PublisherFixture();
        var g = f.Games;
        var mask = Entity.FindFirst<PanelMask>()!;
        f.Host.Frame();
        Assert.False(mask.mask!.ActiveSelf);
        g.ShowMoreGames();
        // Showing the pop-up closes the wall, so the two are not open together.
        g.ShowLocalAd();
        // The mask is brought into line during a frame, so one has to run after each change before
        // it is checked.
        f.Host.Frame();
        Assert.Equal((true, false), (g.popAdObj!.ActiveSelf, g.moreGameObj!.ActiveSelf));
        Assert.True(mask.mask.ActiveSelf);
        g.ClosePopAd();
        QuitGameNormal.Instance!.ShowUI();
        f.Host.Frame();
        Assert.True(mask.mask.ActiveSelf);
        QuitGameNormal.Instance.UnShowUI();
        f.Host.Frame();
        Assert.False(mask.mask.ActiveSelf);

        // Clicking indices 0 to 2 records all three, after which asking for the pop-up no longer
        // opens it.
        for (int i = 0; i < 3; i++) g.ClickUrl(i);
        g.ShowLocalAd();
        Assert.False(g.popAdObj.ActiveSelf);
    }
}
