using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Controls;

/// <summary>The smoothed frame rate as a small dark-blue number in the top-left corner.</summary>
public sealed class FramesPerSecond : Behaviour, ITick, IGuiDraw
{
    /// <summary>Smoothed frame time, seconds; 0 until the first frame is timed.</summary>
    public float deltaTime;

    readonly GuiStyle _style = new() { Align = UiAlign.Left, VAlign = UiVAlign.Top, Color = new Vector4(0, 0, 0.5f, 1) };
    string _text = "";
    int _shown = -1;

    public void Tick() => deltaTime += (Time.RealDelta - deltaTime) * 0.1f;

    /// <summary>The whole frames a second (cut, not rounded); empty before the first frame has been timed.</summary>
    public static string Rate(float smoothedFrameTime)
    {
        if (!(smoothedFrameTime > 0f)) return "";
        float fps = 1f / smoothedFrameTime;
        return fps >= int.MaxValue ? int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : ((int)fps).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void DrawGui()
    {
        int size = Screen.Height * 2 / 100;
        _style.FontSize = size;
        int fps = deltaTime > 0f && 1f / deltaTime < int.MaxValue ? (int)(1f / deltaTime) : -1;
        // The text is rebuilt only when the number changes.
        if (fps != _shown) { _shown = fps; _text = Rate(deltaTime); }
        Gui.Label(new UiRect(0, 0, Screen.Width, size), _text, _style);
    }
}
