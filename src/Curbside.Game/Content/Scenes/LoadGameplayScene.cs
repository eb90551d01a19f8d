using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Content.Scenes;

/// <summary>Builds the loading scene ("LoadGameplay", build index 2).</summary>
internal static class LoadGameplayScene
{
    public static void Build(Scene scene)
    {
        scene.Create("LoadGameplay").Add<LoadGameplay>();
    }
}
