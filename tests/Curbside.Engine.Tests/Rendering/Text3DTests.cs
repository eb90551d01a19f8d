using Curbside.Engine;

namespace Curbside.Engine.Tests.Rendering;

public class Text3DTests
{
    /// <summary>The drawn height follows the text's lines, also after the text is changed to fewer or more of them.</summary>
    [Theory]
    [InlineData("", "20", 1)]
    [InlineData("20", "SPEED\nLIMIT\n20", 3)]
    [InlineData("SPEED\nLIMIT\n20", "TAXI", 1)]
    [InlineData("A\nB", "\n", 2)]
    public void TextStandsOneLineTallPerLine(string before, string after, int lines)
    {
        var t = new Text3D { Size = 0.13f, Text = before };
        t.Text = after;
        Assert.Equal(lines, t.Lines);
        Assert.Equal(0.13f * lines, t.Height, 5);
    }
}
