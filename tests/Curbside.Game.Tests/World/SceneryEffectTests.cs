/*
 * Checks the city's scenery effects: street lamps, blinking lamps, lightning, the look-at
 * highlight, the lightmap matrix and bird flocks. The tests that need a world build a small scene
 * by hand in a headless host, step it in 0.05 s frames and read entity, render or audio state
 * back. Timing is therefore only known to within a frame, which the chosen samples and ranges
 * allow for. Two theories call static functions directly and need no frames.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Tests.World;

[Collection(GameState.Name)]
public sealed class SceneryEffectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host
    /// and an empty scene, and Dispose tears it down afterwards.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Create(0.05f).WithScene("scenery").Build();
    HeadlessHost _host => _game.Host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The rows pin the edges: exactly 7 and exactly 19 are off, while 6.9 and 19.1 are on. Hour 0
    /// is expected off as well, although 0.1 is on.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.1f, true)]
    [InlineData(6.9f, true)]
    [InlineData(7f, false)]
    [InlineData(12f, false)]
    [InlineData(19f, false)]
    [InlineData(19.1f, true)]
    [InlineData(23.9f, true)]
    public void Street_lamps_burn_after_19_and_before_7_with_both_bounds_dark(float hour, bool on)
        => Assert.Equal(on, StreetLight.IsNight(hour));

    [Fact]
    public void A_street_light_without_the_drive_keeps_its_halos_off()
    {
        var group = _game.Scene!.Create("lights");
        var halo = new Entity("halo", group);
        group.Add<StreetLight>().halos = new[] { halo };
        // Twelve seconds is the time in which the lamps of the test below find their drive and
        // light up, so a dark halo here is not merely one that has yet to be updated.
        _host.RunSeconds(12f);
        Assert.False(halo.ActiveSelf);
    }

    /// <summary>
    /// A minimal drive whose clock stands at 22, an hour that IsNight accepts. Its other members do
    /// nothing of their own.
    /// </summary>
    sealed class NightDrive : Behaviour, IDrive
    {
        public float hour { get; set; } = 22f;
        public bool tablet_shown { get; set; }
        public bool passenger_waving { get; set; }
        public void DestroyRouteLine() { }
    }

    [Fact]
    public void Street_light_groups_beginning_together_all_find_the_drive_and_a_later_group_looks_again()
    {
        // The name matters: renaming this entity further down is enough to hide the drive from a
        // new group, though the component is still there.
        var drive = _game.Scene!.Create("Main");
        drive.Add<NightDrive>();
        var root = _game.Scene!.Create("StreetLights");
        var halos = new List<Entity>();
        for (int i = 0; i < 5; i++)
        {
            var group = new Entity("lights_" + i, root);
            var halo = new Entity("halo", group);
            // Switched off beforehand so that a lit halo can only come from its StreetLight. The
            // late group below does the reverse, leaving its halo on so that the lamp has to turn
            // it off.
            halo.SetActive(false);
            group.Add<StreetLight>().halos = new[] { halo };
            halos.Add(halo);
        }
        _host.RunSeconds(12f);
        Assert.All(halos, h => Assert.True(h.ActiveSelf));

        // The drive is gone by the time another group begins: it must not take its sibling's old answer.
        drive.Name = "Gone";
        var late = new Entity("lights_late", root);
        var lateHalo = new Entity("halo", late);
        late.Add<StreetLight>().halos = new[] { lateHalo };
        _host.RunSeconds(12f);
        Assert.False(lateHalo.ActiveSelf);
        Assert.Null(late.Get<StreetLight>()!.main);
    }

    [Fact]
    public void Blinking_lamps_are_dark_for_0_65_s_then_lit_for_0_5_s()
    {
        var e = _game.Scene!.Create("blink");
        var halo = new Entity("halo", e);
        var blink = e.Add<BlinkLight>();
        blink.halos = new[] { halo };
        // Starts the cycle at a known moment, which ties the sample numbers to times: seen[i] is
        // read after i + 1 frames, so seen[10] is 0.55 s and seen[15] is 0.8 s.
        blink.last_update = Time.Now;
        var seen = new List<bool>();
        for (int i = 0; i < 46; i++) { _host.Frame(); seen.Add(halo.ActiveSelf); }
        // 0.05 s frames: dark up to 0.65 s, lit from 0.7 s until the cycle restarts after 1.15 s.
        Assert.False(seen[10]);
        Assert.True(seen[15]);
        Assert.True(seen[21]);
        Assert.False(seen[25]);
        // Sample 38 is at 1.95 s. The cycle restarted at about 1.2 s and its dark part lasted 0.65
        // s, so the lamp is lit a second time, which proves that the blinking repeats.
        Assert.True(seen[38]);
    }

    [Fact]
    public void Lightning_flashes_then_thunders_then_goes_dark_within_the_set_times()
    {
        var e = _game.Scene!.Create("storm");
        var flash = new Entity("flash", e);
        flash.Add<SkyFlash>().Brightness = 1f;
        flash.SetActive(false);
        var source = e.Add<AudioSource>();
        var clip = AudioClip.Synth("thunder", SynthKind.Click);
        // Equal bounds take the chance out of the wait before the flash, and a single clip does
        // the same for the choice of thunder.
        e.Add(new Lightning { lightning = flash, offMin = 1f, offMax = 1f, Thunder = new[] { clip } });
        var look = _game.Runtime.Render.Settings;

        var shots = new List<AudioWorld.OneShot>();
        float? lit = null, thunder = null, dark = null;
        // Records the first frame of each stage, and each stage is looked for only once the one
        // before it has been seen. If the order is wrong or a stage is missing, dark stays null
        // after 200 frames (10 s) and the test fails.
        for (int i = 0; i < 200 && dark == null; i++)
        {
            _host.Frame();
            float now = Time.Now;
            if (lit == null && flash.ActiveSelf) { lit = now; Assert.Equal(1f, look.Flash); }
            _game.Runtime.Audio.TakeOneShots(shots);
            if (lit != null && thunder == null && shots.Count > 0) { thunder = now; Assert.Same(source, shots[0].Source); }
            if (thunder != null && !flash.ActiveSelf) dark = now;
        }
        Assert.NotNull(dark);
        Assert.InRange(thunder!.Value - lit!.Value, 0.2f, 2.06f);
        // Thunder and darkness may be noticed in the same frame, hence the lower bound of zero.
        Assert.InRange(dark!.Value - thunder.Value, 0.0f, 0.16f);
        Assert.Equal(0f, look.Flash);
    }

    [Fact]
    public void The_highlight_puts_the_object_back_on_its_own_layer()
    {
        var cam = _game.Scene!.Create("MainCamera");
        cam.Tag = "MainCamera";
        var camera = cam.Add(new Camera());
        var target = _game.Scene.Create("sign");
        target.Layer = Layers.StreetObjects;
        target.Transform.Position = new Vector3(0, 0, 10);
        // The box is large for its distance: 25 m to each side at 10 m covers about 68 degrees
        // either way, so the look ray hits it without careful aiming.
        target.Add(new BoxCollider { Size = new Vector3(50, 50, 1) });
        var hl = _game.Scene.Create("highlight").Add(new LookAtHighlight { mainCamera = camera });
        _host.Frame(); _host.Frame();
        Assert.Equal(Layers.TransparentFX, target.Layer);
        // The pointer leaves it: the camera turns away.
        cam.Transform.Rotation = Mathx.Euler(0, 180, 0);
        _host.Frame(); _host.Frame();
        Assert.Equal(Layers.StreetObjects, target.Layer);
        Assert.Null(hl.lastLookedAt);
    }

    // Worked by hand for an object at (145, 29, 290) over a 1450 m terrain whose depth axis is flipped:
    // translation (0.1, 0.2, -0.02); each point is scaled by 1/1450 (z by -1/1450), turned back by the object's yaw,
    // tipped a quarter turn about X (y to z, z to -y) and moved.
    [Theory]
    [InlineData(0f, 1f, 1450f, 0f, 0f, 1.1f, 0.2f, -0.02f)]
    [InlineData(0f, 1f, 0f, 1450f, 0f, 0.1f, 0.2f, 0.98f)]
    [InlineData(0f, 1f, 0f, 0f, 1450f, 0.1f, 1.2f, -0.02f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 0.1f, 0.2f, -0.02f)]
    // yawed 90 degrees and doubled: x scales to 1, the inverse yaw turns it to +z, the tilt to -y
    [InlineData(90f, 2f, 725f, 0f, 0f, 0.1f, -0.8f, -0.02f)]
    // yawed 90 degrees: z scales to -1, the inverse yaw turns it to +x
    [InlineData(90f, 1f, 0f, 0f, 1450f, 1.1f, 0.2f, -0.02f)]
    public void The_lightmap_matrix_maps_world_points_as_worked_by_hand(float yaw, float fudge, float x, float y, float z, float ex, float ey, float ez)
    {
        // The object's position becomes the translation, with z moved to second place and y
        // negated in third: 145/1450 = 0.1, 290/1450 = 0.2 and -29/1450 = -0.02. The fudge factor
        // scales the points but not this offset, as the doubled row shows: 725 * 2 / 1450 = 1,
        // while the offset stays as it was.
        var m = LightmapperObjectUV.Matrix(new Vector3(145f, 29f, 290f), Mathx.Euler(0, yaw, 0), new Vector3(1450f, 1450f, -1450f), fudge);
        var got = Vector3.Transform(new Vector3(x, y, z), m);
        Assert.Equal(ex, got.X, 4);
        Assert.Equal(ey, got.Y, 4);
        Assert.Equal(ez, got.Z, 4);
    }

    [Fact]
    public void The_lightmap_matrix_is_published_from_the_objects_own_pose_and_follows_it()
    {
        var e = _game.Scene!.Create("lightmap");
        e.Transform.Position = new Vector3(145f, 29f, 290f);
        e.Add<LightmapperObjectUV>();
        var globals = _game.Runtime.Render.Settings.Globals;
        // Adding the component publishes nothing by itself; the matrix appears with the first
        // frame and is renewed by later ones.
        Assert.False(globals.TryGetMatrix(LightmapperObjectUV.MatrixName, out _));
        _host.Frame();
        Assert.True(globals.TryGetMatrix(LightmapperObjectUV.MatrixName, out var m));
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.2f, -0.02f), m.Translation) < 1e-5f, m.Translation.ToString());
        e.Transform.Position = new Vector3(0f, 0f, 1450f);
        _host.Frame();
        globals.TryGetMatrix(LightmapperObjectUV.MatrixName, out m);
        // A z of 1450 divided by 1450 lands in the second component as 1, which also shows that
        // the component's own terrain size matches the hand-worked one.
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), m.Translation) < 1e-5f, m.Translation.ToString());
    }

    [Fact]
    public void A_bird_spawner_copies_its_flocks_when_it_starts_and_never_again()
    {
        // Birds need a quality above 2, as the theory below shows, so the level is set before the
        // spawner starts.
        _game.Runtime.Render.Settings.QualityLevel = 3;
        var template = Curbside.Game.Content.City.BirdFlockTemplate.Build();
        var spawner = _game.Scene!.Create("birds");
        spawner.Transform.Position = new Vector3(0, 20, 0);
        spawner.Add(new BirdsBehaviour { birdsTemplate = template.Transform });
        _host.Frame();
        // as many as can be up at once: one leaves at least every 5 s and each stays up for its 20 s, plus one
        var copies = spawner.GetAllInChildren<BirdFlock>(includeInactive: true);
        Assert.Equal(5, copies.Count);
        Assert.All(copies, f => Assert.False(f.Entity.ActiveSelf));
        _host.RunSeconds(300f);
        // xUnit compares the two lists element by element, so after 300 s these must be the same
        // flocks in the same order, not just as many of them.
        Assert.Equal(copies, spawner.GetAllInChildren<BirdFlock>(includeInactive: true));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Birds_fly_only_above_quality_2_and_each_flock_flaps_off_climbing_along_its_heading(int quality, bool flies)
    {
        _game.Runtime.Render.Settings.QualityLevel = quality;
        var template = Curbside.Game.Content.City.BirdFlockTemplate.Build();
        var spawner = _game.Scene!.Create("birds");
        spawner.Transform.Position = new Vector3(0, 20, 0);
        spawner.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var birds = spawner.Add(new BirdsBehaviour { birdsTemplate = template.Transform });
        _host.RunSeconds(5f);
        if (!flies)
        {
            // At low quality the spawner switches itself off and makes no copies, so the flocks
            // cost nothing there.
            Assert.False(birds.IsEnabled);
            Assert.Empty(spawner.GetAllInChildren<BirdFlock>(includeInactive: true));
            return;
        }
        var flock = birds.flock!;
        Assert.NotNull(flock);
        // the flocks that can be up at once are copied before the first frame: none is cloned while driving
        int made = spawner.GetAllInChildren<BirdFlock>(includeInactive: true).Count;
        Assert.True(flock.Entity.ActiveInHierarchy);
        // Heading east (yaw 90) and climbing, the wings beating up and down.
        var from = flock.Transform.Position;
        var beats = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            _host.Frame();
            // The wings beat by flipping the sign of their Y scale, so both 1 and -1 have to turn
            // up within these 20 frames (1 s).
            beats.Add(Math.Sign(flock.wings[0].LocalScale.Y));
        }
        var moved = flock.Transform.Position - from;
        // Yaw 90 points the flock along +X. In that second it must cover more than 5 units, drift
        // sideways by less than half of that, and gain height.
        Assert.True(moved.X > 5f && MathF.Abs(moved.Z) < moved.X * 0.5f && moved.Y > 0f, $"moved {moved}");
        Assert.Contains(1, beats);
        Assert.Contains(-1, beats);

        // Over a long while flocks keep coming, and those that have landed are sent out again rather than copied anew.
        int launches = 0;
        var last = birds.flock;
        float lastAge = last!.Age;
        for (int i = 0; i < 300; i++)
        {
            _host.RunSeconds(1f);
            // A launch shows either as a different current flock or as the same one with a lower
            // Age, because a reused flock starts its age again. Comparing references alone would
            // miss the second case.
            if (birds.flock != last || birds.flock!.Age < lastAge) launches++;
            last = birds.flock; lastAge = last!.Age;
        }
        // Fifteen launches in 300 s is one every 20 s on average, a loose floor that still catches
        // a spawner that stops sending flocks out.
        Assert.True(launches >= 15, $"only {launches} flocks in 300 s");
        Assert.InRange(spawner.GetAllInChildren<BirdFlock>(includeInactive: true).Count, 2, 5);
        Assert.Equal(made, spawner.GetAllInChildren<BirdFlock>(includeInactive: true).Count);
    }
}
