using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Frontend;

/// <summary>
/// Whether a player now sees a whole screen of the game: the menu once its cover has faded, or a drive whose
/// vehicle is in and whose
/// cover has lifted. The desktop host takes a screenshot asked for without a frame count at the first such frame.
/// </summary>
public static class FirstScreen
{
    public static bool IsUp(Runtime runtime)
    {
        var scene = runtime.Scenes.Active;
        if (scene == null) return false;
        if (scene.Name != "Gameplay" && scene.Name != "MainMenu") return false;
        // Only asked while waiting for the shot, so walking the scene's few roots is fine.
        var roots = scene.Roots;
        if (scene.Name == "MainMenu")
        {
            // The menu opens behind a black cover that fades away.
            for (int i = 0; i < roots.Count; i++)
            {
                var menu = roots[i].Get<MainMenu>();
                if (menu == null) continue;
                return menu.transition == null || !menu.transition.Entity.ActiveInHierarchy || menu.transition.Alpha <= 0.1f;
            }
            return true;
        }
        for (int i = 0; i < roots.Count; i++)
        {
            var main = roots[i].Get<MainGameplay>();
            if (main == null) continue;
            return main.vehicle != null && (main.transition == null || !main.transition.Entity.ActiveSelf);
        }
        return false;
    }
}
