using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>
/// One pedal shown as a vertical slider. While a finger holds it the pedal counts as a held control, so the drag
/// never turns the camera; let go, the slider springs back to rest (1), which the drive reads as the pedal up.
/// </summary>
public sealed class SliderPedal : Behaviour
{
    public bool gas, brake, clutch;
    public Slider? slider;

    /// <summary>The slider's value at rest: the pedal released.</summary>
    public const float Rest = 1f;

    protected override void Created() => slider ??= Get<Slider>();

    /// <summary>The toolkit's press notification of the slider.</summary>
    public void OnPress(bool isDown)
    {
        if (!gas && !brake && !clutch) return;
        if (isDown)
        {
            SetFlag(true);
            return;
        }
        if (slider != null) slider.Value = Rest;
        SetFlag(false);
    }

    void SetFlag(bool on)
    {
        if (gas) HeldControls.slider_gas_Pressed = on;
        else if (brake) HeldControls.slider_brake_Pressed = on;
        else HeldControls.slider_clutch_Pressed = on;
    }
}
