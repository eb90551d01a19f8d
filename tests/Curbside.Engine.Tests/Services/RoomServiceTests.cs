/*
 * Runs room services against each other over real sockets on this machine and checks joining,
 * messages, relaying, leaving and refusals. Each HeadlessHost is a separate world whose room
 * service raises its events while that world is stepped, so tests wait by calling StepUntil rather
 * than by sleeping. Most tests attach an Events recorder, call HostAndJoin to put A and B in one
 * room, act, and step until the expected event or message shows up. The host has the id p1, and
 * joiners get p2 and p3 in the order they come in.
 */
using System.Diagnostics;
using Curbside.Engine.Services.Rooms;

namespace Curbside.Engine.Tests.Services;

/// <summary>Two worlds in one process meeting in a room over loopback, each with its own services.</summary>
public sealed class RoomServiceTests : IDisposable
{
    readonly HeadlessHost _a = new(1f / 60f);
    readonly HeadlessHost _b = new(1f / 60f);
    /// <summary>
    /// Worlds a test adds beyond A and B; being listed here is what gets them stepped by StepUntil
    /// and disposed at the end.
    /// </summary>
    readonly List<HeadlessHost> _more = new();

    RoomService A => _a.Runtime.GameServices.Rooms;
    RoomService B => _b.Runtime.GameServices.Rooms;

    public RoomServiceTests() => Log.ToConsole = false;

    public void Dispose()
    {
        foreach (var h in _more) h.Dispose();
        _b.Dispose();
        _a.Dispose();
    }

