using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Services.Rooms;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Multiplayer;

/// <summary>
/// The lobby of the menu scene: opens or joins a room, keeps one row per other participant, runs the ready
/// handshake, lets the host hand out spawn slots and choose weather and hour, and, once everyone is ready, leaves the
/// "MP_Players" carrier for the drive and starts it. Who hosts is what the room says, never what a peer claims.
/// </summary>
public sealed class MainMenu_GPGS : Behaviour, ILateTick
{
    public ILobbyMenu? mainMenu;
    public const int msg_init = GameMessage.Init;
    public const int msg_spawnpoint = GameMessage.SpawnPoint;
    public const string CarrierName = "MP_Players";
    /// <summary>The row template's resource path.</summary>
    public const string RowTemplate = "player";
    /// <summary>Seconds between readiness polls.</summary>
    public const float PollEvery = 2f;

    public List<UI_MenuPlayer> ui_players = new();
    public bool i_am_ready;
    public float last_update_ready;
    public bool everyone_ready;
    public int players_spawn_count = 1;
    public bool spawnpos_received;
    public int day_night;
    public int weather;
    public Vector4 selected_color = new(1f, 0.74f, 0.22f, 1f);
    public Button? weather_day, weather_night, weather_clear, weather_rain, weather_snow, weather_fog;
    /// <summary>Where rows go; without a grid they are placed under this object.</summary>
    public Grid? players_grid_parent;
    public Entity? waiting_for_players;
    /// <summary>The host's address, shown on its panel for the joiner to type.</summary>
    public Label? room_address;
    /// <summary>What the room is doing now, or why it failed, in words.</summary>
    public Label? status;
    /// <summary>The join panel's address field.</summary>
    public TextField? join_address;
    /// <summary>Buttons for the rooms a LAN search found, filled in order; unused ones are hidden.</summary>
    public Button[] found_rooms = Array.Empty<Button>();
    /// <summary>The two panels' own status lines and row grids; the lobby writes to the one of its part in the room.</summary>
    public Label? host_status, join_status;
    public Grid? host_grid, join_grid;

    RoomService? _rooms;
    readonly MessageInbox _inbox = MessageInbox.ForLobby();
    readonly HashSet<string> _complained = new();
    Entity? _carrier;
    int _localSpawn;
    bool _started;

    public RoomService? Rooms => _rooms;
    /// <summary>This copy's own slot from the host (0 while none came, and for the host).</summary>
    public int LocalSpawn => _localSpawn;

    protected override void Created()
    {
        _rooms = Runtime.Current?.GameServices.Rooms;
        ui_players = new List<UI_MenuPlayer>();
    }

    protected override void Enabled()
    {
        if (_rooms == null) return;
        _rooms.MessageReceived += onRealTimeMessageReceivedEvent;
        _rooms.WaitingRoomCompleted += onWaitingRoomCompletedEvent;
        _rooms.InvitationCompleted += onInvitePlayersCompletedEvent;
        _rooms.ConnectedToRoom += onConnectedToRoomEvent;
        _rooms.P2PConnected += onP2PConnectedEvent;
        _rooms.PeerJoined += onPeerJoinedEvent;
        _rooms.PeerConnected += onPeerConnectedEvent;
        _rooms.PeerDisconnected += onPeerDisconnectedEvent;
        _rooms.InvitationFound += OnInvitationFound;
    }

    protected override void Disabled()
    {
        if (_rooms == null) return;
        _rooms.MessageReceived -= onRealTimeMessageReceivedEvent;
        _rooms.WaitingRoomCompleted -= onWaitingRoomCompletedEvent;
        _rooms.InvitationCompleted -= onInvitePlayersCompletedEvent;
        _rooms.ConnectedToRoom -= onConnectedToRoomEvent;
        _rooms.P2PConnected -= onP2PConnectedEvent;
        _rooms.PeerJoined -= onPeerJoinedEvent;
        _rooms.PeerConnected -= onPeerConnectedEvent;
        _rooms.PeerDisconnected -= onPeerDisconnectedEvent;
        _rooms.InvitationFound -= OnInvitationFound;
    }

    // ----- opening, joining and leaving a room (the panels' buttons) -----

