namespace Curbside.Game.Gameplay;

public sealed partial class Vehicle
{
    /// <summary>"Not reported" in a state message's lamp and horn fields.</summary>
    public const int NotReported = -50;

    // One change per message; the drive adds the money and sends it only in multiplayer.
    void Report(int horn = NotReported, int blinkers = NotReported, int headlights = NotReported,
        int stoplights = NotReported, int rearlights = NotReported)
        => main?.ReportVehicleState(horn, blinkers, headlights, stoplights, rearlights);
}
