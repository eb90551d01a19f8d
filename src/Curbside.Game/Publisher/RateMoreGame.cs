using Curbside.Engine;

namespace Curbside.Game.Publisher;

/// <summary>
/// Turns Escape into a request for the quit dialog and serves rate and more-games buttons. Where a screen has its
/// own use for Escape, <see cref="escapeWhen"/> says when the key is this component's (the menu: on its main panel).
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