    /// <summary>Opens a room under the player's plate name on the game's port, or a free one when that is taken.</summary>
    public void HostGame()
    {
        if (_rooms == null) return;
        ResetLobby();
        UsePanel(host: true);
        string name = Level.GetLicensePlateText();
        if (!_rooms.Host(name, RoomService.DefaultPort) && !_rooms.Host(name, 0))
        {
            SetStatus(_rooms.LastError ?? "could not open a room");
            return;
        }
        if (room_address != null) room_address.Text = _rooms.RoomAddressText ?? "";
        SetStatus("Waiting for players: they type the address above, or find you on the network");
        waiting_for_players?.SetActive(true);
    }

    /// <summary>Joins the room at the address typed into the join field.</summary>
    public void JoinTyped() => JoinAddress(join_address?.Text ?? "");

    public void JoinAddress(string address)
    {
        if (_rooms == null) return;
        ResetLobby();
        UsePanel(host: false);
        if (!_rooms.Join(address, Level.GetLicensePlateText())) { SetStatus(_rooms.LastError ?? "could not join"); return; }
        SetStatus("Joining " + address.Trim() + " ...");
    }

    /// <summary>Asks the local network for rooms; answers fill the found-room buttons.</summary>
    public void SearchLan()
    {
        if (_rooms == null) return;
        if (_rooms.State != RoomState.Idle) _rooms.Leave();
        ResetLobby();
        UsePanel(host: false);
        foreach (var b in found_rooms) b.Entity.SetActive(false);
        SetStatus(_rooms.SearchLan() ? "Looking for games on your network ..." : _rooms.LastError ?? "could not search");
    }

    /// <summary>Joins the <paramref name="index"/>-th room the search found.</summary>
    public void JoinFound(int index)
    {
        if (_rooms == null || index < 0 || index >= _rooms.Invitations.Count) return;
        JoinAddress(_rooms.Invitations[index].Address);
    }

    /// <summary>Leaves the room when the player backs out of the lobby before the drive.</summary>
    public void LeaveRoom()
    {
        if (_started) return;
        _rooms?.Leave();
        ResetLobby();
    }

    void UsePanel(bool host)
    {
        status = (host ? host_status : join_status) ?? status;
        players_grid_parent = (host ? host_grid : join_grid) ?? players_grid_parent;
    }

    void ResetLobby()
    {
        ClearPlayersList();
        i_am_ready = everyone_ready = spawnpos_received = false;
        players_spawn_count = 1;
        _localSpawn = 0;
        if (_carrier != null) { Entity.Destroy(_carrier); _carrier = null; }
    }

    // ----- UI actions -----

    public void IAmReady()
    {
        if (_rooms == null || !_rooms.InRoom) { SetStatus("Host a game or join one first"); return; }
        for (int i = 0; i < ui_players.Count; i++) SendHandshake(ui_players[i].p_id);
        i_am_ready = true;
        SetStatus(ui_players.Count == 0 ? "Ready: starting alone" : "Ready: waiting for the others");
    }

    public void DayNight(int x)
    {
        bool night = x != 0;
        SetNormal(weather_day, night ? Vector4.One : selected_color);
        SetNormal(weather_night, night ? selected_color : Vector4.One);
        day_night = night ? 1 : 0;
        Level.multiplayer_day_night_time = night ? 1 : 12;
    }

    public void WeatherChange(int x)
    {
        if (x < 0 || x > 3) return;
        SetNormal(weather_clear, x == 0 ? selected_color : Vector4.One);
        SetNormal(weather_rain, x == 1 ? selected_color : Vector4.One);
        SetNormal(weather_snow, x == 2 ? selected_color : Vector4.One);
        SetNormal(weather_fog, x == 3 ? selected_color : Vector4.One);
        weather = x;
        Level.multiplayer_weather = MapLevel.WeatherOfChoice(x);
    }

    public void ClearPlayersList()
    {
        foreach (var row in ui_players) if (row != null) Entity.Destroy(row.Entity);
        ui_players.Clear();
    }

    // ----- rows -----

    public bool AlreadyAdded(string id)
    {
        for (int i = 0; i < ui_players.Count; i++) if (ui_players[i].p_id == id) return true;
        return false;
    }

