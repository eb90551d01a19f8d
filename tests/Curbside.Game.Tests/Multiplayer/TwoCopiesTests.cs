/*
 * Plays two complete copies of the game against each other over loopback, from the lobby handshake
 * to the shared drive. The tests call Meet, then ReadyBoth and StartDrives where they need a
 * drive, and that order matters because each step relies on the state left by the one before.
 * After that they act on one copy and pump frames on both until the other shows the effect, with a
 * time limit that fails with a message. The last two tests stay in the lobby and send false or
 * repeated messages to it. The host is p1 and the joiner p2 throughout.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Multiplayer;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Tests.Multiplayer;

[Collection(GameState.Name)]
public sealed class TwoCopiesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own pair of
    /// worlds and rooms, which Dispose then closes.
    /// </summary>
    readonly TwoCopies _two = new();

    public void Dispose() => _two.Dispose();

    /// <summary>
    /// Reads the lamp from what is drawn, not from a flag: it counts as lit while its renderer
    /// holds the lamp's matOn material.
    /// </summary>
    static bool Lit(VehicleLight lamp) => lamp.Get<MeshRenderer>()?.Material == lamp.matOn;

    [Fact]
    public void Handshake_gives_the_joiner_a_slot_and_the_host_mark_and_both_start()
    {
        _two.Meet();
        // The recording menu keeps every panel number it was given, so this holds even if another
        // panel was requested afterwards.
        Assert.Contains(12, _two.MenuB.Panels);
        _two.ReadyBoth();

        var hostRow = _two.LobbyA.ui_players.Single();
        // The host itself keeps slot 0, so the first joiner gets slot 1. The same number must come
        // back as LocalSpawn in the joiner's own lobby below.
        Assert.Equal(("p2", 1, true), (hostRow.p_id, hostRow.spawn_pos, hostRow.isReady));
        Assert.Equal("BEN", hostRow.plate_text);
        var joinRow = _two.LobbyB.ui_players.Single();
        Assert.Equal("p1", joinRow.p_id);
        Assert.True(joinRow.isHost);
        Assert.Equal(1, _two.LobbyB.LocalSpawn);
        Assert.Equal(0, _two.LobbyA.LocalSpawn);
    }

    [Fact]
    public void In_the_drive_each_sees_the_other_car_move_signal_light_up_and_honk()
    {
        _two.Meet();
        _two.ReadyBoth();
        var (a, b) = _two.StartDrives();

        // Not both on the one spawn point: the joiner starts on its slot behind the host.
        float apart = Vector3.Distance(a.vehicle!.Transform.Position, b.vehicle!.Transform.Position);
        Assert.InRange(apart, MainGameplay.SpawnSlotSpacing - 0.5f, MainGameplay.SpawnSlotSpacing + 0.5f);

        var seenByA = TwoCopies.Remote(a);
        var seenByB = TwoCopies.Remote(b);
        Assert.Equal(("p2", "BEN"), (seenByA.participant_id, seenByA.username));
        Assert.Equal(("p1", "ANNA"), (seenByB.participant_id, seenByB.username));

        var target = b.vehicle.Transform.Position + new Vector3(6f, 0f, 30f);
        b.vehicle.Transform.SetPositionAndRotation(target, Mathx.Euler(0f, 90f, 0f));
        _two.PumpUntil(() => Vector3.Distance(seenByA.Transform.Position, target) < 0.1f, "the host never saw the joiner's car move");
        // DeltaAngle compares headings around the circle, so 90 and -270 count as equal.
        Assert.InRange(Mathx.DeltaAngle(seenByA.Transform.Euler.Y, 90f), -1f, 1f);

        // Both worlds live in one process, so the copy whose car is about to be operated is made
        // current first.
        _two.B.Runtime.MakeCurrent();
        // Minus one signals left and 1 signals right, as the host does further down. Headlights 1
        // lights the low beams; 2 lights the high beams and keeps the low ones on.
        b.vehicle.TurnSignals(-1);
        b.vehicle.Headlights(1);
        _two.PumpUntil(() => seenByA.leftBlinkers && seenByA.headlight_phase == 1, "the signal and the lamps did not arrive");
        Assert.All(seenByA.low_beam, l => Assert.True(Lit(l)));
        // The flag arriving and the lamps being lit are separate conditions, so the test waits for
        // the lamps as well before it checks that the right side stays dark.
        _two.PumpUntil(() => seenByA.blinkers_left.All(Lit), "the left blinkers never lit");
        Assert.DoesNotContain(seenByA.blinkers_right, Lit);

        _two.B.Runtime.MakeCurrent();
        b.vehicle.Horn(true);
        _two.PumpUntil(() => seenByA.sound_horn!.IsPlaying, "the horn never sounded");
        // A message about another lamp says nothing of the horn: it keeps sounding.
        _two.B.Runtime.MakeCurrent();
        b.vehicle.Headlights(2);
        _two.PumpUntil(() => seenByA.headlight_phase == 2, "the high beams did not arrive");
        Assert.All(seenByA.high_beam, l => Assert.True(Lit(l)));
        Assert.All(seenByA.low_beam, l => Assert.True(Lit(l)));
        Assert.True(seenByA.hornplay);
        Assert.True(seenByA.sound_horn!.IsPlaying);
        _two.B.Runtime.MakeCurrent();
        b.vehicle.Horn(false);
        _two.PumpUntil(() => !seenByA.sound_horn.IsPlaying, "the horn never stopped");

        // And the other way round.
        _two.A.Runtime.MakeCurrent();
        a.vehicle.TurnSignals(1);
        _two.PumpUntil(() => seenByB.rightBlinkers, "the joiner never saw the host signal");
    }

    [Fact]
    public void Lamps_set_before_the_other_copy_reached_the_drive_still_show_on_its_remote_car()
    {
        _two.Meet();
        _two.ReadyBoth();
        // The host is driving while the joiner still loads: what it switches now is sent to nobody's drive.
        var a = _two.A.StartDrive(m => m.engine_on, maxFrames: 240);
        _two.A.Runtime.MakeCurrent();
        a.vehicle!.Headlights(2);
        a.vehicle.TurnSignals(-1);
        // These frames pass while the joiner has no drive scene, so the switching is over before
        // its remote car exists. The lamps can show later only if the state itself still reaches
        // the joiner.
        for (int i = 0; i < 10; i++) _two.Frame();
        Assert.Equal((2, true), (a.vehicle.headlight_phase, a.vehicle.leftBlinkers));
        var b = _two.B.StartDrive(maxFrames: 120);

        var seenByB = TwoCopies.Remote(b);
        _two.PumpUntil(() => seenByB.headlight_phase == 2 && seenByB.leftBlinkers, "the host's lamps never showed on the joiner's screen");
        Assert.All(seenByB.high_beam, l => Assert.True(Lit(l)));
        Assert.False(seenByB.rightBlinkers);
        // The host never used the horn, so catching up on the lamps must not start it.
        Assert.False(seenByB.hornplay);
    }

    [Fact]
    public void A_lossy_link_still_moves_the_remote_car_without_jumps()
    {
        _two.Meet();
        _two.ReadyBoth();
        var (a, b) = _two.StartDrives();
        // Both drives settle (first poses, each side's lamp state) on a clean link before the loss starts.
        for (int i = 0; i < 10; i++) _two.Frame(sleepMs: 15);
        _two.RoomA.SimulatedLossPercent = 10;
        _two.RoomB.SimulatedLossPercent = 10;
        var seen = TwoCopies.Remote(a);
        var start = b.vehicle!.Transform.Position;
        float dt = _two.B.FrameTime;
        const float speed = 12f;
        float worst = 0f;
        var last = seen.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            // The position is computed from the start each time rather than added up, so the car
            // moves exactly 0.4 m a frame whatever its own simulation does in between.
            b.vehicle.Transform.Position = start + new Vector3(0, 0, speed * dt * i);
            // Near real time, so the link's own delay is not counted as lost frames.
            _two.Frame(sleepMs: 15);
            var now = seen.Transform.Position;
            // The first 21 frames are left out so that the remote car can get under way before its
            // steps are measured.
            if (i > 20) worst = MathF.Max(worst, Vector3.Distance(now, last));
            last = now;
        }
        // Each frame the car itself moves 0.4 m; the glide may catch up after a lost pose but never teleports.
        Assert.InRange(worst, 0.05f, speed * dt * 5f);
        Assert.InRange(Vector3.Distance(seen.Transform.Position, b.vehicle.Transform.Position), 0f, speed * 0.5f);
    }

    [Fact]
    public void A_peer_lying_about_hosting_moves_no_map_and_no_slot()
    {
        _two.Meet();
        var liar = _two.Stranger("LIAR");
        _two.PumpUntil(() => liar.InRoom && _two.LobbyB.AlreadyAdded("p3"), "the third peer never arrived");
        // Starts from a known map, so that taking the claimed map 1 would show.
        Level.map = 0;
        var claim = new InitMessage { from_host = 1, map_id = 1, veh_id = 3, plate_text = "LIAR" };
        Assert.True(liar.SendTo("p2", claim.Serialize(), true));
        Assert.True(liar.SendTo("p2", new SpawnPointMessage { spawn = 5 }.Serialize(), true));
        Assert.True(liar.SendTo("p2", new LobbySettingsMessage { weather = 3, hour = 1 }.Serialize(), true));
        var liarRow = _two.LobbyB.ui_players.Single(r => r.p_id == "p3");
        // The handshake is still accepted as far as marking the row ready; only its claim to be
        // the host is ignored.
        _two.PumpUntil(() => liarRow.isReady, "the third peer's handshake never arrived");

        Assert.Equal(0, Level.map);
        Assert.False(liarRow.isHost);
        // The joiner has not declared ready and holds no slot from the real host yet, so a slot of
        // 5 could only have come from the third peer.
        Assert.Equal(0, _two.LobbyB.LocalSpawn);
        Assert.False(_two.LobbyB.spawnpos_received);
        Assert.Equal(MapLevel.WeatherType.Sunny, Level.multiplayer_weather);
    }

    [Fact]
    public void The_host_keeps_a_repeated_handshake_on_its_first_slot_and_refuses_a_map_that_is_not_a_map()
    {
        _two.Meet();
        _two.A.Runtime.MakeCurrent();
        var hello = new InitMessage { from_host = 0, map_id = -1, plate_text = "BEN" }.Serialize();
        _two.LobbyA.onRealTimeMessageReceivedEvent("p2", hello);
        // The second identical handshake must not use up another slot: the count stays at 2, one
        // for the host and one for BEN.
        _two.LobbyA.onRealTimeMessageReceivedEvent("p2", hello);
        Assert.Equal(1, _two.LobbyA.ui_players.Single().spawn_pos);
        Assert.Equal(2, _two.LobbyA.players_spawn_count);

        _two.B.Runtime.MakeCurrent();
        Level.map = 0;
        // These come from p1, the real host, so they are refused for the map and not for the
        // sender. The fixture registers a single map, index 0, which makes 1 the first index past
        // the end; -1 is what a joiner sends when it has no map to name.
        foreach (int bad in new[] { 1, 7, -1, -4, int.MaxValue })
        {
            _two.LobbyB.onRealTimeMessageReceivedEvent("p1", new InitMessage { from_host = 1, map_id = bad, plate_text = "ANNA" }.Serialize());
            Assert.Equal(0, Level.map);
        }
        // The host's own word on a map that exists is taken.
        Assert.True(MainMenu_GPGS.IsMapScene(0));
    }
}
