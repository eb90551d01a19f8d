using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Short coloured messages over the driving screen, at most one per 3 s of game time. When the gate opens the
/// oldest pending message is shown and every other one pending is dropped.
/// </summary>
public sealed class Popup : Behaviour, ILateTick
{
    public Vector4 color_red = new(0.95f, 0.22f, 0.2f, 1f);
    public Vector4 color_green = new(0.33f, 0.86f, 0.38f, 1f);
    public Vector4 color_blue = new(0.35f, 0.62f, 1f, 1f);
    public Label? txt_popup;
    /// <summary>Plays <see cref="DefaultClip"/> for every message.</summary>
    public Animation? anim;
    public readonly List<PopupText> popups_stack = new();
    public float last_update_execute = 0f;
    public AudioSource? audio_green, audio_red;

    public const string DefaultClip = "popup_show";
    public const float Gate = 3f;

    /// <summary>Queues a message; nothing is shown yet.</summary>
    public void PopupText(string text, int color) => popups_stack.Add(new PopupText(text, color));

    /// <summary>Shows a message at once.</summary>
    public void ExecutePopup(string text, int color)
    {
        if (txt_popup != null)
        {
            txt_popup.Text = text;
            switch (color)
            {
                case 0: txt_popup.Color = color_red; audio_red?.Play(); break;
                case 1: txt_popup.Color = color_green; audio_green?.Play(); break;
                case 2: txt_popup.Color = color_blue; break;
            }
            txt_popup.Entity.SetActive(true);
        }
        anim?.Play(DefaultClip);
        last_update_execute = Time.Now;
    }

    /// <summary>Hides the label; pending messages stay.</summary>
    public void HideWhenPaused() => txt_popup?.Entity.SetActive(false);

    public void LateTick()
    {
        if (popups_stack.Count == 0 || Time.Now - last_update_execute <= Gate) return;
        var first = popups_stack[0];
        ExecutePopup(first.text, first.color);
        popups_stack.Clear();
    }

    /// <summary>
    /// The label's clip: it pops in slightly enlarged, holds, and fades away just before the next message may come.
    /// </summary>
    public static AnimationClip BuildClip(Widget label)
    {
        var clip = new AnimationClip(DefaultClip, 2.9f);
        clip.AddScale("", (0f, new Vector3(1.35f)), (0.18f, Vector3.One), (2.9f, Vector3.One));
        clip.Sample = (_, t) => label.Alpha = t < 0.15f ? t / 0.15f : t > 2.3f ? MathF.Max(0f, 1f - (t - 2.3f) / 0.6f) : 1f;
        return clip;
    }
}
