using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Services.Publisher;
using Curbside.Engine.Ui;

namespace Curbside.Game.Publisher;

/// <summary>
/// Shows this world's house ad and toast: a full-screen card with the countdown (the close button works once it
/// ran out) or the video's progress (closing early skips it), and the toast line. It only mirrors the ad service;
/// texts change only when their second does.
/// </summary>
public sealed class AdOverlay : Behaviour, ILateTick
{
    public Entity? adRoot, toastRoot;
    public Label? title, countdown, toastText;
    public ProgressBar? progress;
    public Button? close;

    int _shownSeconds = -1;
    AdScreen? _shown;

    protected override void Created()
    {
        if (close != null) close.Clicked += CloseClicked;
        adRoot?.SetActive(false);
        toastRoot?.SetActive(false);
    }

    void CloseClicked() => Runtime.Current?.Publisher.Ads.Close();

    public void LateTick()
    {
        var p = Runtime.Current?.Publisher;
        if (p == null) return;
        var ad = p.Ads.Current;
        if (ad != _shown)
        {
            _shown = ad;
            _shownSeconds = -1;
            adRoot?.SetActive(ad != null);
            if (ad != null && title != null) title.Text = ad.Kind == AdKind.Interstitial ? "ADVERTISEMENT" : "VIDEO";
        }
        if (ad != null)
        {
            int s = ad.RemainingWholeSeconds;
            if (s != _shownSeconds)
            {
                _shownSeconds = s;
                if (countdown != null)
                    countdown.Text = ad.Kind == AdKind.Interstitial
                        ? (s > 0 ? "You can close this in " + s.ToString(CultureInfo.InvariantCulture) : "")
                        : (s > 0 ? s.ToString(CultureInfo.InvariantCulture) + " s left  (closing now gives no reward)" : "Reward earned - close the video");
                if (close != null) close.Text = ad.CanClose ? "CLOSE  X" : s.ToString(CultureInfo.InvariantCulture);
            }
            if (progress != null) progress.Value = ad.Length > 0 ? ad.Elapsed / ad.Length : 1f;
        }
        var toast = p.Toasts.Text;
        bool toastUp = toast != null;
        if (toastRoot != null && toastRoot.ActiveSelf != toastUp) toastRoot.SetActive(toastUp);
        if (toastUp && toastText != null) toastText.Text = toast!;
    }
}
