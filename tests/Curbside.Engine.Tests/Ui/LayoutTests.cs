/*
 * Checks how widget positions in reference units become screen rectangles, and what then reaches
 * the draw list. Calling Refresh is enough to compute ScreenRect, whereas reading DrawList takes a
 * whole host frame. Layout offsets run from the centre with y up, while screen rectangles start at
 * the top left with y down, so the expected numbers flip the vertical offset.
 */
using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Worked row: 1920x1080 is 1.5 times the reference height of 720, so the widget's centre lies
    /// at (960 + 150, 540 - 75) = (1110, 465) and its 300x150 rectangle starts at (960, 390).
    /// </summary>
    public static TheoryData<int, int, UiScaleMode, float, float, float, float> Screens => new()
    {
        // window, mode → rect of a 200x100 widget at (100, 50) from the centre
        { 1280, 720, UiScaleMode.MatchHeight, 640, 260, 200, 100 },
        { 1920, 1080, UiScaleMode.MatchHeight, 960, 390, 300, 150 },
        { 1920, 720, UiScaleMode.MatchHeight, 960, 260, 200, 100 },       // wider: same scale, more room
        { 1280, 1440, UiScaleMode.Fit, 640, 620, 200, 100 },               // taller: scaled by width, bars above and below
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void ReferenceResolutionScalesToTheWindow(int w, int h, UiScaleMode mode, float x, float y, float rw, float rh)
    {
        using var f = new UiFixture(w, h);
        f.Ui.ScaleMode = mode;
        var b = f.Add<Button>("b", new Vector2(100, 50), new Vector2(200, 100));
        f.Ui.Refresh();
        Assert.Equal(new UiRect(x, y, rw, rh), b.ScreenRect);
    }

    /// <summary>
    /// At 1280x1024 the height alone would give a scale of 1024 / 720 = 1.42 and a root only 900
    /// units wide. That is below 960, so the scale becomes 1280 / 960 = 1.33 and the root grows to
    /// 768 units high.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]    // wide enough: scaled by the height as before
    [InlineData(1024, 768, 960, 720)]     // 4:3 is just the minimum
    [InlineData(1280, 1024, 960, 768)]    // 5:4: scaled by the width, taller than the reference
    [InlineData(600, 800, 960, 1280)]     // portrait
    public void A_window_narrower_than_the_minimum_scales_by_its_width(int w, int h, float rootW, float rootH)
    {
        using var f = new UiFixture(w, h);
        f.Ui.MinimumWidth = 960;
        // a cover over the whole area and a box anchored in its bottom right corner
        var cover = f.Add<Panel>("cover", Vector2.Zero, Vector2.One);
        cover.FillParent = true;
        var box = f.Add<Panel>("box", Vector2.Zero, new Vector2(240, 120));
        // Anchor and pivot at (1, 0), the bottom right with y up, keep the box flush with that
        // corner at each root size.
        box.Anchor = new Vector2(1, 0); box.Pivot = new Vector2(1, 0);
        f.Ui.Refresh();

        Assert.Equal(rootW, f.Ui.RootSize.X, 0.01f);
        Assert.Equal(rootH, f.Ui.RootSize.Y, 0.01f);
        float scale = w / rootW;
        Assert.Equal(scale, f.Ui.Scale, 0.0001f);
        Near(new UiRect(0, 0, w, h), cover.ScreenRect);
        Near(new UiRect(w - 240 * scale, h - 120 * scale, 240 * scale, 120 * scale), box.ScreenRect);
    }

    /// <summary>
    /// Scales such as 4/3 leave rounding errors, so each component is compared within a hundredth
    /// of a pixel.
    /// </summary>
    static void Near(UiRect want, UiRect got)
    {
        Assert.True(MathF.Abs(want.X - got.X) < 0.01f && MathF.Abs(want.Y - got.Y) < 0.01f
            && MathF.Abs(want.Width - got.Width) < 0.01f && MathF.Abs(want.Height - got.Height) < 0.01f, $"{got} is not {want}");
    }

    [Fact]
    public void AnchorsPivotsScaleAndNestingPlaceChildren()
    {
        using var f = new UiFixture();
        var corner = f.Add<Panel>("corner", new Vector2(20, -20), new Vector2(400, 200));
        corner.Anchor = new Vector2(0, 1);     // the screen's top left
        corner.Pivot = new Vector2(0, 1);
        var holder = new Entity("holder", corner.Entity);   // a plain entity moves what it holds
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        // Offsets count from the panel's centre, even though its pivot is the top left corner.
        var child = f.Add<Sprite>("child", new Vector2(5, 0), new Vector2(10, 10), holder);
        f.Ui.Refresh();

        Assert.Equal(new UiRect(20, 20, 400, 200), corner.ScreenRect);
        // centre of the panel (220, 120) + 10 + 5*2, size 10*2
        Assert.Equal(new UiRect(230, 110, 20, 20), child.ScreenRect);
    }

    [Fact]
    public void WorldPositionOfACentredWidgetIsItsPlaceInReferenceUnits()
    {
        using var f = new UiFixture(1920, 1080);
        var panel = f.Add<Panel>("p", new Vector2(100, 0), new Vector2(400, 400));
        var knob = f.Add<Sprite>("k", new Vector2(-30, 40), new Vector2(10, 10), panel.Entity);
        f.Ui.Refresh();
        var world = knob.Transform.Position;
        // The offsets add up to (70, 40) units; at scale 1.5 that is (960 + 105, 540 - 60) =
        // (1065, 480) on screen.
        Assert.Equal(f.Ui.ReferenceToScreen(new Vector2(world.X, world.Y)), knob.ScreenRect.Center);
    }

    [Fact]
    public void DrawListFollowsDepthAppliesAlphaDownTheTreeAndClips()
    {
        using var f = new UiFixture();
        var top = f.Scene.Create("top").Add<Panel>();
        // Depth outranks creation order: low is made later but comes first in the list.
        top.Depth = 3;
        top.Alpha = 0.5f;
        top.ClipChildren = true;
        top.FillParent = false;
        top.Size = new Vector2(100, 100);
        var inTop = f.Add<Sprite>("inTop", Vector2.Zero, new Vector2(300, 50), top.Entity);
        inTop.Color = new Vector4(1, 0, 0, 0.8f);
        var low = f.Add<Sprite>("low", Vector2.Zero, new Vector2(50, 50));
        low.Color = new Vector4(0, 1, 0, 1);
        var hidden = f.Add<Sprite>("hidden", Vector2.Zero, new Vector2(50, 50));
        hidden.Entity.SetActive(false);

        f.Host.Frame();
        var cmds = f.Ui.DrawList.Commands;

        Assert.Equal(2, cmds.Count);   // the empty panel draws nothing, the inactive sprite is skipped
        Assert.Equal(new Vector4(0, 1, 0, 1), cmds[0].Color);
        // The panel's alpha of 0.5 times the sprite's own 0.8.
        Assert.Equal(0.4f, cmds[1].Color.W, 5);
        // The clip is the panel's own square around the centre (640, 360), although the sprite is
        // 300 wide.
        Assert.Equal(new Vector4(590, 310, 100, 100), cmds[1].Clip);
    }

    [Fact]
    public void LabelShowsTextWithoutMarkupCutToOneLine()
    {
        using var f = new UiFixture();
        var label = f.Add<Label>("l", Vector2.Zero, new Vector2(100, 40));
        label.FontSize = 20;       // the estimate gives 10 px per character: ten fit
        label.MaxLines = 1;
        // The colour codes take no room: of the fourteen visible letters the first ten fill the
        // 100 px, and MaxLines drops the second line.
        label.Text = "[ff0000]ABCDEFGHIJKLMN[-]\nsecond";

        f.Host.Frame();
        var cmd = f.Ui.DrawList[0];

        Assert.Equal(UiDrawKind.Text, cmd.Kind);
        Assert.Equal("ABCDEFGHIJ", cmd.Text);
        Assert.Equal(20f, cmd.FontSize);
    }

    /// <summary>
    /// A colour code has six or eight hex digits, so the five in [12345] stay as text. Closing
    /// codes go even without an opening one, as [/i] shows.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("[ff8800]orange[-] and [b]bold[/b]", "orange and bold")]
    [InlineData("[ff8800cc]x[/i][url=http://a]y[/url]", "xy")]
    [InlineData("[not a code] [12345]", "[not a code] [12345]")]
    [InlineData("[-][b][/b]", "")]
    public void MarkupStripRemovesOnlyCodes(string text, string expected) => Assert.Equal(expected, Markup.Strip(text));

    [Fact]
    public void GridPlacesActiveChildrenSortedByName()
    {
        using var f = new UiFixture();
        var grid = f.Add<Grid>("grid", Vector2.Zero, Vector2.Zero);
        grid.CellSize = new Vector2(100, 50);
        grid.PerLine = 2;
        grid.SortByName = true;
        foreach (var n in new[] { "c", "a", "off", "b" })
        {
            var e = new Entity(n);
            if (n == "off") e.SetActive(false);
            grid.AddChild(e);
        }

        // No frame or refresh runs, so the cells are settled once the last AddChild returns.
        // Sorted two per line, c comes third and wraps to the second row, 50 units down, though it
        // was added first.
        Vector3 P(string n) => grid.Entity.Child(n)!.Transform.LocalPosition;
        Assert.Equal(new Vector3(0, 0, 0), P("a"));
        Assert.Equal(new Vector3(100, 0, 0), P("b"));
        Assert.Equal(new Vector3(0, -50, 0), P("c"));
    }
}
