using Curbside.Engine;
using Curbside.Game.Content.Scenes;

namespace Curbside.Game.Content;

public static partial class GameContent
{
    // The build list's fixed scenes. Map scenes start at build index 4 (the driving scene adds 4 to the map index).
    static partial void RegisterScenes()
    {
        SceneRegistry.Register("Start", 0, StartScene.Build);
        SceneRegistry.Register("MainMenu", 1, MainMenuScene.Build);
        SceneRegistry.Register("LoadGameplay", 2, LoadGameplayScene.Build);
        SceneRegistry.Register("Gameplay", 3, GameplayScene.Build);
    }
}
