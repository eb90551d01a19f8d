/*
 * Carries a room's handshake, member list, messages and local search over LiteNetLib. A joiner
 * connects with a keyed record; the host checks it, gives the link a slot number and, once
 * connected, sends a roster, and that first roster is what puts the joiner in the room. Data
 * packets hold a kind, a slot and the payload, and the host delivers them, relays them or both.
 * Listener sends each library call to the host or joiner side, which changes the shared
 * participant list and queues events for the next delivery. Search and answer travel as
 * unconnected messages, outside any link.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Curbside.Engine.Services.Rooms;

// The wire under the room: what the host and joiners send each other around the game's own bytes.
public sealed partial class RoomService
{
    /// <summary>
    /// These keys open the records sent outside the packet framing. Decode compares them, so a
    /// search cannot be taken for an answer or a connection request.
    /// </summary>
    const string ConnectKey = "curbside-room";
    const string SearchKey = "curbside-search";
    const string AnswerKey = "curbside-answer";
    const int WireVersion = 1;

    const byte RosterPacket = 1;
    const byte DataPacket = 2;
    /// <summary>
    /// One byte of kind plus a four-byte slot. Receivers cut the payload off at this offset, so it
    /// must change together with what SendFramed writes.
    /// </summary>
    const int HeaderBytes = 5;          // packet kind and a slot
    const int HostSlot = 1;
    const int AllSlots = 0;
    /// <summary>
    /// LiteNetLib splits large reliable sends but not unreliable ones, so these get a far lower
    /// limit; CanSend applies it to the payload without the header.
    /// </summary>
    const int MaxUnreliableBytes = 1024;

    /// <summary>
    /// Filled on the host only. This map and the next mirror each other, so an entry must be added
    /// to or removed from both together.
    /// </summary>
    readonly Dictionary<NetPeer, int> _slotsByPeer = new();
    readonly Dictionary<int, NetPeer> _peersBySlot = new();
    /// <summary>
    /// Shared by all framed sends and large enough for the biggest reliable payload: 5 + 16384 =
    /// 16389 bytes. Each send overwrites it, so SendFramed must stay on one thread.
    /// </summary>
    readonly byte[] _sendBuffer = new byte[HeaderBytes + MaxReliableBytes];
    NetPeer? _hostPeer;
    string _joinName = "";
    /// <summary>
    /// Host starts this at 2 and it only counts up while the room is open. If p2 leaves, the next
    /// joiner is p3, so an old id never comes to mean someone new.
    /// </summary>
    int _nextSlot;
    int _roomToken;

    static string SlotId(int slot) => "p" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Undoes SlotId: "p2" gives 2. Anything else, such as "p", "p-3" or a number too big for an
    /// int, gives -1, which is no valid slot.
    /// </summary>
    static int SlotOf(string id) =>
        id.Length > 1 && id[0] == 'p' && int.TryParse(id.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int s) ? s : -1;

    NetManager NewManager()
    {
        NetLibraryLog.Install();
        // Times are in milliseconds. Twelve attempts 250 apart mean a join to a silent address
        // fails after about three seconds, and a link that goes quiet is dropped after five.
        // Unconnected messages must be on for the room search to work.
        var net = new NetManager(new Listener(this), new LossLayer(this))
        {
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
            UpdateTime = 5,
            ReconnectDelay = 250,
            MaxConnectAttempts = 12,
            DisconnectTimeout = 5000,
        };
        return net;
    }

    static NetDataWriter ConnectData(string name)
    {
        var w = new NetDataWriter();
        // Put adds no length before a byte array, so the host reads back exactly this record and
        // Decode's end check holds.
        w.Put(Encode(ConnectKey, WireVersion, name));
        return w;
    }

    // Key, version and a name as the room's own small records, read back with the same bounded reader.
    static byte[] Encode(string key, int number, string text, int a = 0, int b = 0, int c = 0, int d = 0)
    {
        // The 4 is the number and the 16 is a to d. The size must be exact, since Decode refuses a
        // record with bytes left over.
        var bytes = new byte[ByteWriter.TextSize(key) + 4 + ByteWriter.TextSize(text) + 16];
        var w = new ByteWriter(bytes);
        w.Text(key);
        w.Int32(number);
        w.Text(text);
        w.Int32(a);
        w.Int32(b);
        w.Int32(c);
        w.Int32(d);
        return bytes;
    }

    static bool Decode(ReadOnlySpan<byte> bytes, string key, out int number, out string text, out int a, out int b, out int c) =>
        Decode(bytes, key, out number, out text, out a, out b, out c, out _);

    static bool Decode(ReadOnlySpan<byte> bytes, string key, out int number, out string text, out int a, out int b, out int c, out int d)
    {
        // Set first because the chain below stops at the first failed read. The out values mean
        // something only when the result is true.
        number = a = b = c = d = 0;
        text = "";
        var r = new ByteReader(bytes);
        return r.Text(out string k) && k == key && r.Int32(out number) && r.Text(out text)
            && r.Int32(out a) && r.Int32(out b) && r.Int32(out c) && r.Int32(out d) && r.AtEnd;
    }

    /// <summary>
    /// The slot depends on direction: a joiner writes whom the message is for, the host writes whom
    /// it came from. The byte and packet totals grow only after a send that did not throw; rosters
    /// and search messages bypass them.
    /// </summary>
    bool SendFramed(NetPeer peer, int slot, ReadOnlySpan<byte> payload, DeliveryMethod method)
    {
        var buf = _sendBuffer.AsSpan(0, HeaderBytes + payload.Length);
        var w = new ByteWriter(buf);
        w.Byte(DataPacket);
        w.Int32(slot);
        payload.CopyTo(buf[HeaderBytes..]);
        try
        {
            peer.Send(buf, method);
            BytesSent += buf.Length;
            PacketsSent++;
            return true;
        }
        catch (Exception e) when (e is TooBigPacketException or InvalidOperationException or SocketException)
        {
            LastError = $"could not send to {SlotId(slot)}: {e.Message}";
            return false;
        }
    }

    // ----- host side -----

    void OnConnectionRequest(ConnectionRequest request)
    {
        if (!IsHost || State != RoomState.InRoom) { request.Reject(); return; }
        if (!Decode(request.Data.GetRemainingBytesSpan(), ConnectKey, out int version, out string name, out _, out _, out _) || version != WireVersion)
        {
            request.Reject();
            return;
        }
        // The host counts as a participant, so a capacity of 8 admits seven joiners. The text sent
        // here is what RejectReason shows on the joiner's side.
        if (_participants.Count >= Capacity) { request.Reject(Encode(AnswerKey, 0, "the room is full")); return; }
        var peer = request.Accept();
        // The place is taken at acceptance, before the link is up, so two requests handled in the
        // same poll cannot both get the last one.
        int slot = _nextSlot++;
        _slotsByPeer[peer] = slot;
        _peersBySlot[slot] = peer;
        string id = SlotId(slot);
        _participants.Add(new Participant(id, CleanName(name), isHost: false, isLocal: false));
    }

    void HostPeerConnected(NetPeer peer)
    {
        if (!_slotsByPeer.TryGetValue(peer, out int slot)) { peer.Disconnect(); return; }
        string id = SlotId(slot);
        SendRoster();
        Queue(Kind.P2PConnected, id);
        Queue(Kind.PeerJoined, id);
        Queue(Kind.PeerConnected, id);
    }

    void HostPeerDisconnected(NetPeer peer)
    {
        if (!_slotsByPeer.Remove(peer, out int slot)) return;
        _peersBySlot.Remove(slot);
        string id = SlotId(slot);
        // Must come before SendRoster: joiners learn that someone left only by the id missing from
        // the next roster.
        _participants.RemoveAll(p => p.Id == id);
        SendRoster();
        Queue(Kind.P2PDisconnected, id);
        Queue(Kind.PeerDisconnected, id);
    }

    void SendRoster()
    {
        foreach (var (peer, slot) in _slotsByPeer)
        {
            // An accepted peer still connecting is skipped here but already listed in the others'
            // rosters. It gets its own when HostPeerConnected runs.
            if (peer.ConnectionState != ConnectionState.Connected) continue;
            peer.Send(RosterFor(slot), DeliveryMethod.ReliableOrdered);
        }
    }

    byte[] RosterFor(int yourSlot)
    {
        // One byte of kind and two ints, then per participant an int slot, a host byte and the
        // name. Two participants take 9 + 2 * 5 = 19 bytes plus their names.
        int size = 1 + 8;
        foreach (var p in _participants) size += 5 + ByteWriter.TextSize(p.DisplayName);
        var bytes = new byte[size];
        var w = new ByteWriter(bytes);
        w.Byte(RosterPacket);
        w.Int32(yourSlot);
        w.Int32(_participants.Count);
        foreach (var p in _participants)
        {
            w.Int32(SlotOf(p.Id));
            w.Byte(p.IsHost ? (byte)1 : (byte)0);
            w.Text(p.DisplayName);
        }
        return bytes;
    }

    void HostReceive(NetPeer peer, ReadOnlySpan<byte> packet, DeliveryMethod method)
    {
        // Only an accepted participant's data counts; the sender is who the link says, not what the bytes say.
        if (!_slotsByPeer.TryGetValue(peer, out int from)) return;
        var r = new ByteReader(packet);
        if (!r.Byte(out byte kind) || kind != DataPacket || !r.Int32(out int to)) return;
        // Both reads succeeded, so the packet holds at least the five header bytes and this slice
        // stays in range.
        var payload = packet[HeaderBytes..];
        if (to == HostSlot || to == AllSlots) QueueMessage(SlotId(from), payload);
        if (to == AllSlots)
        {
            // The slot is rewritten from receiver to sender. When p2 sends to slot 3, p3 gets the
            // payload marked 2; when p2 sends to slot 0, the host takes it and all joiners but p2
            // get it, by the same delivery method.
            foreach (var (slot, other) in _peersBySlot) if (slot != from) SendFramed(other, from, payload, method);
        }
        else if (to != HostSlot && to != from && _peersBySlot.TryGetValue(to, out var target))
            SendFramed(target, from, payload, method);
    }

    // ----- joiner side -----

    void JoinerReceive(NetPeer peer, ReadOnlySpan<byte> packet)
    {
        if (peer != _hostPeer) return;
        var r = new ByteReader(packet);
        if (!r.Byte(out byte kind)) return;
        if (kind == RosterPacket) { TakeRoster(ref r); return; }
        if (kind != DataPacket || State != RoomState.InRoom || !r.Int32(out int from)) return;
        string id = SlotId(from);
        var sender = Find(id);
        if (sender == null || sender.IsLocal) return;   // not (or no longer) in the room
        QueueMessage(id, packet[HeaderBytes..]);
    }

    void TakeRoster(ref ByteReader r)
    {
        // 64 matches the largest capacity Host allows. The whole roster is read into a separate
        // list first, so a malformed one returns without touching the current room.
        if (!r.Int32(out int mine) || !r.Int32(out int count) || count < 1 || count > 64) return;
        var next = new List<Participant>(count);
        string? hostId = null;
        for (int i = 0; i < count; i++)
        {
            if (!r.Int32(out int slot) || !r.Byte(out byte host) || !r.Text(out string name) || slot < 1) return;
            string id = SlotId(slot);
            bool isLocal = slot == mine;
            next.Add(new Participant(id, isLocal ? _joinName : CleanName(name), host == 1, isLocal));
            if (host == 1) hostId = id;
        }
        if (!r.AtEnd || hostId == null || !next.Exists(p => p.IsLocal)) return;

        bool first = State != RoomState.InRoom;
        // The old list is kept to work out who came and went. From p1, p2 to p1, p2, p3, the copy
        // at p2 queues a join for p3; on the first roster the old list is empty, so everyone else
        // is reported, the host included.
        var before = new List<Participant>(_participants);
        _participants.Clear();
        _participants.AddRange(next);
        LocalId = SlotId(mine);
        HostId = hostId;
        if (first)
        {
            State = RoomState.InRoom;
            Queue(Kind.WaitingRoomCompleted, null, true);
            Queue(Kind.ConnectedToRoom);
            Queue(Kind.P2PConnected, hostId);
        }
        foreach (var p in next)
        {
            if (p.IsLocal || before.Exists(b => b.Id == p.Id)) continue;
            Queue(Kind.PeerJoined, p.Id);
            Queue(Kind.PeerConnected, p.Id);
        }
        foreach (var b in before)
            if (!b.IsLocal && !next.Exists(p => p.Id == b.Id)) Queue(Kind.PeerDisconnected, b.Id);
    }

    void JoinerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Leave clears _hostPeer, so a late report about a link already given up ends here.
        if (peer != _hostPeer) return;
        if (State == RoomState.Joining)
        {
            string why = info.Reason switch
            {
                DisconnectReason.ConnectionRejected => RejectReason(info),
                DisconnectReason.ConnectionFailed => "no room answered at that address",
                _ => $"the room could not be joined ({info.Reason})",
            };
            // Leave also queues LeftRoom, so handlers see that before the failed
            // WaitingRoomCompleted.
            Leave();
            LastError = why;
            Queue(Kind.WaitingRoomCompleted, null, false);
            return;
        }
        // Queued before Leave, which empties the participant list and clears HostId.
        foreach (var p in _participants)
            if (!p.IsLocal) Queue(Kind.PeerDisconnected, p.Id);
        string host = HostId ?? "";
        Queue(Kind.P2PDisconnected, host);
        Leave();
        LastError = "the host left the room";
    }

    static string RejectReason(DisconnectInfo info)
    {
        if (info.AdditionalData != null && Decode(info.AdditionalData.GetRemainingBytesSpan(), AnswerKey, out _, out string text, out _, out _, out _))
            return text;
        return "the room refused to let us in";
    }

    void QueueMessage(string from, ReadOnlySpan<byte> payload)
    {
        // The span belongs to a packet the library recycles after the callback, while delivery
        // happens later, so the bytes must be copied.
        if (payload.IsEmpty) return;
        // PERF: the message event hands each receiver its own array, as the game's handlers expect.
        Queue(Kind.Message, from, false, payload.ToArray());
    }

    // ----- finding rooms on the local network -----

    void SendSearch(int port)
    {
        var ask = Encode(SearchKey, WireVersion, "");
        try { _net!.SendBroadcast(ask, port); }
        catch (SocketException e) { Log.Info($"room search: broadcast failed ({e.Message}); asking this machine only"); }
        // Two copies on one machine must find each other even where broadcasts do not come back.
        _net!.SendUnconnectedMessage(ask, new IPEndPoint(IPAddress.Loopback, port));
    }

    void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> bytes)
    {
        if (IsHost && State == RoomState.InRoom)
        {
            if (!Decode(bytes, SearchKey, out int version, out _, out _, out _, out _) || version != WireVersion) return;
            // Host adds itself first, so entry 0 is the host.
            var hostName = _participants.Count > 0 ? _participants[0].DisplayName : "";
            _net!.SendUnconnectedMessage(Encode(AnswerKey, WireVersion, hostName, _participants.Count, Capacity, _net.LocalPort, _roomToken), from);
            return;
        }
        if (State != RoomState.Idle) return;
        if (!Decode(bytes, AnswerKey, out int v, out string name, out int players, out int capacity, out int port, out int token) || v != WireVersion) return;
        if (port < 1 || port > 65535 || players < 0 || capacity < 1) return;
        // The address comes from the packet's source, the port from the answer itself.
        string address = $"{from.Address}:{port.ToString(CultureInfo.InvariantCulture)}";
        // One room may answer twice (by broadcast and on this machine): the first address found stands.
        var inv = _invitations.Find(i => i.Token == token);
        if (inv == null)
        {
            inv = new RoomInvitation(address, CleanName(name), players, capacity) { Token = token };
            _invitations.Add(inv);
        }
        else
        {
            inv.HostName = CleanName(name);
            inv.Players = players;
            inv.Capacity = capacity;
        }
        Queue(Kind.InvitationFound, invitation: inv);
    }

    // ----- LiteNetLib's calls, made inside PollEvents on the main thread -----

    sealed class Listener(RoomService room) : INetEventListener
    {
        public void OnConnectionRequest(ConnectionRequest request) => room.OnConnectionRequest(request);

        public void OnPeerConnected(NetPeer peer)
        {
            // A joiner does nothing yet: it stays in Joining until the first roster brings its
            // slot.
            if (room.IsHost) room.HostPeerConnected(peer);
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
        {
            if (room.IsHost) room.HostPeerDisconnected(peer);
            else room.JoinerDisconnected(peer, info);
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            var packet = reader.GetRemainingBytesSpan();
            if (room.IsHost) room.HostReceive(peer, packet, method);
            else room.JoinerReceive(peer, packet);
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type) =>
            room.OnUnconnected(remote, reader.GetRemainingBytesSpan());

        public void OnNetworkError(IPEndPoint endPoint, SocketError error) => Log.Warn($"room: network error {error} with {endPoint}");
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    }

    // Drops a share of the packets arriving here, under the reliable layer, so resends can be seen doing their work.
    // Runs on the network's receive thread.
    sealed class LossLayer(RoomService room) : LiteNetLib.Layers.PacketLayerBase(0)
    {
        /// <summary>
        /// The fixed seed gives the same series of rolls on each run. Random is not thread-safe,
        /// hence the lock.
        /// </summary>
        readonly Random _rng = new(7);
        readonly object _gate = new();

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
            int loss = room._lossPercent;
            if (loss <= 0) return;
            // Next(100) gives 0 to 99, so a loss of 30 drops on 30 of 100 values and 100 drops
            // everything. A length of zero makes the library discard the packet.
            lock (_gate) if (_rng.Next(100) < loss) length = 0;
        }

        /// <summary>
        /// Outgoing packets pass untouched; for loss in both directions, both copies need the
        /// setting.
        /// </summary>
        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
    }
}
