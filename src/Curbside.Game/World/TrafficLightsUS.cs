/*
 * Runs one scenery signal head whose material layout is worked out from its mesh. Created binds
 * the lights and chooses the slots, Begin sets the starting mode, and Tick lets TrafficLightCycle
 * advance that mode, then passes slots and lights to ShowMode when it has changed. The mode and
 * counter belong to this head alone, so nothing keeps it in step with others.
 */
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// An American signal head for the scenery, with its own cycle. Six material slots (red 4, yellow 5, green 3), any
/// other layout red 5, yellow 6, green 4; the lamps' light sources are on the children "LightRed1",
/// "LightYellow1", "LightGreen1". It steers no traffic.
/// </summary>
public class TrafficLightsUS : Behaviour, ITick
{
    public bool traffic_light_active = true;
    public bool traffic_light_out_of_order_mode;
    public Crossway_Direction crossway_direction;
    /// <summary>
    /// Stretches modes 0 and 4 only; the remaining modes and the blink keep their fixed lengths.
    /// </summary>
    public int direction_time = 5;
    public bool use_real_lights = true;
    public float real_lights_range = 10f;
    public bool cast_shadows = true;
    public int traffic_lights_mode;
    public float traffic_lights_counter;
    public int traffic_lights_last_frame_mode = -1;
    public MeshRenderer? traffic_light_renderer;
    public int direction1_light_red_mat_index;
    public int direction1_light_yellow_mat_index;
    public int direction1_light_green_mat_index;
    public Light? lightsource_red1, lightsource_yellow1, lightsource_green1;
    public int lightindex_red;
    public int lightindex_yellow;
    public int lightindex_green;

    protected override void Created()
    {
        traffic_light_renderer = Get<MeshRenderer>();
        lightsource_red1 = TrafficLightCycle.LightOf(Entity, "LightRed1");
        lightsource_yellow1 = TrafficLightCycle.LightOf(Entity, "LightYellow1");
        lightsource_green1 = TrafficLightCycle.LightOf(Entity, "LightGreen1");
        if (!use_real_lights)
        {
            Destroy(lightsource_red1); Destroy(lightsource_yellow1); Destroy(lightsource_green1);
            lightsource_red1 = lightsource_yellow1 = lightsource_green1 = null;
        }
        else
        {
            // our lamps cast no shadows at all, so cast_shadows has nothing to switch off
            if (lightsource_red1 != null) lightsource_red1.Range = real_lights_range;
            if (lightsource_yellow1 != null) lightsource_yellow1.Range = real_lights_range;
            if (lightsource_green1 != null) lightsource_green1.Range = real_lights_range;
        }
        // Without a renderer this falls to the 5, 6, 4 layout, which does no harm because ShowLamp
        // then touches no material.
        bool six = traffic_light_renderer != null && traffic_light_renderer.Materials.Length == 6;
        (lightindex_red, lightindex_yellow, lightindex_green) = six ? (4, 5, 3) : (5, 6, 4);
    }

    protected override void Begin()
    {
        traffic_lights_counter = 0f;
        // Inactive wins over out of order: it gives mode 10, which never advances. Active and out
        // of order starts at 8 and swaps with 9 about every 0.67 s, as the counter runs threefold
        // up to 2.
        traffic_lights_mode = TrafficLightCycle.StartMode(traffic_light_active, traffic_light_out_of_order_mode);
        traffic_lights_last_frame_mode = -1;
    }

    public void Tick()
    {
        TrafficLightCycle.Advance(ref traffic_lights_mode, ref traffic_lights_counter, direction_time, Time.Delta);
        // Materials and lights are written once per mode, so anything else that alters them stays
        // visible until the next change.
        if (traffic_lights_mode == traffic_lights_last_frame_mode) return;
        // This head has one light per colour, hence the null second light in each group.
        TrafficLightCycle.ShowMode(traffic_light_renderer, traffic_lights_mode, crossway_direction,
            (lightindex_red, lightsource_red1, null), (lightindex_yellow, lightsource_yellow1, null),
            (lightindex_green, lightsource_green1, null));
        traffic_lights_last_frame_mode = traffic_lights_mode;
    }
}
