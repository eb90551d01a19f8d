using Curbside.Engine;
using Curbside.Game.Content.Scenes;

namespace Curbside.Game.Tests.Hud;

public class RoundedCardTests
{
    static byte Alpha(TextureData t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    // Every card size with one corner radius shares one small picture (cards used to keep a full-size picture
    // each, megabytes for the menu's panels), and that picture is a rounded rectangle: clear outside the corners,
    // solid in the middle and along the straight edges.
    [Fact]
    public void Cards_of_any_size_share_one_small_rounded_picture_per_radius()
    {
        var big = HudIcons.Rounded(920, 560, 14f);
        Assert.Same(big, HudIcons.Rounded(300, 120, 14f));
        Assert.NotSame(big, HudIcons.Rounded(300, 120, 10f));
        Assert.Equal((30, 30, 14), (big.Width, big.Height, big.Slice));
        Assert.Equal(0, Alpha(big, 0, 0));
        Assert.Equal(0, Alpha(big, 29, 29));
        Assert.Equal(255, Alpha(big, 15, 15));
        Assert.Equal(255, Alpha(big, 15, 0));
        Assert.Equal(255, Alpha(big, 0, 15));
        // a card smaller than two corners rounds to its own half height
        var pill = HudIcons.Rounded(58, 16, 12f);
        Assert.Equal(8, pill.Slice);
    }
}