    /// <summary>Steps every world a frame at a time, letting the network breathe, until the condition holds.</summary>
    void StepUntil(Func<bool> done, int ms = 1500)
    {
        // The limit is in real time, not in frames, because the packets travel through real
        // sockets.
        var sw = Stopwatch.StartNew();
        // The condition is tested before the deadline and before any frame, so one that already
        // holds passes without stepping.
        while (!done())
        {
            Assert.True(sw.ElapsedMilliseconds < ms, "the network did not answer in time");
            _a.Frame();
            _b.Frame();
            foreach (var h in _more) h.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Records a service's events as text in the order they are raised, so a test can compare a
    /// whole sequence at once. Attach it before hosting or joining, or the first events are missed.
    /// Messages are kept in a separate list and don't appear in Seen.
    /// </summary>
    sealed class Events
    {
        public readonly List<string> Seen = new();
        public readonly List<(string from, byte[] bytes)> Messages = new();
        public Events(RoomService r)
        {
            r.MessageReceived += (id, b) => Messages.Add((id, b));
            r.WaitingRoomCompleted += ok => Seen.Add("waiting " + ok);
            r.InvitationCompleted += ok => Seen.Add("invitation " + ok);
            r.ConnectedToRoom += () => Seen.Add("connected to room");
            r.P2PConnected += id => Seen.Add("p2p connected " + id);
            r.P2PDisconnected += id => Seen.Add("p2p disconnected " + id);
            r.PeerJoined += id => Seen.Add("joined " + id);
            r.PeerConnected += id => Seen.Add("connected " + id);
            r.PeerDisconnected += id => Seen.Add("disconnected " + id);
            r.LeftRoom += () => Seen.Add("left");
        }
    }

    void HostAndJoin(string joinAddress = "")
    {
        // Port 0 lets the system pick a free port, so parallel runs don't collide; A.Port then
        // gives the real number to join.
        Assert.True(A.Host("Anna", port: 0));
        Assert.True(B.Join(joinAddress == "" ? $"127.0.0.1:{A.Port}" : joinAddress, "Ben"));
        // Both sides are waited for, because the joiner and the host learn of each other in
        // different frames.
        StepUntil(() => B.InRoom && A.Participants.Count == 2);
    }

    [Fact]
    public void Host_and_join_by_address_list_everyone_with_names_and_who_hosts()
    {
        var ea = new Events(A);
        var eb = new Events(B);
        HostAndJoin();
        // Being in the room doesn't mean that the peer events have all been raised, so this waits
        // for the last one on each side before the full lists are compared.
        StepUntil(() => eb.Seen.Contains("connected p1") && ea.Seen.Contains("connected p2"));

        foreach (var room in new[] { A, B })
        {
            Assert.Equal(new[] { "p1 Anna host", "p2 Ben" },
                room.Participants.Select(p => $"{p.Id} {p.DisplayName}{(p.IsHost ? " host" : "")}").ToArray());
            Assert.Equal("p1", room.HostId);
        }
        Assert.True(A.IsHost);
        Assert.False(B.IsHost);
        Assert.Equal("p2", B.LocalId);
        Assert.EndsWith(":" + A.Port, A.RoomAddressText);

        // The host completes an invitation and the joiner a waiting room; from there on both see
        // the same order of events, each naming the other.
        Assert.Equal(new[] { "invitation True", "connected to room", "p2p connected p2", "joined p2", "connected p2" }, ea.Seen);
        Assert.Equal(new[] { "waiting True", "connected to room", "p2p connected p1", "joined p1", "connected p1" }, eb.Seen);
    }

    [Fact]
    public void Events_and_messages_wait_for_the_frame()
    {
        var eb = new Events(B);
        HostAndJoin();
        eb.Seen.Clear();
        A.SendTo("p2", new byte[] { 50, 0, 0, 0 }, reliable: true);
        // The bytes reach the other socket while its world is not stepped: nothing may be raised yet.
        Thread.Sleep(100);
        Assert.Empty(eb.Messages);
        _b.Frame();
        // Steps on in case the single frame above ran before the packet had come in.
        StepUntil(() => eb.Messages.Count == 1);
        Assert.Equal("p1", eb.Messages[0].from);
        Assert.Equal(new byte[] { 50, 0, 0, 0 }, eb.Messages[0].bytes);
    }

    [Fact]
    public void Reliable_messages_arrive_in_order_both_ways_and_unreliable_ones_arrive_on_a_clean_link()
    {
        var ea = new Events(A);
        var eb = new Events(B);
        HostAndJoin();
        for (byte i = 0; i < 50; i++)
        {
            // The first byte marks the kind of message and the second carries its number, which is
            // what the order check reads.
            Assert.True(A.SendToAll(new byte[] { 53, i }, reliable: true));
            Assert.True(B.SendTo("p1", new byte[] { 51, i }, reliable: true));
        }
        Assert.True(B.SendToAll(new byte[] { 52, 9 }, reliable: false));
        // A gets 51 messages, the 50 reliable ones and the single unreliable one, while B gets 50.
        StepUntil(() => eb.Messages.Count >= 50 && ea.Messages.Count >= 51);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (byte)i), eb.Messages.Select(m => m.bytes[1]));
        // Filtered by the first byte, because the unreliable message may arrive anywhere among the
        // reliable ones.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (byte)i), ea.Messages.Where(m => m.bytes[0] == 51).Select(m => m.bytes[1]));
        Assert.Contains(ea.Messages, m => m.from == "p2" && m.bytes[0] == 52);
    }

