using System.Net;
using LiteNetLib;

namespace Curbside.Engine.Services.Rooms;

public enum RoomState { Idle, Joining, InRoom }

/// <summary>
/// Real-time rooms over UDP. One copy of the game hosts; the others join it by address or find it on the local
/// network. Joiners talk to each other through the host, which stamps every relayed message with its true sender.
/// Nothing is raised from the network thread: the runtime polls once per frame and every room event and message
/// is delivered then, on the main thread. One per runtime (<see cref="GameServices.Rooms"/>).
/// </summary>
public sealed partial class RoomService : IDisposable
{
    public const int DefaultPort = 47420;
    public const int DefaultCapacity = 8;
    /// <summary>Longest display name kept; longer ones are cut.</summary>
    public const int MaxNameLength = 24;
    /// <summary>Largest message a reliable send takes; the game's records are far smaller.</summary>
    public const int MaxReliableBytes = 16 * 1024;

    NetManager? _net;
    readonly List<Participant> _participants = new();
    readonly List<RoomInvitation> _invitations = new();
    readonly List<Pending> _pending = new();
    readonly List<Pending> _delivering = new();
    int _lossPercent;

    // ----- what the room reports -----

    public RoomState State { get; private set; }
    public bool InRoom => State == RoomState.InRoom;
    public bool IsHost { get; private set; }
    /// <summary>This copy's participant id while in a room.</summary>
    public string? LocalId { get; private set; }
    /// <summary>The host's participant id, as the room reports it.</summary>
    public string? HostId { get; private set; }
    /// <summary>Everyone in the room, this copy included, in the order they came.</summary>
    public IReadOnlyList<Participant> Participants => _participants;
    /// <summary>Rooms found by <see cref="SearchLan"/>, newest answers updating older ones.</summary>
    public IReadOnlyList<RoomInvitation> Invitations => _invitations;
    /// <summary>The host's "ip:port" for its panel, while hosting.</summary>
    public string? RoomAddressText { get; private set; }
    /// <summary>The UDP port in use (the host's room port, or the joiner's own).</summary>
    public int Port => _net?.LocalPort ?? 0;
    public int Capacity { get; private set; } = DefaultCapacity;
    /// <summary>Why the last host, join or send failed, in words for the panel.</summary>
    public string? LastError { get; private set; }

    /// <summary>Bytes this copy handed to its links (the game's messages with the room's framing), and how many sends.</summary>
    public long BytesSent { get; private set; }
    public long PacketsSent { get; private set; }

    public Participant? Find(string? id)
    {
        if (id == null) return null;
        for (int i = 0; i < _participants.Count; i++) if (_participants[i].Id == id) return _participants[i];
        return null;
    }

    public bool IsParticipant(string? id) => Find(id) != null;

    /// <summary>Percentage of packets dropped on their way in and out, to try the game on a poor link.</summary>
    public int SimulatedLossPercent
    {
        get => _lossPercent;
        set => _lossPercent = Math.Clamp(value, 0, 100);
    }

    // ----- room events (the main thread, during the frame) -----

    /// <summary>Sender's participant id and the bytes it sent.</summary>
    public event Action<string, byte[]>? MessageReceived;
    /// <summary>The wait for a room ended: joined (true) or refused, unreachable or lost (false).</summary>
    public event Action<bool>? WaitingRoomCompleted;
    /// <summary>A hosted room is open for others to find and join (true), or could not be opened (false).</summary>
    public event Action<bool>? InvitationCompleted;
    public event Action? ConnectedToRoom;
    /// <summary>A direct link to that participant came up (a joiner's link to the host; the host's to each joiner).</summary>
    public event Action<string>? P2PConnected;
    public event Action<string>? P2PDisconnected;
    public event Action<string>? PeerJoined;
    public event Action<string>? PeerConnected;
    public event Action<string>? PeerDisconnected;
    /// <summary>This copy is out of the room (it left, or the host went away).</summary>
    public event Action? LeftRoom;
    /// <summary>A new or updated answer to <see cref="SearchLan"/>.</summary>
    public event Action<RoomInvitation>? InvitationFound;

    // ----- hosting and joining -----

