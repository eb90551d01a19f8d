/*
 * Puts the two parts of a title screen into a scene: a panel entity with two label children, and a
 * camera that clears to the panel's own colour, so the backdrop stays the same while the panel
 * fades.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Content.Scenes;

/// <summary>The dark full-screen card with the game's name that the start-up and menu screens share.</summary>
internal static class TitleScreen
{
    public static readonly Vector4 Background = new(0.05f, 0.06f, 0.08f, 1f);

    /// <summary>
    /// Hands back the panel, not its entity, so the caller can drive the opacity: the start-up
    /// scene sets it to 0 and then animates it from its clip.
    /// </summary>
    public static Panel Card(Scene scene, string name, string subtitle)
    {
        var root = scene.Create(name);
        var panel = root.Add<Panel>();
        panel.Color = Background;

        var title = new Entity("Title", root).Add<Label>();
        title.Text = "Curbside";
        title.FontSize = 110f;
        title.Size = new Vector2(1000, 150);
        title.Color = new Vector4(1f, 0.82f, 0.2f, 1f);
        title.Transform.LocalPosition = new Vector3(0, 90, 0);

        var sub = new Entity("Subtitle", root).Add<Label>();
        sub.Text = subtitle;
        sub.FontSize = 30f;
        sub.Size = new Vector2(1000, 50);
        sub.Color = new Vector4(0.85f, 0.87f, 0.9f, 1f);
        sub.Transform.LocalPosition = new Vector3(0, 0, 0);
        return panel;
    }

    public static void ClearingCamera(Scene scene)
    {
        var camera = scene.Create("Camera").Add<Camera>();
        camera.Clear = CameraClear.Color;
        camera.Background = Background;
        camera.Tag = "MainCamera";
    }
}
