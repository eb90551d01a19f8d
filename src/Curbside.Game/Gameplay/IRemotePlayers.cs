using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>The other participants of a multiplayer drive, as the drive and its vehicle reach them.</summary>
public interface IRemotePlayers
{
    /// <summary>Takes the lobby's participant records off the carrier (null when there is none) and destroys it.</summary>
    void SetupPlayers(Entity? carrier);
    /// <summary>This copy's spawn slot from the lobby (0 for the host and without a carrier).</summary>
    int LocalSpawnSlot { get; }
    /// <summary>Creates one remote vehicle per participant, each on its own slot beside the spawn point.</summary>
    void SpawnRemoteVehicles(Vector3 spawnPosition, Quaternion spawnRotation);
    /// <summary>Tells the others of one lamp or horn change; -50 in every field not reported.</summary>
    void SendVehicleStats(int horn, int blinkers, int headlights, int stoplights, int rearlights, int money);
}
