using Curbside.Engine;

namespace Curbside.Game.Publisher;

/// <summary>
/// Where the menu reaches the publisher's services: links, rewarded videos, the cross-promotion entry, the
/// more-games wall and the quit dialog. A hook that is set (tests set them) answers instead of the service; unset,
/// each goes to this world's publisher objects, and does nothing where there are none (a menu opened on its own).
/// </summary>
public static class PublisherHooks
{
    /// <summary>Opens a page; the menu's about and social buttons hand it an empty address.</summary>
    public static Action<string>? OpenLink;
    /// <summary>The rewarded-ad network's client: is a video ready to show? Unset: none ever is.</summary>
    public static Func<bool>? RewardedVideoAvailable;
    /// <summary>Shows the rewarded-ad network's video.</summary>
    public static Action? ShowRewardedVideo;
    /// <summary>The publisher's rewarded video; calls the action once the video was watched to its end.</summary>
    public static Action<Action>? PlayVideo;
    /// <summary>The cross-promotion entry: its counter key (empty while none arrived) and its link.</summary>
    public static Func<string>? CrossPromotionKey;
    public static Action? OpenCrossPromotion;
    /// <summary>The cross-promotion picture; null while it is pending or failed.</summary>
    public static Func<TextureData?>? CrossPromotionPicture;
    /// <summary>The more-games wall.</summary>
    public static Action? ShowMoreGames;

    public static void Link(string url)
    {
        if (OpenLink != null) OpenLink(url ?? "");
        else Runtime.Current?.Publisher.Links.Open(url ?? "");
    }

    public static bool VideoAvailable() => RewardedVideoAvailable?.Invoke() ?? false;

    public static void ShowRewarded() => ShowRewardedVideo?.Invoke();

    public static void Watch(Action reward)
    {
        if (PlayVideo != null) PlayVideo(reward);
        else QuillonSdk.PlayVideo(reward);
    }

    public static string PromotionKey() => CrossPromotionKey != null ? CrossPromotionKey() : FutureAd.Instance?.variabila ?? "";

    public static TextureData? PromotionPicture() => CrossPromotionPicture != null ? CrossPromotionPicture() : FutureAd.Instance?.textura;

    public static void OpenPromotion()
    {
        if (OpenCrossPromotion != null) OpenCrossPromotion();
        else FutureAd.Instance?.OpenLink();
    }

    public static void MoreGamesWall()
    {
        if (ShowMoreGames != null) ShowMoreGames();
        else MoreGames.Instance?.ShowMoreGames();
    }

    /// <summary>The store page of this game, where the player rates it.</summary>
    public static void RateThisGame() => QuillonSdk.Instance?.RateApp();

    /// <summary>True when this world has a quit dialog to take Escape on the menu's main panel.</summary>
    public static bool HasQuitDialog() => QuitGameNormal.Instance != null && QuillonSdk.Instance != null;

    /// <summary>Escape's request for the quit dialog.</summary>
    public static void AskToQuit() => QuillonSdk.Instance?.OnQuitGame();

    /// <summary>Empties every hook (tests).</summary>
    public static void Reset()
    {
        OpenLink = null; RewardedVideoAvailable = null; ShowRewardedVideo = null; PlayVideo = null;
        CrossPromotionKey = null; OpenCrossPromotion = null; CrossPromotionPicture = null; ShowMoreGames = null;
    }
}
