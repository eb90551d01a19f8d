using Curbside.Engine;

namespace Curbside.Game.Content.Scenes;

/// <summary>Builds the menu scene ("MainMenu", build index 1). For now a single screen that starts a drive.</summary>
internal static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        scene.Create("Menu").Add<PlaceholderMenu>();
    }
}
