using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Publisher;

/// <summary>
/// A three-page strip that eases between pages on a critically damped spring: page 0 until 1 s, page 1 until 5 s,
/// page 2 until 10 s, then straight back to page 0. The black dot marks the page shown, and the page index is the
/// one the carousel pop-up uses.
/// </summary>
public sealed class ScrollViewController : Behaviour, ITick
{
    public Entity? content;
    public float distance;
    public Vector3 contentVec;
    /// <summary>The spring's velocity, kept from frame to frame.</summary>
    public float bounceFri;
    public float time;
    public Sprite? dot1, dot2, dot3;

    public const float PageWidth = UISdkInterstitial.PageWidth;
    public const float SmoothTime = 0.3f;
    public static readonly Vector4 Black = new(0f, 0f, 0f, 1f), White = Vector4.One;

    protected override void Begin()
    {
        distance = PageWidth;
        UISdkInterstitial.PageIndex = 0;
        Place();
        Dots(0);
    }

    public void Tick()
    {
        float dt = Time.Delta;
        time += dt;
        if (time > 1f && distance >= 0f)
        {
            distance = Mathx.SmoothDamp(distance, 0f, ref bounceFri, SmoothTime, dt);
            Dots(1);
            UISdkInterstitial.PageIndex = 1;
        }
        if (time > 5f && time < 10f)
        {
            distance = Mathx.SmoothDamp(distance, -PageWidth, ref bounceFri, SmoothTime, dt);
            Dots(2);
            UISdkInterstitial.PageIndex = 2;
        }
        if (time > 10f)
        {
            distance = PageWidth;
            Dots(0);
            time = 0f;
            UISdkInterstitial.PageIndex = 0;
        }
        Place();
    }

    void Place()
    {
        contentVec = new Vector3(distance, 0f, 0f);
        if (content != null) content.Transform.LocalPosition = contentVec;
    }

    void Dots(int black)
    {
        if (dot1 != null) dot1.Color = black == 0 ? Black : White;
        if (dot2 != null) dot2.Color = black == 1 ? Black : White;
        if (dot3 != null) dot3.Color = black == 2 ? Black : White;
    }
}
