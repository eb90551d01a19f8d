using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Frontend;

public sealed partial class MainMenu
{
    public const string LoadingScene = "LoadGameplay";
    bool _starting;

    /// <summary>Fades to black and loads the drive; a second press while the fade runs changes nothing.</summary>
    public void StartGame()
    {
        if (_starting) return;
        _starting = true;
        transition?.Entity.SetActive(true);
        Level.loadGame = 1;
        // Level.map holds a menu index again, even one equal to the last drive's build index.
        MainGameplay.ResetMapChoice();
        if (transition != null) StartRoutine(FadeIn(transition, 1f, true));
        else Scenes.Load(LoadingScene);
        StartRoutine(VolumeFader(false, 0.8f));
    }

    public void Continue() => StartGame();

    /// <summary>Raises a widget to full opacity over the given time, then loads the drive if asked.</summary>
    public IEnumerator FadeIn(Widget w, float durationInSeconds, bool load_level)
    {
        for (float t = 0; t < durationInSeconds; t += Time.Delta)
        {
            w.Alpha = Mathx.Lerp(0f, 1f, t / durationInSeconds);
            yield return null;
        }
        w.Alpha = 1f;
        if (load_level) Scenes.Load(LoadingScene);
    }

    /// <summary>Takes a widget from its opacity now to transparent over the given time.</summary>
    public IEnumerator FadeOuter(Widget w, float durationInSeconds)
    {
        float start = w.Alpha;
        for (float t = 0; t < durationInSeconds; t += Time.Delta)
        {
            w.Alpha = Mathx.Lerp(start, 0f, t / durationInSeconds);
            yield return null;
        }
        w.Alpha = 0f;
    }

    /// <summary>Brings the master volume up to the saved volume, or down to silence.</summary>
    public IEnumerator VolumeFader(bool on, float durationInSeconds)
    {
        float saved = Level.GetVolume();
        float start = AudioListener.MasterVolume;
        for (float t = 0; t < durationInSeconds; t += Time.Delta)
        {
            AudioListener.MasterVolume = on ? Mathx.Lerp(0f, saved, t / durationInSeconds) : Mathx.Lerp(start, 0f, t / durationInSeconds);
            yield return null;
        }
        AudioListener.MasterVolume = on ? saved : 0f;
    }
}
