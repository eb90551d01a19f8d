namespace Curbside.Engine.Services.Rooms;

/// <summary>A room found on the local network, as the join panel lists it.</summary>
public sealed class RoomInvitation
{
    public RoomInvitation(string address, string hostName, int players, int capacity)
    {
        Address = address;
        HostName = hostName;
        Players = players;
        Capacity = capacity;
    }

    /// <summary>"host:port", the same text the host's panel shows and the join field takes.</summary>
    public string Address { get; }
    public string HostName { get; internal set; }
    public int Players { get; internal set; }
    public int Capacity { get; internal set; }
    /// <summary>Tells one room's answers apart from another's.</summary>
    internal int Token { get; init; }
    public bool IsFull => Players >= Capacity;

    public override string ToString() => $"{HostName} at {Address} ({Players}/{Capacity})";
}
