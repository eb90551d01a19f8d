using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// A European signal head for the scenery, with its own cycle. Lamp slots 2 red, 3 yellow, 4 green; the lamps'
/// light sources are on the children "LightRed1", "LightYellow1", "LightGreen1".
/// </summary>
public class TrafficLightsEU : Behaviour
{
    public bool traffic_light_active = true;
    public bool traffic_light_out_of_order_mode;
    public Crossway_Direction crossway_direction;
    public int direction_time = 5;
    public bool use_real_lights = true;
    public bool traffic_light_type_single = true;
    public float real_lights_range = 10f;
    public bool cast_shadows = true;
    public int traffic_lights_mode;
    public float traffic_lights_counter;
    public int traffic_lights_last_frame_mode;
    public int direction1_light_red_mat_index;
    public int direction1_light_yellow_mat_index;
    public int direction1_light_green_mat_index;
}
