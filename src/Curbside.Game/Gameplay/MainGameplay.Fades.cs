using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Gameplay;

// The cover layers that hide the scene while it is set up, and their fades.
public sealed partial class MainGameplay
{
    /// <summary>Raises a layer's alpha from 0 to 1 over the duration, then hands over to the fade out.</summary>
    public IEnumerator FadeIn(Widget? w, float durationInSeconds)
    {
        float elapsed = 0f;
        while (elapsed < durationInSeconds)
        {
            if (w != null) w.Alpha = elapsed / durationInSeconds;
            elapsed += Time.Delta;
            yield return null;
        }
        if (w != null) w.Alpha = 1f;
        hide_transition_init = true;
        transition2?.Entity.SetActive(false);
        fade_to_transparent = true;
    }

    /// <summary>Lowers a layer's alpha from where it stands to 0 over the duration, then switches the cover off.</summary>
    public IEnumerator FadeOuter(Widget? w, float durationInSeconds)
    {
        float start = w?.Alpha ?? 0f;
        float elapsed = 0f;
        while (elapsed < durationInSeconds)
        {
            if (w != null) w.Alpha = start * (1f - elapsed / durationInSeconds);
            elapsed += Time.Delta;
            yield return null;
        }
        if (w != null) w.Alpha = 0f;
        transition?.Entity.SetActive(false);
    }
}
