using System.Numerics;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Gameplay;

public sealed partial class MainGameplay
{
    /// <summary>The remote players of a multiplayer drive; set in the scene.</summary>
    public IRemotePlayers? multiplayer_gpgs;

    /// <summary>Name of the lobby's carrier object.</summary>
    public const string PlayersCarrier = "MP_Players";
    /// <summary>Distance between two spawn slots, back along the spawn point's heading: a bus and a gap.</summary>
    public const float SpawnSlotSpacing = 16f;

    /// <summary>Where spawn slot <paramref name="slot"/> stands: slot 0 on the spawn point, each next one further back.</summary>
    public static Vector3 SpawnSlotPosition(Vector3 spawn, Quaternion rotation, int slot)
    {
        if (slot <= 0) return spawn;
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        back.Y = 0f;
        if (back.LengthSquared() < 1e-6f) back = -Vector3.UnitZ;
        return spawn + Vector3.Normalize(back) * (SpawnSlotSpacing * slot);
    }

    partial void MultiplayerSetUp()
    {
        if (Level.multiplayer != 1 || multiplayer_gpgs == null) return;
        multiplayer_gpgs.SetupPlayers(Entity.Find(PlayersCarrier));
    }

    // Every car would start on the one spawn point: each participant takes its own slot.
    partial void MultiplayerSpawnSlot(ref Vector3 position, Quaternion rotation)
    {
        if (Level.multiplayer != 1 || multiplayer_gpgs == null) return;
        position = SpawnSlotPosition(position, rotation, multiplayer_gpgs.LocalSpawnSlot);
    }

    partial void MultiplayerSpawnRemotes()
    {
        if (Level.multiplayer != 1 || multiplayer_gpgs == null) return;
        multiplayer_gpgs.SpawnRemoteVehicles(spawnPos?.Position ?? Vector3.Zero, spawnPos?.Rotation ?? Quaternion.Identity);
        btn_mpstats?.SetActive(true);
    }

    /// <summary>The player vehicle's lamp and horn changes, for the others to see; only in a multiplayer drive.</summary>
    internal void ReportVehicleState(int horn, int blinkers, int headlights, int stoplights, int rearlights)
    {
        if (Level.multiplayer != 1 || multiplayer_gpgs == null) return;
        multiplayer_gpgs.SendVehicleStats(horn, blinkers, headlights, stoplights, rearlights, curr_money);
    }

    partial void MultiplayerSetUp();
    partial void MultiplayerSpawnSlot(ref Vector3 position, Quaternion rotation);
    partial void MultiplayerSpawnRemotes();
}
