/*
 * Queues the demo's caption panel and its corner map in fixed pixel positions on each GUI pass.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Desktop;

/// <summary>The demo scene's caption, drawn through the UI draw list like any widget.</summary>
internal sealed class DemoLabel : Behaviour, IGuiDraw
{
    public string Caption = "Curbside — démo, rendu éclairé";

    public void DrawGui()
    {
        var list = Runtime.Current!.Ui.DrawList;
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Vector4(20, 20, 520, 64), Color = new Vector4(0, 0, 0, 0.55f) });
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = new Vector4(36, 34, 490, 36), Color = Colors.White, FontSize = 30, Text = Caption,
        });
        // A backing 6 pixels larger than the map on each side: 1020 - 6 = 1014 and 240 + 12 = 252.
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Vector4(1014, 14, 252, 252), Color = new Vector4(0, 0, 0, 0.6f) });
        // The picture is found by name, so this must stay equal to the name DemoScene gives its
        // map camera's render target.
        list.Add(new UiDrawCommand { Kind = UiDrawKind.RenderTexture, Rect = new Vector4(1020, 20, 240, 240), Color = Colors.White, TargetName = "DemoMap" });
    }
}
