using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Frontend;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// Builds the menu scene ("MainMenu", build index 1): the camera, the menu root with its controller, and every
/// panel and widget (see <see cref="MainMenuUi"/>).
/// </summary>
internal static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        MenuTexts.Register();
        TitleScreen.ClearingCamera(scene);
        var root = scene.Create("MainMenu");
        root.Add<Panel>();
        var menu = root.Add<MainMenu>();
        MainMenuUi.Build(scene, root, menu);
        PublisherRig.AddToMenu(root);
        // The arrow keys, the d-pad and Enter work every menu button.
        scene.Create("GamepadFocus").Add<Controls.GamepadFocus>();
    }
}
