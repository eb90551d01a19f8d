using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// Builds the start-up scene ("Start", build index 0): the intro component and its animation, a title card that
/// fades in, holds and fades out. The clip raises the intro's two events: the menu load as it starts, the end of
/// the last transition as it finishes.
/// </summary>
internal static class StartScene
{
    const float FadeIn = 0.6f, Hold = 1.3f, FadeOut = 0.6f;
    public const float Length = FadeIn + Hold + FadeOut;

    public static void Build(Scene scene)
    {
        TitleScreen.ClearingCamera(scene);
        PublisherRig.Build(scene);
        var card = TitleScreen.Card(scene, "TitleCard", "City driving and taxi rides");
        card.Alpha = 0f;

        var intro = scene.Create("Intro");
        intro.Add<Intro>();
        var clip = new AnimationClip("intro", Length)
            .AddEvent(0f, "LoadMainMenu")
            .AddEvent(Length, "FinishedAllTrans");
        clip.Sample = (_, t) => card.Alpha = CardAlpha(t);
        var animation = intro.Add<Animation>();
        animation.AddClip(clip);
        animation.AutoPlay = "intro";
    }

    /// <summary>Opacity of the title card at a time of the intro clip.</summary>
    public static float CardAlpha(float t)
        => t < FadeIn ? Mathx.Clamp(t / FadeIn, 0f, 1f)
         : t < FadeIn + Hold ? 1f
         : Mathx.Clamp(1f - (t - FadeIn - Hold) / FadeOut, 0f, 1f);
}