    /// <summary>
    /// Opens a room on <paramref name="port"/> (0 picks a free one). The answer comes as
    /// <see cref="InvitationCompleted"/> and <see cref="ConnectedToRoom"/> in the next frame.
    /// </summary>
    public bool Host(string displayName, int port = DefaultPort, int capacity = DefaultCapacity)
    {
        Leave();
        LastError = null;
        if (port < 0 || port > 65535) return FailHost($"{port} is not a port");
        Capacity = Math.Clamp(capacity, 2, 64);
        var net = NewManager();
        net.BroadcastReceiveEnabled = true;
        if (!net.Start(port)) return FailHost($"could not open a room on port {port}: is another room using it?");
        _net = net;
        IsHost = true;
        _nextSlot = HostSlot + 1;
        _roomToken = Random.Shared.Next();
        LocalId = SlotId(HostSlot);
        HostId = LocalId;
        _participants.Add(new Participant(LocalId, CleanName(displayName), isHost: true, isLocal: true));
        RoomAddressText = RoomAddress.ForLocalRoom(net.LocalPort);
        State = RoomState.InRoom;
        Queue(Kind.InvitationCompleted, null, true);
        Queue(Kind.ConnectedToRoom);
        Log.Info($"room open at {RoomAddressText}");
        return true;
    }

    /// <summary>Joins the room at "ip[:port]". The outcome comes as <see cref="WaitingRoomCompleted"/>.</summary>
    public bool Join(string address, string displayName)
    {
        if (!RoomAddress.TryParse(address, DefaultPort, out var endPoint, out string error))
        {
            LastError = error;
            Queue(Kind.WaitingRoomCompleted, null, false);
            return false;
        }
        return Join(endPoint, displayName);
    }

    public bool Join(RoomInvitation invitation, string displayName) => Join(invitation.Address, displayName);

    bool Join(IPEndPoint endPoint, string displayName)
    {
        // A search's manager is kept: its port is the one the room's answer came back to.
        var keep = State == RoomState.Idle ? _net : null;
        if (keep == null) Leave();
        LastError = null;
        if (_net == null)
        {
            var net = NewManager();
            if (!net.Start()) { LastError = "could not open a network port"; Queue(Kind.WaitingRoomCompleted, null, false); return false; }
            _net = net;
        }
        _hostPeer = _net.Connect(endPoint, ConnectData(CleanName(displayName)));
        _joinName = CleanName(displayName);
        State = RoomState.Joining;
        return true;
    }

    /// <summary>Asks the local network (and this machine) for rooms on <paramref name="port"/>; answers fill <see cref="Invitations"/>.</summary>
    public bool SearchLan(int port = DefaultPort)
    {
        if (State != RoomState.Idle) { LastError = "already in a room"; return false; }
        LastError = null;
        if (_net == null)
        {
            var net = NewManager();
            if (!net.Start()) { LastError = "could not open a network port"; return false; }
            _net = net;
        }
        _invitations.Clear();
        SendSearch(port);
        return true;
    }

    /// <summary>Leaves the room (a host closes it) and stops listening. Quiet when there is nothing to leave.</summary>
    public void Leave()
    {
        bool wasIn = State != RoomState.Idle;
        if (_net != null)
        {
            _net.DisconnectAll();
            _net.Stop();
            _net = null;
        }
        _participants.Clear();
        _slotsByPeer.Clear();
        _peersBySlot.Clear();
        _hostPeer = null;
        IsHost = false;
        LocalId = null;
        HostId = null;
        RoomAddressText = null;
        State = RoomState.Idle;
        if (wasIn) Queue(Kind.LeftRoom);
    }

    public void Dispose()
    {
        Leave();
        _pending.Clear();
    }

    // ----- sending -----

    /// <summary>
    /// Sends <paramref name="bytes"/> to one other participant. Reliable sends arrive once and in order; unreliable
    /// ones may be lost. False (with <see cref="LastError"/>) when not in a room, the id is not a participant or the
    /// message is too big.
    /// </summary>
    public bool SendTo(string participantId, ReadOnlySpan<byte> bytes, bool reliable)
    {
        if (!CanSend(bytes.Length, reliable)) return false;
        var to = Find(participantId);
        if (to == null || to.IsLocal) { LastError = $"{participantId} is not another participant of the room"; return false; }
        int slot = SlotOf(to.Id);
        var method = reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;
        if (IsHost)
        {
            if (!_peersBySlot.TryGetValue(slot, out var peer)) return false;
            return SendFramed(peer, HostSlot, bytes, method);
        }
        return SendFramed(_hostPeer!, slot, bytes, method);
    }

