using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

/// <summary>The volume slider: stores its value as the game's volume and sets the master volume at once.</summary>
public sealed class musicChange : Behaviour
{
    public Slider? musicSlider;

    public void changeVolume()
    {
        if (musicSlider == null) return;
        Level.SetVolume(musicSlider.Value);
        AudioListener.MasterVolume = Level.GetVolume();
    }
}