    [Fact]
    public void Garbage_sprayed_at_the_room_port_changes_nothing_and_is_logged_once_per_kind()
    {
        var ea = new Events(A);
        var eb = new Events(B);
        HostAndJoin();
        // The handshake has to be over first, so that later events can only come from the junk.
        StepUntil(() => eb.Seen.Contains("connected p1"));
        // The shared log may already have counted remarks from other tests, so only the growth is
        // checked.
        long quietBefore = NetLibraryLog.Shared.Quieted;
        // The fixed seed makes the same junk in every run.
        var rng = new Random(7);
        using (var udp = new System.Net.Sockets.UdpClient())
        {
            for (int i = 0; i < 2000; i++)
            {
                var junk = new byte[rng.Next(0, 600)];
                rng.NextBytes(junk);
                // Many start with a packet kind the library knows, so they get past its first look.
                if (junk.Length > 0 && i % 2 == 0) junk[0] = (byte)rng.Next(0, 20);
                udp.Send(junk, junk.Length, "127.0.0.1", A.Port);
            }
        }
        // Thirty rounds give the services time to read the junk; there is no event to wait for,
        // since nothing should happen.
        for (int i = 0; i < 30; i++) { _a.Frame(); _b.Frame(); Thread.Sleep(2); }

        Assert.Empty(ea.Messages);
        // The participant list and the missing join and disconnect events together show that the
        // junk neither added a peer nor cost the real one its place.
        Assert.Equal(new[] { "p1", "p2" }, A.Participants.Select(p => p.Id).ToArray());
        Assert.DoesNotContain(ea.Seen, e => e.StartsWith("joined p3") || e.StartsWith("disconnected"));
        // The library's complaints come to our log, a few lines at most, not one per packet.
        Assert.True(NetLibraryLog.Shared.Quieted > quietBefore);
        Assert.InRange(Log.RecentLines.Count(l => l.Text.StartsWith("network:")), 0, NetLibraryLog.MaxKinds);
        // The real peer still gets through.
        Assert.True(B.SendTo("p1", new byte[] { 53, 1 }, reliable: true));
        StepUntil(() => ea.Messages.Count == 1);
        Assert.Equal("p2", ea.Messages[0].from);
    }

    [Fact]
    public void The_network_library_log_writes_each_kind_of_remark_once()
    {
        var log = new NetLibraryLog();
        // The Guid keeps this remark apart from lines that other tests have left in the recent
        // log.
        string kind = "odd packet " + Guid.NewGuid();
        for (int i = 0; i < 100; i++) log.WriteNet(LiteNetLib.NetLogLevel.Error, kind);
        // The same kind of text with a placeholder; the log must write it with the argument filled
        // in, as "peer x gone".
        log.WriteNet(LiteNetLib.NetLogLevel.Warning, "peer {0} gone " + kind, "x");
        Assert.Single(Log.RecentLines, l => l.Text.Contains(kind) && !l.Text.Contains("gone"));
        Assert.Single(Log.RecentLines, l => l.Text.Contains("peer x gone " + kind));
        // Of 100 equal remarks one is written and 99 are held back; the warning is the first of
        // its kind and adds nothing.
        Assert.Equal(99, log.Quieted);
    }

    [Fact]
    public void A_link_losing_a_tenth_of_its_packets_still_delivers_every_reliable_message()
    {
        var eb = new Events(B);
        HostAndJoin();
        // Loss is switched on only after the join, so the handshake itself is not put at risk.
        A.SimulatedLossPercent = 10;
        B.SimulatedLossPercent = 10;
        for (int i = 0; i < 200; i++)
        {
            // The number is sent as low byte and high byte, and the check below puts it together
            // again the same way.
            Assert.True(A.SendTo("p2", new byte[] { 53, (byte)i, (byte)(i >> 8) }, reliable: true));
            Assert.True(A.SendTo("p2", new byte[] { 52, (byte)i }, reliable: false));
        }
        StepUntil(() => eb.Messages.Count(m => m.bytes[0] == 53) >= 200, ms: 1900);
        // Comparing with the full range in order catches lost, doubled and swapped messages in one
        // go.
        Assert.Equal(Enumerable.Range(0, 200), eb.Messages.Where(m => m.bytes[0] == 53).Select(m => m.bytes[1] | m.bytes[2] << 8));
        // The loss is real: some of the unreliable ones never came. A burst of 400 on a busy machine can lose far
        // more than the simulated tenth in the socket's own buffers, so only "some, not all" is certain.
        Assert.InRange(eb.Messages.Count(m => m.bytes[0] == 52), 1, 199);
    }

