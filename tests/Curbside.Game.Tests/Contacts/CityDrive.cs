/*
 * Starts a full drive for tests that need the real city, handing out its host, gameplay, vehicle
 * and minimap until Dispose ends the game host.
 */
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Contacts;

/// <summary>The driving scene on the real city with vehicle 0, up to a running engine.</summary>
public sealed class CityDrive : IDisposable
{
    readonly GameTestHost _game;
    public readonly HeadlessHost Host;
    public readonly MainGameplay Main;

    public CityDrive(float frameTime = 0.04f)
    {
        _game = GameTestHost.Create(frameTime).WithSeed(3).WithGameContent().WithKeys().WithPrefs(() => Level.SetVehicle(0)).Build();
        Host = _game.Host;
        // Waits for both the start signal and a running engine, with 600 as the limit.
        Main = _game.StartDrive(m => m.go && m.engine_on, 600);
        Assert.Equal("map_city", Main.map?.Entity.Name);
    }

    public Vehicle Vehicle => Main.vehicle!;
    public Minimap Minimap => Main.minimap!;

    public void Dispose() => _game.Dispose();
}
