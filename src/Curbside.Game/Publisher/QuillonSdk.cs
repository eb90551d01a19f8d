using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Services.Publisher;

namespace Curbside.Game.Publisher;

/// <summary>
/// The game's one gateway to ads and the store: interstitials at pause and at a ride's end, rewarded videos, the
/// toast, store links and the way to the quit dialog. One lives on a scene object and is kept across loads; a later
/// copy destroys itself. The ads are this world's house-ad stand-ins (<see cref="AdService"/>); their results come
/// on the main thread at the start of a frame.
/// </summary>
public sealed class QuillonSdk : Behaviour
{
    public Entity? moregameObj;
    public string adUnitId = "house-interstitial";
    public string adBannerId = "";
    public string videoGameId = "curbside-house";
    /// <summary>The rewarded-video client's unit; empty leaves only the video network.</summary>
    public string rewardedVideoUnitId = "house-rewarded";
    public Entity? curMoreGameObj;
    public string dev_name = "Pellomar";

    Action? rewardedVideoComplete;
    Action? _handleFinished, _handleSkipped, _handleFailed, _onContinue;
    public DateTime nextWatchDateTime;
    public const string watchVideoTimeTag = "watchVideoTime";
    public float collingDownTime = 3600f;
    public const string Placement = "rewardedVideo";
    public const string NotReadyToast = "Sorry,video is not ready ,please wait !";

    /// <summary>Set once the ad start-up ran in this world; a later copy does not run it again.</summary>
    public bool IsAdInitDone { get; private set; }

    static AdService? Ads => Runtime.Current?.Publisher.Ads;

    // ----- lifecycle -----

    protected override void Created()
    {
        Entity.Name = "QuillonSdk";
        var registered = PerWorld<QuillonSdk>.Get();
        if (registered != null && registered != this && registered.Entity.Exists) { Entity.Destroy(Entity); return; }
        PerWorld<QuillonSdk>.Set(this);
        if (Entity.Parent == null) Entity.KeepAcrossLoads();
    }

    protected override void Begin()
    {
        if (PerWorld<QuillonSdk>.Get() != this) return;
        if (!IsAdInitDone)
        {
            IsAdInitDone = true;
            InitVideoAd();
            InitAd();
        }
        InitMoreGame();
    }

    protected override void Destroyed() => PerWorld<QuillonSdk>.Clear(this);

    /// <summary>The registered copy of this world, else the first one found.</summary>
    public static QuillonSdk? Instance
    {
        get
        {
            var i = PerWorld<QuillonSdk>.Get();
            if (i == null && (i = Entity.FindFirst<QuillonSdk>()) != null) PerWorld<QuillonSdk>.Set(i);
            return i;
        }
    }

    void InitVideoAd()
    {
        Ads?.Initialize(videoGameId);
        nextWatchDateTime = ReadWatchTime(Prefs.GetString(watchVideoTimeTag, ""), Now());
        CreateVideoAd();
    }

    void CreateVideoAd()
    {
        var ads = Ads;
        if (ads == null) return;
        ads.Rewarded -= OnRewardedVideoComplete;
        ads.Rewarded += OnRewardedVideoComplete;
        ads.LoadRewarded(rewardedVideoUnitId);
    }

    void InitAd()
    {
        var ads = Ads;
        if (ads == null) return;
        ads.InterstitialClosed -= OnAdClosed;
        ads.InterstitialClosed += OnAdClosed;
    }

    void InitMoreGame()
    {
        if (moregameObj != null && curMoreGameObj == null) curMoreGameObj = Entity.Instantiate(moregameObj);
    }

    // ----- interstitial -----

    /// <summary>Shows the loaded interstitial, else asks for one (the next request shows it).</summary>
    public void ShowInterstitial()
    {
        var ads = Ads;
        if (ads == null) return;
        if (ads.InterstitialLoaded) ads.ShowInterstitial();
        else ads.LoadInterstitial();
    }

    /// <summary>The pause's and the ride end's request, for this world's gateway.</summary>
    public static void ShowInterstitialOfWorld() => Instance?.ShowInterstitial();

    void OnAdClosed() => Ads?.LoadInterstitial();

    // ----- rewarded video -----

    /// <summary>Plays a rewarded video; <paramref name="handleFinished"/> runs only for one watched to its end.</summary>
    public static void PlayVideo(Action? handleFinished) => ShowVideoAd(handleFinished);

