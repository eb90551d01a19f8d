using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Services.Rooms;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Multiplayer;

/// <summary>
/// The other participants of a multiplayer drive: takes the lobby's records off the "MP_Players" carrier, builds one
/// remote vehicle per participant, sends our pose ten times a second and our lamp and horn changes as they happen,
/// and applies theirs to their remote vehicles and the scoreboard.
/// </summary>
public sealed class Gameplay_GPGS : Behaviour, ILateTick, IRemotePlayers
{
    public MainGameplay? main_gameplay;
    public float last_time_sent;
    public List<VehicleMultiplayer> players = new();
    public List<UIPlayer> uiplayers = new();
    public MpPlayerStats[] players_stats = Array.Empty<MpPlayerStats>();
    public const int msg_vehicle = GameMessage.VehiclePose;
    public const int msg_stats = GameMessage.VehicleStats;
    /// <summary>Seconds between two pose messages.</summary>
    public const float SendEvery = 0.1f;
    /// <summary>Remote vehicle templates, by the vehicle id a participant's handshake named.</summary>
    public const string RemotePrefix = "VehiclesMultiplayer/car";

    RoomService? _rooms;
    readonly MessageInbox _inbox = MessageInbox.ForDrive();
    readonly VehicleHandlerGPGS _pose = new();
    readonly VehicleStatsGPGS _stats = new();
    readonly byte[] _poseBytes = new byte[VehicleHandlerGPGS.Size];
    readonly byte[] _statsBytes = new byte[VehicleStatsGPGS.Size];
    int _localSlot;
    // Who has had our whole lamp state: changes are sent as they happen, and one made before another copy's drive
    // was up (lamps on at the start, a signal set while it still loaded) would otherwise never reach it.
    readonly HashSet<string> _toldState = new();

    public int LocalSpawnSlot => _localSlot;

    protected override void Created() => _rooms = Runtime.Current?.GameServices.Rooms;

    protected override void Enabled()
    {
        if (_rooms == null) return;
        _rooms.MessageReceived += onRealTimeMessageReceivedEvent;
        _rooms.P2PConnected += onP2PConnectedEvent;
        _rooms.P2PDisconnected += onP2PDisconnectedEvent;
    }

    protected override void Disabled()
    {
        if (_rooms == null) return;
        _rooms.MessageReceived -= onRealTimeMessageReceivedEvent;
        _rooms.P2PConnected -= onP2PConnectedEvent;
        _rooms.P2PDisconnected -= onP2PDisconnectedEvent;
    }

    // ----- set-up -----

    public void SetupPlayers(Entity? carrier)
    {
        players = new List<VehicleMultiplayer>();
        uiplayers = new List<UIPlayer>();
        _localSlot = 0;
        if (carrier == null) return;
        foreach (var rec in carrier.GetAll<UIPlayer>())
        {
            uiplayers.Add(rec);
            Log.Info("Added to uiplayers " + rec);
        }
        Log.Info("UIPLAYERS " + string.Join(", ", uiplayers));
        _localSlot = Math.Max(0, carrier.Get<MpRoster>()?.local_spawn ?? 0);
        // The records keep their fields once read; the carrier itself must not outlive the drive.
        Entity.Destroy(carrier);
    }

    public void SpawnRemoteVehicles(Vector3 spawnPosition, Quaternion spawnRotation)
    {
        int row = 0;
        if (row < players_stats.Length && _rooms?.LocalId != null)
            FillRow(players_stats[row++], _rooms.LocalId, Level.GetLicensePlateText(), main_gameplay?.curr_money ?? 0);
        foreach (var rec in uiplayers)
        {
            if (AlreadyAdded(rec.p_id)) continue;
            var template = Resources.Template(RemotePrefix + rec.veh_id.ToString(CultureInfo.InvariantCulture))
                ?? Resources.Template(RemotePrefix + "0");
            if (template == null)
            {
                Log.Error($"remote players: no template \"{RemotePrefix}{rec.veh_id}\" nor \"{RemotePrefix}0\"; {rec.p_id} drives unseen");
                continue;
            }
            var pos = MainGameplay.SpawnSlotPosition(spawnPosition, spawnRotation, rec.spawn_pos);
            var e = Entity.Instantiate(template, pos, spawnRotation);
            e.Name = "remote_" + rec.p_id;
            var remote = e.Get<VehicleMultiplayer>() ?? e.Add<VehicleMultiplayer>();
            remote.participant_id = rec.p_id;
            remote.username = rec.val_name;
            remote.SetLabel(rec.val_name);
            remote.SetPlate(rec.plate_text);
            players.Add(remote);
            if (row < players_stats.Length) FillRow(players_stats[row++], rec.p_id, rec.val_name, 0);
        }
        for (; row < players_stats.Length; row++) players_stats[row].Entity.SetActive(false);
    }

    static void FillRow(MpPlayerStats s, string id, string name, int money)
    {
        s.id = id;
        s.Entity.SetActive(true);
        if (s.username != null) s.username.Text = name;
        if (s.money != null) s.money.Text = money.ToString(CultureInfo.InvariantCulture) + "$";
    }

