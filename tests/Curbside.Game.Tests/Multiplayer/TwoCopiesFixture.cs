using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Services.Rooms;
using Curbside.Game.Content.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Multiplayer;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Multiplayer;

/// <summary>A menu stand-in that only records what the lobby asked of it.</summary>
public sealed class RecordingMenu : Behaviour, ILobbyMenu
{
    public readonly List<int> Panels = new();
    public int Starts;
    public void SetPanel(int p) => Panels.Add(p);
    public void StartGame() => Starts++;
}

/// <summary>
/// Two game worlds in one process, each with its own lobby, meeting over loopback: "ANNA" hosts, "BEN" joins.
/// Steps both a frame at a time and lets the network breathe between frames.
/// </summary>
public sealed class TwoCopies : IDisposable
{
    public readonly GameTestHost A, B;
    public MainMenu_GPGS LobbyA = null!, LobbyB = null!;
    public RecordingMenu MenuA = null!, MenuB = null!;
    readonly List<HeadlessHost> _extra = new();

    public TwoCopies(float frameTime = 1f / 30f)
    {
        A = Copy(frameTime, "ANNA");
        B = Copy(frameTime, "BEN");
        (LobbyA, MenuA) = Lobby(A);
        (LobbyB, MenuB) = Lobby(B);
    }

    static GameTestHost Copy(float frameTime, string plate)
    {
        var h = GameTestHost.Create(frameTime).WithDrivingScene().WithVehicle(0)
            // An empty map scene: the drive stands on its test ground, and the map index is one the lobby believes.
            .WithMap("map_test", MainGameplay.MapBuildOffset, _ => { })
            .WithPrefs(() => Level.SetLicensePlateText(plate))
            .WithScene("Menu").Build();
        h.Runtime.MakeCurrent();
        Resources.RegisterTemplate(Gameplay_GPGS.RemotePrefix + "0", () => RemoteVehicles.Build(0));
        return h;
    }

    static (MainMenu_GPGS, RecordingMenu) Lobby(GameTestHost h)
    {
        h.Runtime.MakeCurrent();
        var e = h.Scene!.Create("MainMenu");
        var menu = e.Add<RecordingMenu>();
        var lobby = e.Add<MainMenu_GPGS>();
        lobby.mainMenu = menu;
        return (lobby, menu);
    }

    public RoomService RoomA => A.Runtime.GameServices.Rooms;
    public RoomService RoomB => B.Runtime.GameServices.Rooms;

    /// <summary>A bare room member with no game, for peers that lie.</summary>
    public RoomService Stranger(string name)
    {
        var h = new HeadlessHost(1f / 30f);
        _extra.Add(h);
        h.Runtime.GameServices.Rooms.Join("127.0.0.1:" + RoomA.Port, name);
        return h.Runtime.GameServices.Rooms;
    }

    public void Frame(int sleepMs = 1)
    {
        A.Step();
        B.Step();
        foreach (var h in _extra) h.Frame();
        Thread.Sleep(sleepMs);
    }

    public void PumpUntil(Func<bool> done, string what, int ms = 4000)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.ElapsedMilliseconds < ms, what);
            Frame();
        }
    }

    /// <summary>Host, join by address and wait until each lobby has the other's row.</summary>
    public void Meet()
    {
        A.Runtime.MakeCurrent();
        LobbyA.HostGame();
        Assert.True(RoomA.InRoom, RoomA.LastError);
        B.Runtime.MakeCurrent();
        LobbyB.JoinAddress("127.0.0.1:" + RoomA.Port);
        PumpUntil(() => LobbyA.AlreadyAdded("p2") && LobbyB.AlreadyAdded("p1"), "the two lobbies did not meet");
    }

    /// <summary>Both declare ready and wait until both lobbies started their drive.</summary>
    public void ReadyBoth()
    {
        A.Runtime.MakeCurrent();
        LobbyA.IAmReady();
        B.Runtime.MakeCurrent();
        LobbyB.IAmReady();
        PumpUntil(() => MenuA.Starts == 1 && MenuB.Starts == 1, "the lobbies did not start the drive", 8000);
    }

    /// <summary>Loads each copy's driving scene, keeping the other's network alive meanwhile.</summary>
    public (MainGameplay a, MainGameplay b) StartDrives()
    {
        var a = A.StartDrive(maxFrames: 120);
        var b = B.StartDrive(maxFrames: 120);
        return (a, b);
    }

    public static VehicleMultiplayer Remote(MainGameplay main) => ((Gameplay_GPGS)main.multiplayer_gpgs!).players.Single();

    public void Dispose()
    {
        foreach (var h in _extra) h.Dispose();
        B.Dispose();
        A.Dispose();
    }
}