    public UI_MenuPlayer? AddUIPlayer(string id, string displayName)
    {
        if (AlreadyAdded(id)) return null;
        var template = Resources.Template(RowTemplate);
        var parent = players_grid_parent != null ? players_grid_parent.Entity : Entity;
        var e = template != null ? Entity.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent) : BareRow(parent);
        e.Transform.LocalScale = Vector3.One;
        players_grid_parent?.AddChild(e);
        var row = e.Get<UI_MenuPlayer>() ?? e.Add<UI_MenuPlayer>();
        ui_players.Add(row);
        row.Setup(id, displayName);
        // A participant who comes after we declared ready must hear it too, or it would wait for us for ever.
        if (i_am_ready) SendHandshake(id);
        return row;
    }

    static Entity BareRow(Entity parent)
    {
        var e = new Entity("player", parent);
        e.Add<UI_MenuPlayer>();
        return e;
    }

    UI_MenuPlayer? Row(string id)
    {
        for (int i = 0; i < ui_players.Count; i++) if (ui_players[i].p_id == id) return ui_players[i];
        return null;
    }

    // ----- the readiness poll -----

    public void LateTick()
    {
        if (i_am_ready && Time.Now - last_update_ready > PollEvery)
        {
            int ready = 0;
            for (int i = 0; i < ui_players.Count; i++) if (ui_players[i].isReady) ready++;
            if (ready == ui_players.Count)
            {
                everyone_ready = true;
                MakeCarrier();
                if (IsHost) Start();
                i_am_ready = false;
            }
            last_update_ready = Time.Now;
        }
        if (spawnpos_received && everyone_ready)
        {
            Start();
            everyone_ready = false;
        }
    }

    bool IsHost => _rooms != null && _rooms.InRoom && _rooms.IsHost;

    /// <summary>One record per row, with what its handshake said and its slot, for the drive to build its car.</summary>
    void MakeCarrier()
    {
        if (_carrier != null) Entity.DestroyNow(_carrier);
        var c = new Entity(CarrierName);
        c.KeepAcrossLoads();
        foreach (var row in ui_players)
        {
            var rec = c.Add<UIPlayer>();
            rec.Setup(row.p_id, row.display_name, row.veh_cat, row.veh_id, row.plate_text);
            // The host hands slots to the others and starts on the spawn point itself.
            rec.spawn_pos = row.spawn_pos;
        }
        c.Add<MpRoster>().local_spawn = _localSpawn;
        _carrier = c;
    }

    void Start()
    {
        if (_started) return;
        _started = true;
        var roster = _carrier?.Get<MpRoster>();
        if (roster != null) roster.local_spawn = _localSpawn;
        Level.multiplayer = 1;
        mainMenu?.StartGame();
    }

    // ----- messages -----

    void SendHandshake(string to)
    {
        var m = new InitMessage
        {
            from_host = IsHost ? 1 : 0,
            map_id = IsHost ? Level.map : -1,
            veh_cat = Level.GetCategory(),
            veh_id = Level.GetVehicle(),
            plate_text = Level.GetLicensePlateText(),
        };
        _rooms!.SendTo(to, m.Serialize(), GameMessage.NeedsReliable(msg_init));
    }

    public void onRealTimeMessageReceivedEvent(string sender, byte[] bytes)
    {
        if (_rooms == null || !_rooms.IsParticipant(sender)) return;
        int number = _inbox.Read(sender, bytes);
        bool fromRoomHost = sender == _rooms.HostId;
        switch (number)
        {
            case GameMessage.Init:
            {
                var m = _inbox.Init;
                Log.Info("Received message id: " + m.msg_id);
                bool hostClaim = m.from_host == 1;
                if (hostClaim && !fromRoomHost) { Complain(sender, "claims to host the room but does not"); hostClaim = false; }
                if (hostClaim)
                {
                    if (IsMapScene(m.map_id)) Level.map = m.map_id;
                    else Complain(sender, $"names map {m.map_id}, which is not one of the maps");
                }
                var row = Row(sender);
                if (row == null) break;
                if (IsHost)
                {
                    // A second handshake from the same participant keeps the slot it was given first.
                    if (row.spawn_pos == 0) row.spawn_pos = players_spawn_count++;
                    var reply = new SpawnPointMessage { spawn = row.spawn_pos };
                    _rooms.SendTo(sender, reply.Serialize(), true);
                    var settings = new LobbySettingsMessage { weather = (int)Level.multiplayer_weather, hour = Level.multiplayer_day_night_time };
                    _rooms.SendTo(sender, settings.Serialize(), true);
                }
                if (hostClaim) row.Host();
                row.veh_cat = m.veh_cat;
                row.veh_id = m.veh_id;
                row.plate_text = m.plate_text ?? "";
                row.Ready();
                break;
            }
            case GameMessage.SpawnPoint:
                if (!fromRoomHost) { Complain(sender, "sent a spawn slot but is not the host"); break; }
                int slot = _inbox.SpawnPoint.spawn;
                if (slot < 1 || slot > RoomService.DefaultCapacity * 8) { Complain(sender, $"sent spawn slot {slot}"); break; }
                Level.mp_spawnpos = slot;
                _localSpawn = slot;
                spawnpos_received = true;
                break;
            case GameMessage.LobbySettings:
                if (!fromRoomHost) { Complain(sender, "sent the weather but is not the host"); break; }
                Level.multiplayer_weather = (MapLevel.WeatherType)_inbox.Settings.weather;
                Level.multiplayer_day_night_time = _inbox.Settings.hour;
                break;
        }
    }

    /// <summary>A menu map index whose map scene is in the build list.</summary>
    public static bool IsMapScene(int mapIndex)
    {
        if (mapIndex < 0 || mapIndex > 1000) return false;
        return Runtime.Current?.SceneRegistry.ByIndex(mapIndex + MainGameplay.MapBuildOffset) != null;
    }

    void Complain(string sender, string what)
    {
        // PERF: only a misbehaving peer reaches here, and each is named once.
        if (_complained.Add(sender + what)) Log.Warn($"lobby: {sender} {what}; ignored");
    }

    // ----- room events -----

    public void onWaitingRoomCompletedEvent(bool didSucceed)
    {
        Log.Info("onWaitingRoomCompletedEvent. didSucceed: " + (didSucceed ? "True" : "False"));
        if (!didSucceed) SetStatus(_rooms?.LastError ?? "could not join the room");
    }

    public void onInvitePlayersCompletedEvent(bool didSucceed)
        => Log.Info("onInvitePlayersCompletedEvent. didSucceed: " + (didSucceed ? "True" : "False"));

    public void onConnectedToRoomEvent()
    {
        Log.Info("onConnectedToRoomEvent");
        if (_rooms == null) return;
        if (!_rooms.IsHost) SetStatus("In the room. Press READY when you are");
    }

    public void onP2PConnectedEvent(string id) => Log.Info("onP2PConnectedEvent: " + id);

    public void onPeerJoinedEvent(string id)
    {
        Log.Info("onPeerJoinedEvent: " + id);
        var p = _rooms?.Find(id);
        if (p == null || p.IsLocal) return;
        AddUIPlayer(id, p.DisplayName);
        if (!IsHost) mainMenu?.SetPanel(12);
        // The host's line still asked others to come; now it says who did.
        else if (!i_am_ready) SetStatus(p.DisplayName + " joined. Press READY when everyone is in");
    }

    public void onPeerConnectedEvent(string id)
    {
        Log.Info("onPeerConnectedEvent: " + id);
        waiting_for_players?.SetActive(false);
    }

    public void onPeerDisconnectedEvent(string id)
    {
        var row = Row(id);
        if (row == null) return;
        ui_players.Remove(row);
        Entity.Destroy(row.Entity);
    }

    void OnInvitationFound(RoomInvitation _)
    {
        if (_rooms == null) return;
        for (int i = 0; i < found_rooms.Length; i++)
        {
            bool shown = i < _rooms.Invitations.Count;
            found_rooms[i].Entity.SetActive(shown);
            if (shown) found_rooms[i].Text = _rooms.Invitations[i].HostName + "   " + _rooms.Invitations[i].Address;
        }
        SetStatus(_rooms.Invitations.Count == 1 ? "Found a game: click it to join" : $"Found {_rooms.Invitations.Count} games: click one to join");
    }

    void SetStatus(string text)
    {
        if (status != null) status.Text = text;
    }

    static void SetNormal(Button? b, Vector4 c)
    {
        if (b == null) return;
        b.NormalColor = c;
        b.HoverColor = c * new Vector4(0.9f, 0.9f, 0.9f, 1f);
    }
}
