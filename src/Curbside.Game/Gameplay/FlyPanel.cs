using System.Collections;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// A driving-screen panel that can appear and disappear, at once or by sliding. It wraps one panel object whose
/// animation holds the clips "bottom_slide_in", "top_slide_anim" and "out_slide_anim"; a slide-out keeps the panel
/// active (and <see cref="active"/> true) until nothing plays any more. The component sits on an object that stays
/// active (the panel's holder), so its slide-out routine outlives the panel object's own switching.
/// </summary>
public sealed class FlyPanel : Behaviour
{
    /// <summary>The panel is meant to be shown: true after Show, false once a hide has taken effect.</summary>
    public bool active = false;
    /// <summary>Deactivate the panel before its first frame.</summary>
    public bool start_hidden = false;
    public Animation? anim;
    /// <summary>The panel object that is activated, moved and animated.</summary>
    public Entity? main_obj;
    /// <summary>An animated Show slides in from below instead of from above (the ride offer's tablet).</summary>
    public bool tablet = false;

    Routine? _slideOut;

    public const string BottomSlideIn = "bottom_slide_in";
    public const string TopSlideAnim = "top_slide_anim";
    public const string OutSlideAnim = "out_slide_anim";

    /// <summary>Where an animated Show starts: one reference screen-height above the rest place.</summary>
    public static readonly Vector3 SlideStart = new(0, 683, 0);

    protected override void Begin()
    {
        anim = main_obj?.Get<Animation>();
        if (start_hidden) main_obj?.SetActive(false);
    }

    public void Show(bool animated)
    {
        if (main_obj == null) return;
        // A show ends a slide-out still running; left alone it would switch the panel off when the slide-in ends.
        if (_slideOut != null) { StopRoutine(_slideOut); _slideOut = null; }
        main_obj.SetActive(true);
        if (animated)
        {
            main_obj.Transform.LocalPosition = SlideStart;
            Anim()?.Play(tablet ? BottomSlideIn : TopSlideAnim);
        }
        active = true;
    }

    public void Hide(bool animated)
    {
        if (main_obj == null) return;
        if (animated && !MainGameplay.paused)
        {
            Anim()?.Play(OutSlideAnim);
            if (_slideOut != null) StopRoutine(_slideOut);
            _slideOut = StartRoutine(SlideOutAnimation());
        }
        else
        {
            if (_slideOut != null) { StopRoutine(_slideOut); _slideOut = null; }
            main_obj.SetActive(false);
            active = false;
        }
    }

    IEnumerator SlideOutAnimation()
    {
        yield return null;
        while (anim != null && anim.AnyPlaying) yield return null;
        main_obj?.SetActive(false);
        active = false;
        _slideOut = null;
    }

    // Taken before the first frame; a call that comes earlier (the scene's own set-up) looks it up.
    Animation? Anim() => anim ??= main_obj?.Get<Animation>();

    /// <summary>
    /// The three slide clips of a panel whose rest place is its parent's centre: in from above, in from below, and
    /// out upward. Sliding runs on the game clock, so a pause holds a slide where it is.
    /// </summary>
    public static void AddSlideClips(Animation a, float seconds = 0.4f)
    {
        var up = SlideStart;
        a.AddClip(new AnimationClip(TopSlideAnim).AddPosition("", (0f, up), (seconds * 0.8f, new Vector3(0, -12, 0)), (seconds, Vector3.Zero)));
        a.AddClip(new AnimationClip(BottomSlideIn).AddPosition("", (0f, -up), (seconds * 0.8f, new Vector3(0, 12, 0)), (seconds, Vector3.Zero)));
        a.AddClip(new AnimationClip(OutSlideAnim).AddPosition("", (0f, Vector3.Zero), (seconds * 0.75f, up)));
    }
}
