namespace Curbside.Engine.Services.Publisher;

/// <summary>
/// The ad networks as in-window stand-ins: a house interstitial with a countdown and a close button, and house
/// videos behind two clients (a placement-based video network that reports failed, skipped or finished, and a
/// rewarded-video client that raises its reward only for a video watched to the end). Nothing goes over the
/// network. Every result is delivered from <see cref="PublisherServices.Poll"/>, at the start of a frame on the
/// main thread, never from inside the call that caused it.
/// </summary>
public sealed class AdService
{
    internal AdService(Action<Action> post) => _post = post;

    readonly Action<Action> _post;
    float _interstitialLoadLeft = -1f, _rewardedLoadLeft = -1f;

    // ----- what the stand-in networks are like (tests and the host may change these) -----

    /// <summary>Countdown of the interstitial before its close button works.</summary>
    public float InterstitialSeconds { get; set; } = 5f;
    public float VideoSeconds { get; set; } = 15f;
    /// <summary>Seconds a requested load takes.</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Whether the networks have an ad to give; false makes every load fail and no video ready.</summary>
    public bool HasFill { get; set; } = true;

    /// <summary>The ad on screen, if any.</summary>
    public AdScreen? Current { get; private set; }

    // ----- interstitial client -----

    /// <summary>The house interstitial needs no download, so the client starts with one loaded.</summary>
    public bool InterstitialLoaded { get; private set; } = true;
    public event Action? InterstitialClosed;

    public void LoadInterstitial()
    {
        if (InterstitialLoaded || _interstitialLoadLeft >= 0f) return;
        _interstitialLoadLeft = LoadSeconds;
    }

    /// <summary>Shows the loaded interstitial; false (and nothing shown) when none is loaded or an ad is up.</summary>
    public bool ShowInterstitial()
    {
        if (!InterstitialLoaded || Current != null) return false;
        InterstitialLoaded = false;
        Current = new AdScreen(AdKind.Interstitial, InterstitialSeconds, _ => InterstitialClosed?.Invoke());
        return true;
    }

    /// <summary>Starts the client unloaded (as a real network starts), for callers that want the load-first path.</summary>
    public void DropInterstitial() { InterstitialLoaded = false; _interstitialLoadLeft = -1f; }

    // ----- video network (placements) -----

    public const string DefaultPlacement = "video";
    public string GameId { get; private set; } = "";
    public bool IsInitialized => GameId.Length > 0;
    public bool IsShowing => Current?.Kind == AdKind.Video;

    public void Initialize(string gameId) => GameId = gameId ?? "";

    /// <summary>A placement is ready once the network is initialised, has fill and no ad is on screen.</summary>
    public bool IsReady(string? placement) => IsInitialized && HasFill && Current == null;

    /// <summary>Shows a video for the placement; the result arrives next frame (failed when nothing was ready).</summary>
    public void ShowVideo(string? placement, Action<AdResult>? result)
    {
        if (!IsReady(placement)) { if (result != null) _post(() => result(AdResult.Failed)); return; }
        Current = new AdScreen(AdKind.Video, VideoSeconds, r => { if (result != null) _post(() => result(r)); });
    }

    // ----- rewarded-video client -----

    public bool RewardedLoaded { get; private set; }
    /// <summary>Raised, on the main thread, for a video watched to its end.</summary>
    public event Action? Rewarded;
    public event Action? RewardedLoadFailed;

    public void LoadRewarded(string unitId)
    {
        if (RewardedLoaded || _rewardedLoadLeft >= 0f || string.IsNullOrEmpty(unitId)) return;
        _rewardedLoadLeft = LoadSeconds;
    }

    /// <summary>Shows the loaded video once; a later show needs a new load.</summary>
    public bool ShowRewarded()
    {
        if (!RewardedLoaded || Current != null) return false;
        RewardedLoaded = false;
        Current = new AdScreen(AdKind.Video, VideoSeconds, r =>
        {
            if (r == AdResult.Finished) _post(() => Rewarded?.Invoke());
        });
        return true;
    }

    // ----- the screen -----

    /// <summary>The close button. Refused while an interstitial still counts down.</summary>
    public bool Close()
    {
        var ad = Current;
        if (ad == null || !ad.CanClose) return false;
        Current = null;
        ad.Report(ad.Outcome);
        return true;
    }

    /// <summary>Unscaled time passes for the ad on screen and for loads under way.</summary>
    internal void Advance(float realDelta)
    {
        if (Current != null) Current.Elapsed += realDelta;
        if (_interstitialLoadLeft >= 0f)
        {
            _interstitialLoadLeft -= realDelta;
            if (_interstitialLoadLeft < 0f) { _interstitialLoadLeft = -1f; InterstitialLoaded = HasFill; }
        }
        if (_rewardedLoadLeft >= 0f)
        {
            _rewardedLoadLeft -= realDelta;
            if (_rewardedLoadLeft < 0f)
            {
                _rewardedLoadLeft = -1f;
                RewardedLoaded = HasFill;
                if (!HasFill) RewardedLoadFailed?.Invoke();
            }
        }
    }
}