    /// <summary>Sends <paramref name="bytes"/> to every other participant.</summary>
    public bool SendToAll(ReadOnlySpan<byte> bytes, bool reliable)
    {
        if (!CanSend(bytes.Length, reliable)) return false;
        var method = reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;
        if (!IsHost) return SendFramed(_hostPeer!, AllSlots, bytes, method);
        foreach (var peer in _peersBySlot.Values) SendFramed(peer, HostSlot, bytes, method);
        return true;
    }

    public bool SendTo(string participantId, byte[] bytes, bool reliable) => SendTo(participantId, bytes.AsSpan(), reliable);
    public bool SendToAll(byte[] bytes, bool reliable) => SendToAll(bytes.AsSpan(), reliable);

    bool CanSend(int length, bool reliable)
    {
        if (State != RoomState.InRoom) { LastError = "not in a room"; return false; }
        int max = reliable ? MaxReliableBytes : MaxUnreliableBytes;
        if (length > max) { LastError = $"a message of {length} bytes is over the {max} a {(reliable ? "reliable" : "unreliable")} send takes"; return false; }
        return true;
    }

    // ----- the frame -----

    /// <summary>Takes in what the network brought since the last frame and delivers the room's events. Main thread.</summary>
    internal void Poll()
    {
        if (_net != null)
        {
            try { _net.PollEvents(); }
            catch (Exception e) { Log.Error($"room: reading the network failed: {e.Message}"); }
        }
        if (_pending.Count == 0) return;
        // Handlers may leave or send: deliver from a copy so what they queue waits for the next frame.
        _delivering.AddRange(_pending);
        _pending.Clear();
        for (int i = 0; i < _delivering.Count; i++) Deliver(_delivering[i]);
        _delivering.Clear();
    }

    enum Kind { Message, WaitingRoomCompleted, InvitationCompleted, ConnectedToRoom, P2PConnected, P2PDisconnected, PeerJoined, PeerConnected, PeerDisconnected, LeftRoom, InvitationFound }

    readonly record struct Pending(Kind Kind, string? Id, bool Flag, byte[]? Bytes, RoomInvitation? Invitation);

    void Queue(Kind kind, string? id = null, bool flag = false, byte[]? bytes = null, RoomInvitation? invitation = null) =>
        _pending.Add(new Pending(kind, id, flag, bytes, invitation));

    void Deliver(in Pending p)
    {
        try
        {
            switch (p.Kind)
            {
                case Kind.Message: MessageReceived?.Invoke(p.Id!, p.Bytes!); break;
                case Kind.WaitingRoomCompleted: WaitingRoomCompleted?.Invoke(p.Flag); break;
                case Kind.InvitationCompleted: InvitationCompleted?.Invoke(p.Flag); break;
                case Kind.ConnectedToRoom: ConnectedToRoom?.Invoke(); break;
                case Kind.P2PConnected: P2PConnected?.Invoke(p.Id!); break;
                case Kind.P2PDisconnected: P2PDisconnected?.Invoke(p.Id!); break;
                case Kind.PeerJoined: PeerJoined?.Invoke(p.Id!); break;
                case Kind.PeerConnected: PeerConnected?.Invoke(p.Id!); break;
                case Kind.PeerDisconnected: PeerDisconnected?.Invoke(p.Id!); break;
                case Kind.LeftRoom: LeftRoom?.Invoke(); break;
                case Kind.InvitationFound: InvitationFound?.Invoke(p.Invitation!); break;
            }
        }
        catch (Exception e)
        {
            // A handler's fault must not stop the rest of the frame's events.
            Log.Error($"room: a {p.Kind} handler failed: {e}");
        }
    }

    bool FailHost(string error)
    {
        LastError = error;
        Log.Warn($"room: {error}");
        Queue(Kind.InvitationCompleted, null, false);
        return false;
    }

    static string CleanName(string? name)
    {
        var s = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (s.Length > MaxNameLength) s = s[..MaxNameLength];
        return s.Length == 0 ? "PLAYER" : s;
    }
}
