namespace Curbside.Game.Gameplay;

// What the weather asks of the car: wipers that start with rain or snow and stop after it.
public sealed partial class Vehicle
{
    /// <summary>The rain this vehicle last answered.</summary>
    bool _raining;
    /// <summary>The wipers were started by the rain, not by the driver.</summary>
    bool _wipersForRain;

    /// <summary>
    /// Rain starts the wipers at slow speed when they are off; when it stops, wipers the rain started are switched off
    /// (they run on to rest). Wipers the driver switched are left alone both ways.
    /// </summary>
    public void Raining(bool on)
    {
        _raining = on;
        if (wipers == null) return;
        if (on)
        {
            if (wipers.wipering != 0) return;
            wipers.wipering = 1;
            wipers.returned_wipers = false;
            _wipersForRain = true;
        }
        else if (_wipersForRain)
        {
            _wipersForRain = false;
            if (wipers.wipering == 1) wipers.wipering = 0;
        }
    }

    /// <summary>
    /// The driving scene's weather flags are read each frame (rain and snow alike, as the weather itself tells the
    /// car), so the wipers answer also when the weather changed before this car was spawned.
    /// </summary>
    void FollowRain()
    {
        bool rain = main != null && (main.isRaining || main.isSnowing);
        if (rain != _raining) Raining(rain);
    }
}
