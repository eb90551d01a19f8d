/*
 * Runs one scenery signal head on its own counter, leaving the lamp table and the timing to
 * TrafficLightCycle. Created finds the mesh and the lamp lights, Begin picks the starting mode
 * from the two switches, and Tick advances the mode and repaints when it differs from the last one
 * shown. Heads hold no link to each other, so those at one junction agree only if they start
 * together with equal direction_time.
 */
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// A European signal head for the scenery, with its own cycle. Lamp slots 2 red, 3 yellow, 4 green; the lamps'
/// light sources are on the children "LightRed1", "LightYellow1", "LightGreen1" (and a two-sided head's
/// "LightRed2", "LightYellow2", "LightGreen2"). It steers no traffic.
/// </summary>
public class TrafficLightsEU : Behaviour, ITick
{
    public bool traffic_light_active = true;
    public bool traffic_light_out_of_order_mode;
    /// <summary>
    /// Picks the three-lamp half of a table row: in mode 0, row "100001", value 0 shows red and
    /// value 1 green. A change made while running shows at the next mode change.
    /// </summary>
    public Crossway_Direction crossway_direction;
    /// <summary>
    /// Seconds that modes 0 and 4 last: the counter runs at twice real time, so 5 ends them at 10.
    /// The other six take about a second each, which makes a cycle of roughly 16 s.
    /// </summary>
    public int direction_time = 5;
    public bool use_real_lights = true;
    public bool traffic_light_type_single = true;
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
    public Light? lightsource_red2, lightsource_yellow2, lightsource_green2;

    const int SlotRed = 2, SlotYellow = 3, SlotGreen = 4;

    protected override void Created()
    {
        traffic_light_renderer = Get<MeshRenderer>();
        lightsource_red1 = TrafficLightCycle.LightOf(Entity, "LightRed1");
        lightsource_yellow1 = TrafficLightCycle.LightOf(Entity, "LightYellow1");
        lightsource_green1 = TrafficLightCycle.LightOf(Entity, "LightGreen1");
        if (!traffic_light_type_single)
        {
            lightsource_red2 = TrafficLightCycle.LightOf(Entity, "LightRed2");
            lightsource_yellow2 = TrafficLightCycle.LightOf(Entity, "LightYellow2");
            lightsource_green2 = TrafficLightCycle.LightOf(Entity, "LightGreen2");
        }
        if (!use_real_lights)
        {
            Destroy(lightsource_red1); Destroy(lightsource_yellow1); Destroy(lightsource_green1);
            Destroy(lightsource_red2); Destroy(lightsource_yellow2); Destroy(lightsource_green2);
            // ShowLamp skips null lights, so clearing these keeps it off the destroyed ones; the
            // material slots still brighten and dim.
            lightsource_red1 = lightsource_yellow1 = lightsource_green1 = null;
            lightsource_red2 = lightsource_yellow2 = lightsource_green2 = null;
            return;
        }
        // our lamps cast no shadows at all, so cast_shadows has nothing to switch off
        foreach (var l in new[] { lightsource_red1, lightsource_yellow1, lightsource_green1, lightsource_red2, lightsource_yellow2, lightsource_green2 })
            if (l != null) l.Range = real_lights_range;
    }

    protected override void Begin()
    {
        traffic_lights_counter = 0f;
        traffic_lights_mode = TrafficLightCycle.StartMode(traffic_light_active, traffic_light_out_of_order_mode);
        // No mode equals -1, so the first Tick paints the lamps even in mode 10, which Advance
        // leaves unchanged.
        traffic_lights_last_frame_mode = -1;
    }

    public void Tick()
    {
        TrafficLightCycle.Advance(ref traffic_lights_mode, ref traffic_lights_counter, direction_time, Time.Delta);
        if (traffic_lights_mode == traffic_lights_last_frame_mode) return;
        TrafficLightCycle.ShowMode(traffic_light_renderer, traffic_lights_mode, crossway_direction,
            (SlotRed, lightsource_red1, lightsource_red2), (SlotYellow, lightsource_yellow1, lightsource_yellow2),
            (SlotGreen, lightsource_green1, lightsource_green2));
        traffic_lights_last_frame_mode = traffic_lights_mode;
    }
}
