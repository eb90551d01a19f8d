/*
 * Checks how MainGameplay.DeviceRange turns the stored device range into camera cull distances,
 * fog, shadows, quality level and physics step. The constructor builds a scene with a tagged
 * camera and an inactive entity carrying the controller. Each test then stores a level with
 * Level.SetDeviceRange, calls DeviceRange and reads the camera, the render settings and
 * Time.FixedStep.
 */
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because
/// Runtime.Current, Level and Time.FixedStep are static state.
/// </summary>
[Collection(GameState.Name)]
public sealed class GraphicsPresetTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Create(1f / 60f).WithScene("preset").Build();
    HeadlessHost _host => _game.Host;
    readonly Camera _cam;
    readonly MainGameplay _main = new();

    public GraphicsPresetTests()
    {
        var scene = _game.Scene!;
        var camEntity = scene.Create("MainCamera");
        camEntity.Tag = "MainCamera";
        // 1500 matches no level's draw distance, so finding it unchanged later shows that nothing
        // was written to the camera.
        _cam = camEntity.Add(new Camera { Far = 1500f });
        // The controller is not run here (its set-up would load a map); its commands are called directly.
        var holder = new Entity("Main");
        // Must come before the frame below, or the controller would start its set-up.
        holder.SetActive(false);
        holder.Add(_main);
        scene.Add(holder);
        _host.Frame();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0, 120f, 120f, 110f, 70f, 70f, 120f, false, false, 0)]
    [InlineData(1, 150f, 150f, 135f, 70f, 70f, 150f, true, false, 0)]
    [InlineData(2, 170f, 170f, 150f, 70f, 70f, 160f, true, true, 3)]
    [InlineData(3, 220f, 220f, 180f, 100f, 100f, 220f, true, true, 3)]
    public void Each_level_sets_the_draw_distances_fog_shadows_quality_and_step(int level, float main, float buildings, float traffic,
        float vegetation, float props, float roads, bool fogKept, bool shadows, int quality)
    {
        Runtime.Current!.Render.Settings.FogEnabled = true;
        Runtime.Current!.Render.Settings.FogMode = FogMode.ExponentialSquared;   // left by a foggy drive
        // Differs from the expected 0.035, so the final check can pass only if DeviceRange set the
        // step.
        Time.FixedStep = 0.02f;
        Level.SetDeviceRange(level);
        _main.DeviceRange();

        Assert.Equal(main, _cam.Far);
        var t = _cam.LayerCullDistances;
        Assert.Equal(32, t.Length);
        // The tuple follows the slot order, not the parameter order; at level 0 traffic is 110, so
        // slot 11 holds 110 and slot 23 holds 60.
        Assert.Equal((200f, traffic, buildings, props, vegetation, roads), (t[4], t[11], t[14], t[15], t[16], t[17]));
        Assert.Equal(traffic - 50f, t[23]);   // people vanish 50 m closer than traffic at every level
        Assert.Equal((100f, 200f, 0f), (t[26], t[28], t[0]));
        Assert.Equal((80f, main), (Runtime.Current!.Render.Settings.FogStart, Runtime.Current!.Render.Settings.FogEnd));
        Assert.Equal(fogKept, Runtime.Current!.Render.Settings.FogEnabled);
        Assert.Equal(shadows, Runtime.Current!.Render.Settings.Shadows);
        Assert.Equal(quality, Runtime.Current!.Render.Settings.QualityLevel);
        Assert.Equal(FogMode.Linear, Runtime.Current!.Render.Settings.FogMode);
        Assert.Equal(0.035f, Time.FixedStep);
    }

    /// <summary>
    /// The table has rows 0 to 3, so these are the nearest values on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_level_outside_the_table_leaves_the_scene_as_it_is(int level)
    {
        Time.FixedStep = 0.02f;
        Runtime.Current!.Render.Settings.FogEnabled = true;
        Level.SetDeviceRange(level);
        _main.DeviceRange();
        Assert.Equal(1500f, _cam.Far);
        Assert.All(_cam.LayerCullDistances, d => Assert.Equal(0f, d));
        Assert.True(Runtime.Current!.Render.Settings.FogEnabled);
        Assert.True(Runtime.Current!.Render.Settings.Shadows);
        Assert.Equal(0.02f, Time.FixedStep);
    }
}
