using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// The car a passenger boards and rides in: the points the boarding walk goes through, its door and the hand-back
/// once seated. The player's vehicle implements it.
/// </summary>
public interface IBoardingCar
{
    Transform Transform { get; }
    Transform? human_enter_door_point { get; }
    Transform? human_enter_door_point2 { get; }
    Transform? human_enter_inside_point { get; }
    Transform[] human_help_points { get; }
    /// <summary>The passenger is still getting out.</summary>
    bool pass_is_exiting { get; set; }
    /// <summary>Starts a cycle of door <paramref name="door"/> in direction <paramref name="dir"/>.</summary>
    void Door(int door, int dir);
    void PassengerFinishedEntering();
}
