using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Whether a player now sees a whole screen of the game: the menu, or a drive whose vehicle is in and whose
/// cover has lifted. The desktop host takes a screenshot asked for without a frame count at the first such frame.
/// </summary>
public static class FirstScreen
{
    public static bool IsUp(Runtime runtime)
    {
        var scene = runtime.Scenes.Active;
        if (scene == null) return false;
        if (scene.Name == "MainMenu") return true;
        if (scene.Name != "Gameplay") return false;
        // Only asked while waiting for the shot, so walking the scene's few roots is fine.
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var main = roots[i].Get<MainGameplay>();
            if (main == null) continue;
            return main.vehicle != null && (main.transition == null || !main.transition.Entity.ActiveSelf);
        }
        return false;
    }
}
