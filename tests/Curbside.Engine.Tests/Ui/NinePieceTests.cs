using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class NinePieceTests
{
    static List<UiDrawCommand> Draw(TextureData t, Vector4 rect, Vector2 scale, Vector4 source = default)
    {
        var list = new UiDrawList();
        list.AddTexture(new UiDrawCommand { Kind = UiDrawKind.Texture, Rect = rect, Texture = t, Source = source, Color = Vector4.One }, scale);
        return list.Commands.ToList();
    }

    // A sliced picture fills its rectangle exactly, without gaps or overlaps, its corners at their own size in
    // screen pixels, and every piece reads its own part of the picture.
    [Theory]
    [InlineData(300f, 120f, 1f, 1f, 9, 12f, 12f)]    // a card: corners 12 px, nine pieces
    [InlineData(300f, 120f, 1.5f, 1.5f, 9, 18f, 18f)] // a larger screen: corners scale with the layout
    [InlineData(300f, 24f, 1f, 1f, 6, 12f, 12f)]     // as tall as two corners: no middle row
    [InlineData(16f, 16f, 1f, 1f, 4, 8f, 8f)]        // smaller than two corners: four quarters
    public void A_sliced_picture_covers_its_rectangle_with_corners_at_their_own_size(float w, float h, float sx, float sy,
        int pieces, float cornerW, float cornerH)
    {
        var t = new TextureData(26, 26) { Slice = 12 };
        var cmds = Draw(t, new Vector4(10, 20, w, h), new Vector2(sx, sy));
        Assert.Equal(pieces, cmds.Count);
        Assert.Equal(w * h, cmds.Sum(c => c.Rect.Z * c.Rect.W), 2);
        Assert.All(cmds, c => Assert.True(c.Rect.X >= 10 && c.Rect.Y >= 20 && c.Rect.X + c.Rect.Z <= 10 + w + 1e-3f && c.Rect.Y + c.Rect.W <= 20 + h + 1e-3f));
        var first = cmds[0];
        Assert.Equal((10f, 20f, MathF.Min(cornerW, w / 2), MathF.Min(cornerH, h / 2)), (first.Rect.X, first.Rect.Y, first.Rect.Z, first.Rect.W));
        Assert.Equal(new Vector4(0, 0, 12, 12), first.Source);
        var last = cmds[^1];
        Assert.Equal(new Vector4(14, 14, 12, 12), last.Source);
        Assert.Equal(10 + w, last.Rect.X + last.Rect.Z, 3);
        Assert.Equal(20 + h, last.Rect.Y + last.Rect.W, 3);
    }

    [Fact]
    public void A_plain_picture_or_a_chosen_part_of_one_is_drawn_whole()
    {
        var plain = new TextureData(26, 26);
        Assert.Single(Draw(plain, new Vector4(0, 0, 300, 100), Vector2.One));
        var sliced = new TextureData(26, 26) { Slice = 12 };
        var part = Draw(sliced, new Vector4(0, 0, 300, 100), Vector2.One, new Vector4(0, 0, 13, 13));
        Assert.Single(part);
        Assert.Equal(new Vector4(0, 0, 13, 13), part[0].Source);
    }
}
