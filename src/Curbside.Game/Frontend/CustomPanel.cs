using System.Collections;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>
/// A menu panel that slides in from the right and out to the left. It sits on a holder that stays active and
/// switches its panel object (<see cref="main_obj"/>); a slide-out keeps the panel object on, and
/// <see cref="is_active"/> true, until its animation has ended.
/// </summary>
public sealed class CustomPanel : Behaviour
{
    /// <summary>The panel counts as open; stays true until a slide-out finishes.</summary>
    public bool is_active = false;
    /// <summary>Set in scenes; nothing reads it.</summary>
    public bool start_active = false;
    public Animation? anim;
    /// <summary>The panel's root object, activated and deactivated.</summary>
    public Entity? main_obj;

    Routine? _slideOut;

    public const string SlideFromRight = "panel_slide_from_right";
    public const string SlideToLeft = "panel_slide_to_left";

    /// <summary>How far off its rest place a panel starts and ends a slide: a reference screen-width and a bit.</summary>
    public const float SlideDistance = 1400f;

    protected override void Begin() => anim = main_obj?.Get<Animation>();

    public void Show(bool animated)
    {
        if (main_obj == null) return;
        // A show ends a slide-out still running; left alone it would switch the panel off once it ends.
        if (_slideOut != null) { StopRoutine(_slideOut); _slideOut = null; }
        main_obj.SetActive(true);
        if (animated) Anim()?.Play(SlideFromRight);
        else main_obj.Transform.LocalPosition = Vector3.Zero;
        is_active = true;
    }

    public void Hide(bool animated)
    {
        if (main_obj == null) return;
        if (animated && main_obj.ActiveInHierarchy && Anim() != null)
        {
            anim!.Play(SlideToLeft);
            if (_slideOut != null) StopRoutine(_slideOut);
            _slideOut = StartRoutine(SlideOut());
        }
        else
        {
            if (_slideOut != null) { StopRoutine(_slideOut); _slideOut = null; }
            main_obj.SetActive(false);
            is_active = false;
        }
    }

    IEnumerator SlideOut()
    {
        yield return null;
        while (anim != null && anim.AnyPlaying) yield return null;
        main_obj?.SetActive(false);
        is_active = false;
        _slideOut = null;
    }

    // Taken before the first frame; a call that comes earlier (the scene's own set-up) looks it up.
    Animation? Anim() => anim ??= main_obj?.Get<Animation>();

    /// <summary>The two slide clips of a panel whose rest place is its parent's centre.</summary>
    public static void AddSlideClips(Animation a, float seconds = 0.35f)
    {
        var right = new Vector3(SlideDistance, 0, 0);
        a.AddClip(new AnimationClip(SlideFromRight).AddPosition("", (0f, right), (seconds * 0.8f, new Vector3(-14, 0, 0)), (seconds, Vector3.Zero)));
        a.AddClip(new AnimationClip(SlideToLeft).AddPosition("", (0f, Vector3.Zero), (seconds * 0.8f, -right)));
    }
}
