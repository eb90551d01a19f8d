using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

// The end of a ride: the result panel, the fare and bonuses paid, the experience and the player level, the stored
// statistics, and the save.
public sealed partial class MainGameplay
{
    public const int XpAtWin = 1000, XpPerRide = 1250;
    public const int OnTimeBonus = 500, MoodBonusMax = 250;
    /// <summary>A level rises once the total XP passes the level times this.</summary>
    public const int XpPerLevel = 3000;

    /// <summary>The result panel's level read-out and its bar towards the next level.</summary>
    public Label? val_level;
    public ProgressBar? level_progress;

    /// <summary>Ends the ride: delivered (<paramref name="win"/>) or abandoned far from the route. Ignored while a result shows.</summary>
    public void WinFail(bool win)
    {
        if (win_or_fail || Level.multiplayer == 1) return;
        win_or_fail = true;
        popup?.HideWhenPaused();
        SetLabel(val_finish_time, ClockText(tot_seconds));

        // Everything the ride stores goes in the same commit as the drive's save.
        Prefs.Batch(() =>
        {
            if (win) PayRide();
            else ShowFailedRide();
            SaveGame();
        });
        ShowLevel();

        curr_reward = 0;
        search_finish_point = false;
        show_arrow_to_finish = false;
        pass_mood?.Entity.SetActive(false);
        mood_pass_value = 1f;
        if (pass_mood != null) pass_mood.Value = 1f;
        passenger_onboard = false;
        fail_if_stop = false;
        out_of_path = false;
        tablet_shown = false;
        tot_seconds = 0;
        if (carried_people % 2 == 0)
        {
            last_update_showtablet = Time.Now;
            can_show_tablet = true;
        }

        vehicle?.TaxiSign(false);
        minimap?.DestroyLine();
        minimap?.DisableFinishPoint();
        HideMainPanels(false);
        ShowInterstitial();
        Panel_LevelComplete?.Show(true);
        HoldCar();
    }

    void PayRide()
    {
        Level.SetTotalRidesComplete(Level.GetTotalRidesComplete() + 1);
        SetTitle(Localization.Get("levelcomplete"), color_green);

        // A ride is worth 1250 XP: 250 at the destination's trigger and 1000 here. A pause in between moves the
        // mark the ride is counted from, which leaves 1000.
        curr_xp += XpAtWin;
        if (curr_xp - tempp > XpPerRide) curr_xp = tempp + XpPerRide;
        int rideXp = curr_xp - tempp;
        int total = Level.GetTotalXP() + rideXp;
        Level.SetTotalXP(total);
        int level = Level.GetLevel();
        if ((long)level * XpPerLevel < total) Level.SetLevel(level + 1);

        level_complete?.Play();
        SetLabel(val_finish_xp, Grouped(rideXp) + " XP");

        if (timer_seconds > 0)
        {
            curr_reward += OnTimeBonus;
            SetLabel(val_ontime_bonus, "$500");
        }
        else SetLabel(val_ontime_bonus, "$ 0");

        int mood = MoodBonus(mood_pass_value);
        curr_reward += mood;
        SetLabel(val_mood_bonus, " $" + mood.ToString(CultureInfo.InvariantCulture));
        SetLabel(val_reward, " $" + Grouped(curr_reward));

        Level.SetMoney(Level.GetMoney() + curr_reward);
        curr_money += curr_reward;
        carried_people++;
        passenger_onboard = false;
        passenger_waving = false;
    }

    void ShowFailedRide()
    {
        level_failed?.Play();
        SetTitle(Localization.Get("levelfail"), popup != null ? popup.color_red : color_red);
        btn_sharefb?.SetActive(false);
        btn_sharegoogle?.SetActive(false);
        SetLabel(val_finish_xp, "0000 XP");
        SetLabel(val_reward, "$ 0000");
        SetLabel(val_mood_bonus, "$ 0000");
        SetLabel(val_ontime_bonus, "$ 0");
    }

    /// <summary>Mood 0..1 to the bonus 0..250, truncated.</summary>
    public static int MoodBonus(float mood) => (int)(Math.Clamp(mood, 0f, 1f) * MoodBonusMax);

    void SetTitle(string text, System.Numerics.Vector4 color)
    {
        if (winfail_title == null) return;
        winfail_title.Text = text;
        winfail_title.Color = color;
    }

    /// <summary>The stored level and how far the total XP has come from this level's mark to the next.</summary>
    void ShowLevel()
    {
        int level = Level.GetLevel();
        int xp = Level.GetTotalXP();
        SetLabel(val_level, "LEVEL " + level.ToString(CultureInfo.InvariantCulture));
        if (level_progress == null) return;
        long from = (long)(level - 1) * XpPerLevel, to = (long)level * XpPerLevel;
        level_progress.Value = to > from ? (float)(xp - from) / (to - from) : 0f;
    }
}
