namespace Curbside.Game.Multiplayer;

/// <summary>The message numbers and what each needs of the link.</summary>
public static class GameMessage
{
    public const int Init = 50;
    public const int SpawnPoint = 51;
    public const int VehiclePose = 52;
    public const int VehicleStats = 53;
    /// <summary>The host's weather and hour for the lobby; kept apart from the numbers above so older copies ignore it.</summary>
    public const int LobbySettings = 60;

    /// <summary>The number a message starts with (its first byte), or -1 for no bytes.</summary>
    public static int Peek(ReadOnlySpan<byte> bytes) => bytes.IsEmpty ? -1 : bytes[0];

    /// <summary>
    /// Handshake, spawn slot and state changes are sent once and must neither go missing nor overtake each other;
    /// the pose is repeated ten times a second, so a lost one is simply replaced by the next.
    /// </summary>
    public static bool NeedsReliable(int number) => number != VehiclePose;

    public static bool NeedsReliable(ReadOnlySpan<byte> bytes) => NeedsReliable(Peek(bytes));
}
