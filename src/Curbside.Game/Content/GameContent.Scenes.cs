using Curbside.Engine;
using Curbside.Game.Content.Scenes;

namespace Curbside.Game.Content;

public static partial class GameContent
{
    // The build list's fixed scenes. Map scenes start at build index 4 (the driving scene adds 4 to the map index).
    static partial void RegisterScenes()
    {
        var list = Runtime.Current!.SceneRegistry;
        list.Register("Start", 0, StartScene.Build);
        list.Register("MainMenu", 1, MainMenuScene.Build);
        list.Register("LoadGameplay", 2, LoadGameplayScene.Build);
        list.Register("Gameplay", 3, GameplayScene.Build);
    }
}
