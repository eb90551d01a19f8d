using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>The loading scene between menu and driving: frees what the last scene left and loads the next one.</summary>
public sealed class LoadGameplay : Behaviour
{
    /// <summary>The running background load.</summary>
    public SceneLoad? async;

    protected override void Begin()
    {
        Resources.UnloadUnused();
        GC.Collect();
        if (Level.loadGame == 1)
        {
            Level.showads = 0;
            async = Scenes.LoadInBackground("Gameplay");
        }
        else
        {
            Level.showads = 1;
            async = Scenes.LoadInBackground("MainMenu");
        }
    }

    /// <summary>Loads any scene in the background and waits until it is in.</summary>
    public IEnumerator LoadALevel(string sceneName)
    {
        async = Scenes.LoadInBackground(sceneName);
        yield return async;
    }
}