    public bool AlreadyAdded(string id)
    {
        for (int i = 0; i < players.Count; i++) if (players[i].participant_id == id) return true;
        return false;
    }

    // ----- sending -----

    public void LateTick()
    {
        if (Level.multiplayer != 1 || Time.Now - last_time_sent <= SendEvery) return;
        var v = main_gameplay?.vehicle;
        if (v != null && _rooms != null && _rooms.InRoom)
        {
            var t = v.Transform;
            var p = t.Position;
            var e = t.Euler;
            _pose.positionX = p.X; _pose.positionY = p.Y; _pose.positionZ = p.Z;
            _pose.rotationX = e.X; _pose.rotationY = e.Y; _pose.rotationZ = e.Z;
            float speed = main_gameplay!.vController?.vehicleSpeed ?? 0f;
            _pose.speed = float.IsFinite(speed) ? (int)Math.Clamp(speed, int.MinValue, int.MaxValue) : 0;
            int n = _pose.Write(_poseBytes);
            _rooms.SendToAll(_poseBytes.AsSpan(0, n), GameMessage.NeedsReliable(msg_vehicle));
        }
        last_time_sent = Time.Now;
    }

    public void SendVehicleStats(int horn, int blinkers, int headlights, int stoplights, int rearlights, int money)
    {
        if (_rooms == null || !_rooms.InRoom) return;
        _stats.horn = horn;
        _stats.blinkers = blinkers;
        _stats.headlights = headlights;
        _stats.stoplights = stoplights;
        _stats.rearlights = rearlights;
        _stats.money = money;
        int n = _stats.Write(_statsBytes);
        _rooms.SendToAll(_statsBytes.AsSpan(0, n), GameMessage.NeedsReliable(msg_stats));
    }

    /// <summary>Every lamp of our vehicle as it stands, to one participant; the horn is left unreported.</summary>
    void SendWholeState(string to)
    {
        var v = main_gameplay?.vehicle;
        if (v == null || _rooms == null || !_rooms.InRoom) return;
        _stats.horn = VehicleStatsGPGS.Unchanged;
        _stats.blinkers = v.hazards ? 10 : v.leftBlinkers ? -1 : v.rightBlinkers ? 1 : 0;
        _stats.headlights = v.headlight_phase;
        _stats.stoplights = v.brakelights ? 1 : 0;
        _stats.rearlights = v.rearlights ? 1 : 0;
        _stats.money = main_gameplay!.curr_money;
        int n = _stats.Write(_statsBytes);
        _rooms.SendTo(to, _statsBytes.AsSpan(0, n), GameMessage.NeedsReliable(msg_stats));
    }

    // ----- receiving -----

    public void onRealTimeMessageReceivedEvent(string sender, byte[] bytes)
    {
        if (_rooms == null || !_rooms.IsParticipant(sender)) return;
        switch (_inbox.Read(sender, bytes))
        {
            case GameMessage.VehiclePose:
                var m = _inbox.Pose;
                // A pose means its sender's drive is running: now it can take in how our lamps stand.
                if (!_toldState.Contains(sender)) { _toldState.Add(sender); SendWholeState(sender); }
                for (int i = 0; i < players.Count; i++)
                {
                    var p = players[i];
                    if (p == null || p.participant_id != sender) continue;
                    p.syncPosition = new Vector3((float)m.positionX, (float)m.positionY, (float)m.positionZ);
                    p.syncRotation = Mathx.Euler((float)m.rotationX, (float)m.rotationY, (float)m.rotationZ);
                    p.syncSpeed = m.speed;
                }
                break;
            case GameMessage.VehicleStats:
                onVehStatsReceived(_inbox.Stats, sender);
                break;
        }
    }

    public void onVehStatsReceived(VehicleStatsGPGS m, string sender)
    {
        const int unchanged = VehicleStatsGPGS.Unchanged;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p == null || p.participant_id != sender) continue;
            // A message about a lamp says nothing of the horn: only a reported horn changes it.
            if (m.horn != unchanged) p.Horn(m.horn == 1);
            if (m.blinkers != unchanged)
            {
                if (m.blinkers <= 9) p.TurnSignals(m.blinkers);
                else if (m.blinkers == 10) p.Hazards(true);
                else if (m.blinkers == 20) p.Hazards(false);
            }
            if (m.headlights != unchanged) p.Headlights(m.headlights);
            if (m.stoplights != unchanged) p.StopLights(m.stoplights);
            if (m.rearlights != unchanged) p.RearLights(m.rearlights);
        }
        for (int i = 0; i < players_stats.Length; i++)
        {
            var s = players_stats[i];
            // PERF: a state message comes with a lamp or horn change, not every frame.
            if (s.id == sender && s.money != null) s.money.Text = m.money.ToString(CultureInfo.InvariantCulture) + "$";
        }
    }

    public void onP2PConnectedEvent(string id) => Log.Info("onP2PConnectedEvent: " + id);

    public void onP2PDisconnectedEvent(string id) => Log.Info("onP2PDisconnectedEvent: " + id);
}
