namespace Curbside.Game.Gameplay;

/// <summary>One queued popup message and its colour code (0 red, 1 green, 2 blue, others keep the tint).</summary>
public sealed class PopupText
{
    public readonly string text;
    public readonly int color;

    public PopupText(string text, int color)
    {
        this.text = text;
        this.color = color;
    }
}
