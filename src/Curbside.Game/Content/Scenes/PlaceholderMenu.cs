using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Content.Scenes;

/// <summary>Stands in for the main menu: resets the hand-over values as the menu does and starts a drive.</summary>
internal sealed class PlaceholderMenu : Behaviour
{
    /// <summary>Full-screen cover faded in before the drive loads.</summary>
    public Panel? cover;
    bool _starting;

    protected override void Begin()
    {
        // A drive left from its pause panel leaves the clock stopped and the sound paused; the menu starts them.
        Time.Scale = 1f;
        AudioListener.Paused = false;
        Level.multiplayer = 0;
        Level.map = 0;
        Level.map_level = 0;
    }

    /// <summary>What the menu does to start a drive: fade out, then on to the loading scene, which goes to driving.</summary>
    public void StartDrive()
    {
        if (_starting) return;
        _starting = true;
        Level.loadGame = 1;
        // Level.map holds a menu index again, even one equal to the last drive's build index.
        MainGameplay.ResetMapChoice();
        StartRoutine(FadeAndLoad());
    }

    IEnumerator FadeAndLoad()
    {
        for (float t = 0; t < 1f; t += Time.Delta)
        {
            if (cover != null) cover.Alpha = t;
            yield return null;
        }
        if (cover != null) cover.Alpha = 1f;
        Engine.Scenes.Load("LoadGameplay");
    }
}
