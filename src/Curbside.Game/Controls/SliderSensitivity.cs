using System.Globalization;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Controls;

/// <summary>
/// The tilt-sensitivity slider of the settings: the slider's 0 to 1 is stored as a sensitivity of 0.5 to 1.5. The
/// next drive's input sink reads it.
/// </summary>
public sealed class SliderSensitivity : Behaviour
{
    public Slider? slider;

    public const float Offset = 0.5f;

    protected override void Created() => slider ??= Get<Slider>();

    // The scene forwards the background's and the thumb's notifications; each of them stores the value.
    public void OnPressBackground(bool down) => ChangeSlider();
    public void OnDragBackground() => ChangeSlider();
    public void OnPressForeground(bool down) => ChangeSlider();
    public void OnDragForeground() => ChangeSlider();

    /// <summary>The slider's own press notification: stored on release.</summary>
    public void OnPress(bool down)
    {
        if (!down) ChangeSlider();
    }

    public void ChangeSlider()
    {
        if (slider == null) return;
        float v = slider.Value + Offset;
        Level.SetSensitivity(v);
        Log.Info("sensitivity " + v.ToString(CultureInfo.InvariantCulture));
    }
}
