using System.Collections;
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Publisher;

/// <summary>
/// The promoted-game pop-up: a strip of three pages that moves on by itself (page 0 for 3 s, a quick slide to page 1,
/// page 2 after 6 s, back to page 0 after 9 s), three page dots (the grey one marks the page shown), the current
/// game's icon, title and review count, a button to its store page and the buttons of a quit dialog. Its clock is
/// game time, so a stopped clock holds the page; a slide under way finishes on unscaled time.
/// </summary>
public sealed class UISdkInterstitial : Behaviour, ITick
{
    public Entity? content;
    public float distance;
    public Vector3 contentVec;
    public float bounceFri = 3000f;
    public float time;
    public Sprite? dot1, dot2, dot3;
    public TextureView?[] pop_image = new TextureView?[3];
    public TextureView? pop_icon;
    public Label? pop_name, pop_pinglun;
    public string[] pinglunNum = new string[3];
    public MoreGames? moreGames;
    /// <summary>The page shown: 0, 1 or 2. One value for the whole game, shared with the easing strip.</summary>
    public int index { get => PageIndex; set => PageIndex = value; }

    public const float PageWidth = 892f;
    public static readonly Vector4 Grey = new(0.55f, 0.55f, 0.55f, 1f), White = Vector4.One;

    MoreGames? Games => moreGames ?? MoreGames.Instance;

    protected override void Begin()
    {
        PerWorld<UISdkInterstitial>.Set(this);
        CallRepeating(nameof(UpdateCurBanner), 2f, 2f);
        CallRepeating(nameof(CheckDot), 0f, 0.5f);
    }

    protected override void Enabled()
    {
        time = 0f;
        for (int i = 0; i < 3; i++) pinglunNum[i] = ReviewCount(Rand.Range(1000, 5000));
        StartRoutine(FillPages());
    }

    protected override void Disabled()
    {
        index = 0;
        time = 0f;
    }

    protected override void Destroyed() => PerWorld<UISdkInterstitial>.Clear(this);

    public static UISdkInterstitial? Instance => PerWorld<UISdkInterstitial>.Get();

    /// <summary>The carousel page shown, 0, 1 or 2, one per world: both strips write it, so the last one wins.</summary>
    public static int PageIndex
    {
        get => PerWorld<CarouselPage>.Shared(NewPage).Index;
        set => PerWorld<CarouselPage>.Shared(NewPage).Index = value;
    }

    static readonly Func<CarouselPage> NewPage = () => new CarouselPage();

    sealed class CarouselPage { public int Index; }

    IEnumerator FillPages()
    {
        yield return Wait.Seconds(0.1f);
        var g = Games;
        for (int i = 0; i < pop_image.Length; i++)
            if (pop_image[i] != null) pop_image[i]!.Texture = g?.GetBannerTexture(i);
        distance = PageWidth;
        index = 0;
        Place();
        Dots(0);
    }

    public void Tick()
    {
        time += Time.Delta;
        float slide = bounceFri * Time.RealDelta;
        if (time > 3f && distance > 0f)
        {
            distance = MathF.Max(0f, distance - slide);
            Dots(1);
            index = 1;
        }
        if (time > 6f && time < 9f)
        {
            distance = MathF.Max(-PageWidth, distance - slide);
            Dots(2);
            index = 2;
        }
        if (time > 9f)
        {
            distance = PageWidth;
            Dots(0);
            time = 0f;
            index = 0;
        }
        Place();
        ShowDetails();
    }

    void Place()
    {
        contentVec = new Vector3(distance, 0f, 0f);
        if (content != null) content.Transform.LocalPosition = contentVec;
    }

    void Dots(int grey)
    {
        if (dot1 != null) dot1.Color = grey == 0 ? Grey : White;
        if (dot2 != null) dot2.Color = grey == 1 ? Grey : White;
        if (dot3 != null) dot3.Color = grey == 2 ? Grey : White;
    }

    void ShowDetails()
    {
        var g = Games;
        if (pop_icon != null) pop_icon.Texture = g?.GetBannerIconTexture(index);
        // Label.Text keeps the same string without work, so setting it each frame costs nothing.
        if (pop_name != null) pop_name.Text = g?.GetBannerTitle(index) ?? "";
        if (pop_pinglun != null) pop_pinglun.Text = pinglunNum[index] ?? "";
    }

    /// <summary>"(2,517)" for 2517: thousands, a comma, the rest in three digits.</summary>
    public static string ReviewCount(int n)
        => "(" + (n / 1000).ToString(CultureInfo.InvariantCulture) + "," + (n % 1000).ToString("D3", CultureInfo.InvariantCulture) + ")";

    // ----- buttons -----

    public void OpenBigURL() => Games?.ClickSpecialUrl(index);
    public void OpenCurBannerUrl() => Games?.ClickSpecialUrl(index);
    public void OnBtnCloseClick() => Entity.SetActive(false);
    public void QuitGame_BtnNo() => Entity.SetActive(false);
    public void QuitGame_BtnYes() => Runtime.Current?.RequestQuit();
    public void QuitGame_BtnMoreGame() => QuillonSdk.Instance?.OpenMoreGame();
    public void OnDownloadClick() { }
    public void CheckDot() { }
    public void UpdateCurBanner() { }
}
