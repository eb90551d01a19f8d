using Curbside.Engine;

namespace Curbside.Game.Content.Scenes;

/// <summary>Builds the driving scene ("Gameplay", build index 3): the gameplay controller on "Main" and its companions.</summary>
internal static class GameplayScene
{
    public static void Build(Scene scene)
    {
        scene.Create("Main");
    }
}