    public static void ShowVideoAd(Action? handleFinished)
    {
        var ads = Ads;
        var sdk = Instance;
        if (ads == null || sdk == null) return;
        if (ads.IsReady(Placement)) { ShowAd(Placement, handleFinished); return; }
        if (sdk.rewardedVideoUnitId.Length > 0)
        {
            if (ads.RewardedLoaded)
            {
                ads.ShowRewarded();
                sdk.rewardedVideoComplete = handleFinished;
                return;
            }
            ads.LoadRewarded(sdk.rewardedVideoUnitId);
        }
        showToast(NotReadyToast);
    }

    /// <summary>The rewarded client's reward: runs the stored action once.</summary>
    public static void OnRewardedVideoComplete()
    {
        var sdk = Instance;
        if (sdk == null) return;
        var done = sdk.rewardedVideoComplete;
        sdk.rewardedVideoComplete = null;   // one watch pays once
        done?.Invoke();
    }

    public static bool IsVideoReady()
    {
        var ads = Ads;
        return ads != null && (ads.IsReady(Placement) || ads.RewardedLoaded);
    }

    public void ShowInterstitialAndVideoAd()
    {
        if (IsVideoReady()) PlayVideo(null);
        else ShowInterstitial();
    }

    public static bool IsReady(string? placement = null) => Ads?.IsReady(string.IsNullOrEmpty(placement) ? AdService.DefaultPlacement : placement) ?? false;

    public static void ShowAd(string? placement = null, Action? finished = null, Action? skipped = null, Action? failed = null, Action? onContinue = null)
    {
        var sdk = Instance;
        var ads = Ads;
        if (sdk == null || ads == null) return;
        sdk._handleFinished = finished; sdk._handleSkipped = skipped; sdk._handleFailed = failed; sdk._onContinue = onContinue;
        bool named = !string.IsNullOrEmpty(placement);
        var p = named ? placement! : AdService.DefaultPlacement;
        if (ads.IsReady(p))
        {
            Log.Info("Showing ad now...");
            ads.ShowVideo(p, HandleShowResult);
        }
        else Log.Warn($"Unable to show ad. The ad placement zone {(named ? p : "default")} is not ready.");
    }

    public static void HandleShowResult(AdResult result)
    {
        var sdk = Instance;
        if (sdk == null) return;
        switch (result)
        {
            case AdResult.Failed: Log.Error("The ad failed to be shown."); sdk._handleFailed?.Invoke(); break;
            case AdResult.Skipped: Log.Warn("The ad was skipped before reaching the end."); sdk._handleSkipped?.Invoke(); break;
            case AdResult.Finished: Log.Info("The ad was successfully shown."); sdk._handleFinished?.Invoke(); break;
        }
        sdk._onContinue?.Invoke();
    }

    public static bool isShowing() => Ads?.IsShowing ?? false;
    public static bool isSupported() => Ads != null;
    public static bool isInitialized() => Ads?.IsInitialized ?? false;

    // ----- next-watch time -----

    public void SetLastWatchTime()
    {
        nextWatchDateTime = Now().AddSeconds(collingDownTime);
        Prefs.SetString(watchVideoTimeTag, WriteWatchTime(nextWatchDateTime));
    }

    public bool IsCoolingDownOver() => Now() > nextWatchDateTime;

    public string GetCoolingDownTime()
    {
        var left = nextWatchDateTime - Now();
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", left.Minutes, left.Seconds);
    }

    /// <summary>The stored text is culture-free (round-trip form), so a store written under one language reads under another.</summary>
    public static string WriteWatchTime(DateTime t) => t.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Reads the stored next-watch time; a missing or unreadable text means "now".</summary>
    public static DateTime ReadWatchTime(string? text, DateTime now)
    {
        if (!string.IsNullOrEmpty(text)
            && DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t))
            return t.Kind == DateTimeKind.Utc ? t.ToLocalTime() : t;
        return now;
    }

    static DateTime Now() => Runtime.Current?.Publisher.CalendarNow() ?? default;

    // ----- store, toast, quit -----

    public void OpenMoreGame()
    {
        var p = Runtime.Current?.Publisher;
        p?.Links.Open(StoreLinks.DeveloperPage(p.Settings.StoreAddress, dev_name));
    }

    public void RateApp() => MoreGames.RateCurApp();

    public void OnQuitGame() => QuitGameNormal.Instance?.ShowUI();

    public void CloseQuitGame() { }
    public void CloseMoreGame() { }

    /// <summary>A short notice over the game.</summary>
    public static void showToast(string message) => Runtime.Current?.Publisher.Toasts.Show(message);

    public void ReleaseSdk() => Log.Info("ReleaseSdk");
    public void VideoSuc() => Log.Info("VideoSuc");
    public void TestVideoSuc() => Log.Info("TestVideoSuc");
    public string adTag() => "default";
}
