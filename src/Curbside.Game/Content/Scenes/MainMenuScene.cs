using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Content.Scenes;

/// <summary>Builds the menu scene ("MainMenu", build index 1). For now a single screen that starts a drive.</summary>
internal static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        TitleScreen.ClearingCamera(scene);
        var card = TitleScreen.Card(scene, "Menu", "Press Drive to take the taxi into the city");
        var menu = card.Entity.Add<PlaceholderMenu>();

        var drive = new Entity("Drive", card.Entity).Add<Button>();
        drive.Text = "Drive";
        drive.FontSize = 36f;
        drive.Size = new Vector2(260, 72);
        drive.NormalColor = new Vector4(0.85f, 0.62f, 0.1f, 1f);
        drive.HoverColor = new Vector4(0.95f, 0.72f, 0.2f, 1f);
        drive.PressedColor = new Vector4(0.7f, 0.5f, 0.08f, 1f);
        drive.TextColor = new Vector4(0.08f, 0.08f, 0.1f, 1f);
        drive.Transform.LocalPosition = new Vector3(0, -110, 0);
        drive.ClickActions.Add(new UiAction(menu, nameof(PlaceholderMenu.StartDrive)));

        var cover = new Entity("Cover", card.Entity).Add<Panel>();
        cover.Color = new Vector4(0, 0, 0, 1);
        cover.Depth = 100;
        cover.Alpha = 0f;
        menu.cover = cover;
        GaragePanelUi.BuildOverMenu(scene, card.Entity); // garage hook-up: shown over the interim menu until the real menu holds it
        // The arrow keys, the d-pad and Enter work every menu button.
        scene.Create("GamepadFocus").Add<Controls.GamepadFocus>();
    }
}
