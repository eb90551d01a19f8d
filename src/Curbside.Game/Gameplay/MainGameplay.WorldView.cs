using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

// The world's traffic, walkers and lamps see the drive through this view.
public sealed partial class MainGameplay : IDrive
{
    bool IDrive.tablet_shown { get => tablet_shown; set => tablet_shown = value; }
    bool IDrive.passenger_waving { get => passenger_waving; set => passenger_waving = value; }
    void IDrive.DestroyRouteLine() => minimap?.DestroyLine();
}
