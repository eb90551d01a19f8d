/*
 * Forwards each boarding member explicitly to the vehicle's own member of the same name, so
 * callers holding an IBoardingCar work on the car's live state.
 */
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

// The passenger sees the car through the world's boarding view.
public sealed partial class Vehicle : IBoardingCar
{
    Transform? IBoardingCar.human_enter_door_point => human_enter_door_point;
    Transform? IBoardingCar.human_enter_door_point2 => human_enter_door_point2;
    Transform? IBoardingCar.human_enter_inside_point => human_enter_inside_point;
    Transform[] IBoardingCar.human_help_points => human_help_points;
    /// <summary>
    /// Writable from outside: while true, TriggerEnter takes no new boarding candidate at a taxi
    /// point.
    /// </summary>
    bool IBoardingCar.pass_is_exiting { get => pass_is_exiting; set => pass_is_exiting = value; }
}
