namespace Curbside.Engine.Services.Publisher;

/// <summary>A short notice at the bottom of the window; a new one replaces the one shown. Unscaled time.</summary>
public sealed class ToastBoard
{
    public const float LongSeconds = 3.5f, ShortSeconds = 2f;
    float _left;

    /// <summary>The notice on screen, or null.</summary>
    public string? Text { get; private set; }

    public void Show(string text, bool longer = true)
    {
        if (string.IsNullOrEmpty(text)) return;
        Text = text;
        _left = longer ? LongSeconds : ShortSeconds;
    }

    internal void Advance(float realDelta)
    {
        if (Text == null) return;
        _left -= realDelta;
        if (_left <= 0f) Text = null;
    }
}