    [Fact]
    public void Joiners_reach_each_other_through_the_host_stamped_with_their_true_id()
    {
        var c = new HeadlessHost(1f / 60f);
        // Added before the first wait, since C could not join without being stepped.
        _more.Add(c);
        var C = c.Runtime.GameServices.Rooms;
        var ea = new Events(A);
        var eb = new Events(B);
        var ec = new Events(C);
        HostAndJoin();
        Assert.True(C.Join($"127.0.0.1:{A.Port}", "Cleo"));
        // B is connected only to the host, so its third participant shows that the host passes
        // news of joiners on.
        StepUntil(() => C.InRoom && B.Participants.Count == 3);
        Assert.Contains("joined p3", eb.Seen);
        Assert.Equal("Cleo", B.Find("p3")!.DisplayName);

        Assert.True(B.SendTo("p3", new byte[] { 50, 1 }, reliable: true));
        // Goes to both A and B, while the message above goes to C alone; this is why each side
        // waits for exactly one.
        Assert.True(C.SendToAll(new byte[] { 52, 2 }, reliable: false));
        StepUntil(() => ec.Messages.Count == 1 && eb.Messages.Count == 1 && ea.Messages.Count == 1);
        // The sender is the joiner who wrote the message, not the host who relayed it.
        Assert.Equal(("p2", (byte)1), (ec.Messages[0].from, ec.Messages[0].bytes[1]));
        Assert.Equal(("p3", (byte)2), (eb.Messages[0].from, eb.Messages[0].bytes[1]));
        Assert.Equal("p3", ea.Messages[0].from);

        C.Leave();
        StepUntil(() => eb.Seen.Contains("disconnected p3") && ea.Seen.Contains("disconnected p3"));
        Assert.Equal(2, B.Participants.Count);
        // A participant who has left can no longer be addressed, so the send is refused at once.
        Assert.False(B.SendTo("p3", new byte[] { 50 }, reliable: true));
    }

    [Fact]
    public void Join_by_lan_search_finds_the_room_on_this_machine()
    {
        Assert.True(A.Host("Anna", port: 0));
        RoomInvitation? found = null;
        B.InvitationFound += inv => found = inv;
        // The search needs the port the room is on, which here is the random one that A was given.
        Assert.True(B.SearchLan(A.Port));
        StepUntil(() => found != null);
        Assert.Equal("Anna", found!.HostName);
        // The count of players includes the host, who is still alone in the room.
        Assert.Equal((1, RoomService.DefaultCapacity), (found.Players, found.Capacity));
        Assert.EndsWith(":" + A.Port, found.Address);
        Assert.Single(B.Invitations);

        Assert.True(B.Join(found, "Ben"));
        StepUntil(() => B.InRoom);
        Assert.Equal("p1", B.HostId);
    }

    [Fact]
    public void When_the_host_leaves_the_joiner_hears_it_and_is_out_of_the_room()
    {
        var eb = new Events(B);
        HostAndJoin();
        // Clears the events of joining, so that the comparison below covers only the way out.
        eb.Seen.Clear();
        A.Leave();
        StepUntil(() => eb.Seen.Contains("left"));
        // The peer's disconnection is reported before the joiner's own leaving, so handlers can
        // still tell who went.
        Assert.Equal(new[] { "disconnected p1", "p2p disconnected p1", "left" }, eb.Seen);
        Assert.Equal(RoomState.Idle, B.State);
        Assert.Empty(B.Participants);
        Assert.False(B.SendToAll(new byte[] { 52 }, reliable: false));
    }

    [Fact]
    public void A_full_room_refuses_with_a_reason()
    {
        // The capacity counts the host too, so a room for 2 is full after a single joiner.
        Assert.True(A.Host("Anna", port: 0, capacity: 2));
        Assert.True(B.Join($"127.0.0.1:{A.Port}", "Ben"));
        StepUntil(() => B.InRoom);
        var c = new HeadlessHost(1f / 60f);
        _more.Add(c);
        var C = c.Runtime.GameServices.Rooms;
        var ec = new Events(C);
        // Join returns true because the attempt has started; the refusal comes from the host
        // later, as an event.
        Assert.True(C.Join($"127.0.0.1:{A.Port}", "Cleo"));
        StepUntil(() => ec.Seen.Contains("waiting False"));
        Assert.Equal("the room is full", C.LastError);
        Assert.Equal(2, A.Participants.Count);
    }

