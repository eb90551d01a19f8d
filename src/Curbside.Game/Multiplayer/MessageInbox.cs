using Curbside.Engine;

namespace Curbside.Game.Multiplayer;

/// <summary>
/// Decodes what a receiver takes in: by the first byte, into one reused record per kind. A record that does not
/// decode is dropped whole and its sender named in the log once, so a peer sending garbage neither reaches the game
/// nor floods the log. Each receiver (the lobby, the driving scene) owns one.
/// </summary>
public sealed class MessageInbox
{
    public InitMessage Init { get; } = new();
    public SpawnPointMessage SpawnPoint { get; } = new();
    public VehicleHandlerGPGS Pose { get; } = new();
    public VehicleStatsGPGS Stats { get; } = new();
    public LobbySettingsMessage Settings { get; } = new();

    readonly int _first, _last, _extra;
    readonly HashSet<string> _complained = new();

    /// <summary>Handles the message numbers from <paramref name="first"/> to <paramref name="last"/>; others are ignored.</summary>
    public MessageInbox(int first, int last, int extra = -1)
    {
        _first = first;
        _last = last;
        _extra = extra;
    }

    /// <summary>The lobby's inbox: handshakes, spawn slots and the host's weather and hour.</summary>
    public static MessageInbox ForLobby() => new(GameMessage.Init, GameMessage.SpawnPoint, GameMessage.LobbySettings);

    /// <summary>The driving scene's inbox: poses and state changes.</summary>
    public static MessageInbox ForDrive() => new(GameMessage.VehiclePose, GameMessage.VehicleStats);

    /// <summary>Records dropped because they did not decode.</summary>
    public int Dropped { get; private set; }

    /// <summary>
    /// The number of the record now filled in, or 0 when the bytes are empty, not this receiver's or bad. Never
    /// throws: the message arrives inside the frame loop.
    /// </summary>
    public int Read(string sender, ReadOnlySpan<byte> bytes)
    {
        int number = GameMessage.Peek(bytes);
        if ((number < _first || number > _last) && number != _extra) return 0;
        bool ok = number switch
        {
            GameMessage.Init => InitMessage.TryRead(bytes, Init),
            GameMessage.SpawnPoint => SpawnPointMessage.TryRead(bytes, SpawnPoint),
            GameMessage.VehiclePose => VehicleHandlerGPGS.TryRead(bytes, Pose),
            GameMessage.VehicleStats => VehicleStatsGPGS.TryRead(bytes, Stats),
            GameMessage.LobbySettings => LobbySettingsMessage.TryRead(bytes, Settings),
            _ => false,
        };
        if (ok) return number;
        Dropped++;
        // PERF: only bad input reaches here, and each sender is named once.
        if (_complained.Add(sender))
            Log.Warn($"dropped a malformed message {number} ({bytes.Length} bytes) from {sender}; further ones from it are dropped quietly");
        return 0;
    }
}
