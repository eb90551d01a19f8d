/*
 * Checks what drawing from a behaviour's DrawGui leaves in the UI draw list. One host frame runs
 * Wheel, which draws a texture under RotateAround and then a label, and the tests read the
 * commands in drawing order. The label comes after the scope is disposed, so it shows whether the
 * rotation was undone.
 */
using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

public class GuiTests
{
    sealed class Wheel : Behaviour, IGuiDraw
    {
        public float Angle;
        public void DrawGui()
        {
            var rect = new UiRect(20, 492, 228, 228);
            using (Gui.RotateAround(rect.Center, -Angle)) Gui.DrawTexture(rect, null, new Vector4(1, 1, 1, 1));
            Gui.Label(10, 10, 400, 20, "after");
        }
    }

    [Fact]
    public void RotationAboutAPivotAppliesInsideTheScopeOnly()
    {
        using var f = new UiFixture();
        var wheel = f.Scene.Create("wheel").Add<Wheel>();
        wheel.Angle = -90;      // turned right: drawn a quarter turn clockwise
        f.Host.Frame();

        var turned = f.Ui.DrawList[0];
        Assert.Equal(90f, turned.Rotation, 3);
        // the top-left corner swings about the centre (134, 606) to the top right
        Assert.Equal(248f, turned.Pivot.X, 3);
        Assert.Equal(492f, turned.Pivot.Y, 3);
        // The rectangle keeps its unrotated size but is moved so that its own corner is the pivot,
        // no longer the centre.
        Assert.Equal(new Vector2(turned.Rect.X, turned.Rect.Y), turned.Pivot);
        Assert.Equal(228f, turned.Rect.Z, 3);

        var label = f.Ui.DrawList[1];
        Assert.Equal(UiDrawKind.Text, label.Kind);
        Assert.Equal(0f, label.Rotation);
        Assert.Equal(new Vector4(10, 10, 400, 16), label.Rect);
    }

    [Fact]
    public void GuiDrawsAfterTheWidgets()
    {
        using var f = new UiFixture();
        f.Add<Sprite>("s", Vector2.Zero, new Vector2(10, 10));
        f.Scene.Create("wheel").Add<Wheel>();
        f.Host.Frame();
        // The sprite, then the wheel's texture and its label.
        Assert.Equal(3, f.Ui.DrawList.Count);
        Assert.Equal(UiDrawKind.Rect, f.Ui.DrawList[0].Kind);
        Assert.Equal(new Vector4(635, 355, 10, 10), f.Ui.DrawList[0].Rect);
    }
}
