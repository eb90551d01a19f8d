namespace Curbside.Game.World;

/// <summary>
/// Whether the drive is paused, where the world's moving parts can read it; the drive sets it (as
/// <c>MainGameplay.paused</c>). Class-wide like the drive's other flags: it outlives the scene.
/// </summary>
public static class DrivePause
{
    public static bool On;
}
