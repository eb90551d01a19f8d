/*
 * Fills the loading scene with a clearing camera, an entity that runs LoadGameplay, and an opaque
 * black panel whose child label reads "Loading..."; the label is parented to the panel's entity,
 * so it belongs to that screen.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Content.Scenes;

/// <summary>Builds the loading scene ("LoadGameplay", build index 2).</summary>
internal static class LoadGameplayScene
{
    public static void Build(Scene scene)
    {
        TitleScreen.ClearingCamera(scene);
        scene.Create("LoadGameplay").Add<LoadGameplay>();
        var screen = scene.Create("LoadingScreen");
        screen.Add<Panel>().Color = new Vector4(0, 0, 0, 1);
        var label = new Entity("Loading", screen).Add<Label>();
        label.Text = "Loading...";
        label.FontSize = 32f;
        label.Size = new Vector2(400, 50);
    }
}
