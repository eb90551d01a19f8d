namespace Curbside.Engine.Services.Rooms;

/// <summary>Someone in the room: the text id messages are addressed by, and the name the lobby shows.</summary>
public sealed class Participant
{
    public Participant(string id, string displayName, bool isHost, bool isLocal)
    {
        Id = id;
        DisplayName = displayName;
        IsHost = isHost;
        IsLocal = isLocal;
    }

    public string Id { get; }
    public string DisplayName { get; }
    /// <summary>Set by the room itself, never by what a participant says of itself.</summary>
    public bool IsHost { get; }
    /// <summary>This copy of the game.</summary>
    public bool IsLocal { get; }

    public override string ToString() => $"{Id} ({DisplayName}){(IsHost ? " host" : "")}";
}
