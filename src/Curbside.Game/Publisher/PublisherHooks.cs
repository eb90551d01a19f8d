namespace Curbside.Game.Publisher;

/// <summary>
/// Where the menu reaches the publisher's services: links, rewarded videos, the cross-promotion entry. Until those
/// services exist every hook is empty and harmless: a link opens nothing, no video is ever available, and a video
/// asked for never completes (so nothing is paid for it).
/// </summary>
public static class PublisherHooks
{
    /// <summary>Opens a page; the menu's about and social buttons hand it an empty address.</summary>
    public static Action<string>? OpenLink;
    /// <summary>The rewarded-ad network's client: is a video ready to show?</summary>
    public static Func<bool>? RewardedVideoAvailable;
    /// <summary>Shows the rewarded-ad network's video.</summary>
    public static Action? ShowRewardedVideo;
    /// <summary>The publisher's rewarded video; calls the action once the video was watched to its end.</summary>
    public static Action<Action>? PlayVideo;
    /// <summary>The cross-promotion entry: its counter key (empty while none arrived) and its link.</summary>
    public static Func<string>? CrossPromotionKey;
    public static Action? OpenCrossPromotion;
    /// <summary>The cross-promotion picture; null while it is pending or failed.</summary>
    public static Func<Curbside.Engine.TextureData?>? CrossPromotionPicture;
    /// <summary>The more-games wall.</summary>
    public static Action? ShowMoreGames;

    public static void Link(string url) => OpenLink?.Invoke(url ?? "");
    public static bool VideoAvailable() => RewardedVideoAvailable?.Invoke() ?? false;
    public static string PromotionKey() => CrossPromotionKey?.Invoke() ?? "";
    public static Curbside.Engine.TextureData? PromotionPicture() => CrossPromotionPicture?.Invoke();

    /// <summary>Empties every hook (tests).</summary>
    public static void Reset()
    {
        OpenLink = null; RewardedVideoAvailable = null; ShowRewardedVideo = null; PlayVideo = null;
        CrossPromotionKey = null; OpenCrossPromotion = null; CrossPromotionPicture = null; ShowMoreGames = null;
    }
}
