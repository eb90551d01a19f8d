using System.Collections;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.State;

/// <summary>
/// The start-up scene's component: settles the machine-dependent defaults before the first frame, then loads the
/// menu behind the intro animation and lets it in only once the animation says its last transition is over.
/// The animation calls <see cref="LoadMainMenu"/> and <see cref="FinishedAllTrans"/> by name.
/// </summary>
public sealed class Intro : Behaviour
{
    public bool done_transition = false;
    public bool check_finished = true;

    protected override void Begin()
    {
        Screen.NeverSleep = true;

        int memoryMb = DeviceInfo.TotalMemoryMb();
        Log.Info("DEVICE RAM: " + memoryMb);
        // The machine's defaults land together.
        Prefs.Batch(() => SettleDefaults(memoryMb));
    }

    static void SettleDefaults(int memoryMb)
    {
        if (Level.GetDeviceRangeManual() == 0) Level.SetDeviceRange(DeviceInfo.DeviceRangeFor(memoryMb));

        // "lang" is only written by the menu's language buttons; until then the desktop's language decides.
        if (Prefs.GetString("lang", "") != "") return;
        var language = DeviceInfo.SystemLanguage();
        bool metric = language is "Italian" or "French" or "German" or "Spanish";
        if (metric) Localization.CurrentLanguage = language;
        if (Level.GetMetricsManual() == 0) Level.SetSpeed(metric ? 0 : 1);
    }

    /// <summary>Raised at the end of the intro animation.</summary>
    public void FinishedAllTrans() => done_transition = true;

    /// <summary>Raised by the intro animation.</summary>
    public void LoadMainMenu() => StartRoutine(Load());

    public IEnumerator Load()
    {
        var load = Scenes.LoadInBackground("MainMenu");
        load.AllowActivation = false;
        yield return null;
        while (check_finished)
        {
            yield return Wait.Seconds(0.1f);
            if (done_transition)
            {
                check_finished = false;
                load.AllowActivation = true;
            }
        }
    }
}
