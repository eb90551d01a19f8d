using System.Globalization;
using System.Text;
using Curbside.Engine;
using Curbside.Game.Multiplayer;
using Curbside.Game.State;

namespace Curbside.Game.Frontend;

public sealed partial class MainMenu
{
    /// <summary>Ride counts that each unlock an achievement.</summary>
    public static readonly int[] RideAchievements = { 1, 10, 25, 50, 100 };
    /// <summary>Gold a social or rate reward pays, once.</summary>
    public const int RewardGold = 5;
    public const int InviteGold = 10;

    /// <summary>Redraws gold and money; the gift box goes once all three social rewards are taken.</summary>
    public void RefreshCoins()
    {
        if (val_coins != null) val_coins.Text = Counter(Level.GetGold());
        if (val_money != null) val_money.Text = Counter(Level.GetMoney());
        if (Level.GetFbLiked() == 1 && Level.GetYoutubeSubscribed() == 1 && Level.GetGoogleFollowed() == 1)
            btn_giftbox?.SetActive(false);
    }

    /// <summary>Unlocks the ride-count achievements reached (again, every visit: the service ignores repeats).</summary>
    public void DoAchievements()
    {
        int r = Level.GetTotalRidesComplete();
        for (int i = 0; i < RideAchievements.Length; i++)
            if (r >= RideAchievements[i]) GameServiceHooks.UnlockRideAchievement?.Invoke(RideAchievements[i]);
    }

    /// <summary>Owned flags of vehicles 0-14, each followed by a comma, as the cloud record carries them.</summary>
    public static string OwnedCarsText()
    {
        var sb = new StringBuilder();
        for (int i = 0; i <= 14; i++) sb.Append(Level.GetPurchasedVehicle(i, 0).ToString(CultureInfo.InvariantCulture)).Append(',');
        return sb.ToString();
    }

    public void SaveToCloud()
        => GameServiceHooks.SaveToCloud?.Invoke(Level.GetTotalXP(), Level.GetMoney(), Level.GetLevel(), OwnedCarsText());

    /// <summary>Pays a one-time reward: the gold only while its flag is still 0, then the flag is set.</summary>
    public static bool PayOnce(Func<int> flag, Action<int> setFlag, int gold)
    {
        if (flag() != 0) return false;
        Level.SetGold(Level.GetGold() + gold);
        setFlag(1);
        return true;
    }

    // ----- the social network's calls (no such service yet) -----

    public void sessionOpenedEvent()
    {
        Level.SetFbLogin(1);
        btn_loginfb?.SetActive(false);
        fb_container?.SetActive(true);
        int plays = Level.GetPlayTimes();
        if (plays > 0 && plays % 5 == 0 && Level.GetFbInvited() == 0) SetPanel(13);
    }

    public void shareDialogSucceededEvent(string postId)
    {
        if (!invite_pressed) return;
        invite_pressed = false;
        // The invite pays once, like the other social rewards.
        PayOnce(Level.GetFbInvited, Level.SetFbInvited, InviteGold);
        SetPanel(0);
        RefreshCoins();
    }
}
