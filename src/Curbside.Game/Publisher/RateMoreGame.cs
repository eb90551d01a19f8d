using Curbside.Engine;

namespace Curbside.Game.Publisher;

/// <summary>
/// Turns Escape into a request for the quit dialog and serves rate and more-games buttons, for a screen with no use
/// of its own for Escape; <see cref="escapeWhen"/> can narrow when the key is this component's.
/// </summary>
public sealed class RateMoreGame : Behaviour, ITick
{
    public Func<bool>? escapeWhen;

    public void Tick()
    {
        if (Input.KeyDown(Key.Escape) && (escapeWhen?.Invoke() ?? true)) OnQuit();
    }

    public void OnQuit() => QuillonSdk.Instance?.OnQuitGame();
    public void RateUs() => QuillonSdk.Instance?.RateApp();
    public void OpenMoreGame() => QuillonSdk.Instance?.OpenMoreGame();
}