    [Fact]
    public void A_taken_port_fails_the_host_with_a_reason()
    {
        Assert.True(A.Host("Anna", port: 0));
        var eb = new Events(B);
        // The port is held by A's open socket, so this fails straight away and returns false.
        Assert.False(B.Host("Ben", port: A.Port));
        // The return value is immediate, but the matching event is raised only in the next frame.
        _b.Frame();
        Assert.Equal(new[] { "invitation False" }, eb.Seen);
        Assert.Contains(A.Port.ToString(), B.LastError);
        Assert.False(B.InRoom);
    }

    [Fact]
    public void Sends_outside_a_room_or_to_no_participant_are_refused()
    {
        Assert.False(A.SendToAll(new byte[] { 52 }, reliable: false));
        HostAndJoin();
        Assert.False(A.SendTo("p9", new byte[] { 52 }, reliable: false));
        Assert.False(A.SendTo("p1", new byte[] { 52 }, reliable: false));   // itself
        // An unreliable message has to fit in one packet, and 2000 bytes do not; the same size is
        // accepted as reliable, which can be split up.
        Assert.False(A.SendToAll(new byte[2000], reliable: false));
        Assert.True(A.SendToAll(new byte[2000], reliable: true));
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_frame_or_the_other_events()
    {
        var eb = new Events(B);
        // Added after the recorder, so the recorder has already noted this event when the throw
        // comes; it is the wait for the later "connected p1" that shows the remaining events still
        // arrive.
        B.ConnectedToRoom += () => throw new InvalidOperationException("boom");
        HostAndJoin();
        StepUntil(() => eb.Seen.Contains("connected p1"));
        Assert.Contains("connected to room", eb.Seen);
    }

    [Fact]
    public void Two_runtimes_keep_separate_services()
    {
        Assert.NotSame(A, B);
        Assert.NotSame(_a.Runtime.GameServices.Scores, _b.Runtime.GameServices.Scores);
    }

    /// <summary>
    /// Spaces are trimmed and a missing port becomes the default. A port must be a whole number
    /// from 1 to 65535, so 0, 70000, -1 and "12ab" are refused. The short form "10.5", which .NET's
    /// own address parser accepts, is refused here, and so are host names other than localhost.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20:47420", true, "192.168.1.20", 47420)]
    [InlineData(" 10.0.0.5 ", true, "10.0.0.5", RoomService.DefaultPort)]
    [InlineData("localhost:9000", true, "127.0.0.1", 9000)]
    [InlineData("", false, "", 0)]
    [InlineData("10.0.0.5:0", false, "", 0)]
    [InlineData("10.0.0.5:70000", false, "", 0)]
    [InlineData("10.0.0.5:-1", false, "", 0)]
    [InlineData("10.0.0.5:12ab", false, "", 0)]
    [InlineData("10.5", false, "", 0)]
    [InlineData("some.host.name:9000", false, "", 0)]
    public void Typed_addresses_are_read_or_refused_with_a_reason(string text, bool ok, string ip, int port)
    {
        Assert.Equal(ok, RoomAddress.TryParse(text, RoomService.DefaultPort, out var ep, out string error));
        // The address and port are compared only on success; a refusal must carry some text,
        // whatever its wording.
        if (ok) Assert.Equal((ip, port), (ep.Address.ToString(), ep.Port));
        else Assert.NotEqual("", error);
    }

    [Fact]
    public void A_bad_typed_address_fails_the_join_in_the_next_frame()
    {
        var eb = new Events(B);
        Assert.False(B.Join("not an address", "Ben"));
        // The failure is known already, but no handler may run inside the Join call itself.
        Assert.Empty(eb.Seen);
        _b.Frame();
        Assert.Equal(new[] { "waiting False" }, eb.Seen);
        Assert.NotNull(B.LastError);
    }
}
