/*
 * Shows a remote vehicle from state that other code pushes in. The sync fields hold the target
 * pose and speed, and the lamp, blinker and horn methods either switch lamps at once or only set
 * flags. LateTick then does the continuous work each frame: it eases the transform, toggles the
 * label, spins the wheels, and turns the blinker and horn flags into light and sound. Created
 * finds the components and Begin sets the resting state, so the lamp arrays and entity references
 * must be filled in before those run. An attached trailer gets the same lamp and wheel changes,
 * but eases toward its own target.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.World;
using static Curbside.Game.Gameplay.VehicleLamps;

namespace Curbside.Game.Multiplayer;

/// <summary>
/// Another participant's vehicle: not simulated, it glides toward the last pose received, spins its wheels, shows
/// its lamps, blinkers and horn, and its name label when near.
/// </summary>
public sealed class VehicleMultiplayer : Behaviour, ILateTick
{
    public MainGameplay? main;
    public string participant_id = "";
    public string username = "";
    public Vector3 syncPosition;
    public Quaternion syncRotation = Quaternion.Identity;
    public int syncSpeed;
    public RigidBody? rigidbody;
    public TrailerMultiplayer? trailer;
    public Entity? hud_text;
    public AudioSource? sound_horn, sound_engine;
    public bool hornplay;
    public bool lights_state;
    public int headlight_phase;
    public Entity? projection_light;
    public bool hazards, leftBlinkers, rightBlinkers;
    /// <summary>
    /// Blink timing state, passed by reference to BlinkLit every frame and shared by hazards and
    /// turn signals.
    /// </summary>
    public float last_update_blinkers;
    public VehicleLight[] stops = Array.Empty<VehicleLight>();
    public VehicleLight[] blinkers_left = Array.Empty<VehicleLight>();
    public VehicleLight[] blinkers_right = Array.Empty<VehicleLight>();
    public VehicleLight[] low_beam = Array.Empty<VehicleLight>();
    public VehicleLight[] high_beam = Array.Empty<VehicleLight>();
    public VehicleLight[] rear_lights = Array.Empty<VehicleLight>();
    public Transform[] wheels_f = Array.Empty<Transform>();
    public Transform[] wheels_r = Array.Empty<Transform>();
    /// <summary>The number plates: every 3D text under it shows the participant's plate.</summary>
    public Entity? nameplate_text;

    public const float LabelRange = 200f;
    public const float WheelRange = 50f;

    Light? _projector;
    Text3D? _label;

    protected override void Created()
    {
        main = Entity.Find("Main")?.Get<MainGameplay>();
        rigidbody = Get<RigidBody>();
        // Kinematic, so that forces and gravity do not pull the body away from the pose LateTick
        // writes.
        if (rigidbody != null) rigidbody.IsKinematic = true;
        syncPosition = Transform.Position;
        syncRotation = Transform.Rotation;
        if (sound_engine != null) { sound_engine.Volume = 0.5f; sound_engine.Spatial = true; }
        if (sound_horn != null) { sound_horn.Spatial = true; sound_horn.MinDistance = 15f; }
        _projector = projection_light?.Get<Light>();
        // Looked up once, inactive children included, because LateTick switches hud_text off when
        // the player is far away. With no hud_text at this point, SetLabel does nothing.
        _label = hud_text?.GetInChildren<Text3D>(includeInactive: true);
    }

    protected override void Begin()
    {
        // Placed after it was made (its slot): that is where it waits for the first pose.
        syncPosition = Transform.Position;
        syncRotation = Transform.Rotation;
        Blinkers(0, false);
        Headlights(0);
        RearLights(0);
        StopLights(0);
        sound_engine?.Play();
    }

    public void SetLabel(string name)
    {
        if (_label != null) _label.Text = name;
    }

    public void SetPlate(string plate)
    {
        if (nameplate_text == null) return;
        foreach (var t in nameplate_text.GetAllInChildren<Text3D>(includeInactive: true)) t.Text = plate;
    }

    public void LateTick()
    {
        float dt = Time.Delta;
        var player = main?.vehicle;
        // Measured before this frame's move. Without a local vehicle the distance is infinite,
        // which fails both range tests below: the label hides and the wheels stay still.
        float d = player != null ? Vector3.Distance(Transform.Position, player.Transform.Position) : float.PositiveInfinity;

        // Same capped easing as the trailer's, so both close their gaps at the same rate: a 4 m
        // gap shrinks to 3 m in a frame of 1/60 s.
        float t = MathF.Min(1f, 15f * dt);
        var pos = Vector3.Lerp(Transform.Position, syncPosition, t);
        var rot = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, syncRotation, t));
        Transform.SetPositionAndRotation(pos, rot);

        if (hud_text != null)
        {
            bool show = d < LabelRange && !MainGameplay.paused;
            if (hud_text.ActiveSelf != show) hud_text.SetActive(show);
        }

        // Wheels turn only close to the player and at speed 1 or more; zero and negative speeds
        // leave them still. The step is in degrees per frame, so speed 10 gives 50.
        if (d < WheelRange && syncSpeed >= 1)
        {
            float step = syncSpeed * 5f;
            Spin(wheels_f, step);
            Spin(wheels_r, step);
            trailer?.SpinWheels(step);
        }

        float now = Time.Now;
        bool lit = BlinkLit(now, ref last_update_blinkers);
        // Hazards are tested first and light both sides only while neither direction flag is set.
        // The last branch keeps both sides dark when nothing is signalling.
        if (hazards) HazardLights(!leftBlinkers && !rightBlinkers && lit);
        else if (leftBlinkers) Blinkers(-1, lit);
        else if (rightBlinkers) Blinkers(1, lit);
        else HazardLights(false);

        if (sound_horn != null)
        {
            // Horn only sets the flag, and the sound follows here. Testing IsPlaying avoids
            // restarting the clip each frame, yet starts it again if it ends while the horn is
            // held.
            if (hornplay && !sound_horn.IsPlaying) sound_horn.Play();
            else if (!hornplay && sound_horn.IsPlaying) sound_horn.Stop();
        }
    }

    static void Spin(Transform[] wheels, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathx.Deg2Rad);
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] != null) wheels[i].LocalRotation = wheels[i].LocalRotation * q;
    }

    // ----- lamps and horn -----

    public void Blinkers(int dir, bool on)
    {
        switch (dir)
        {
            case -1:
                SetAll(blinkers_left, on);
                trailer?.blinkers_left?.TurnLight(on);
                break;
            case 1:
                SetAll(blinkers_right, on);
                trailer?.blinkers_right?.TurnLight(on);
                break;
            // Direction 0 is a full cancel: it ignores the on argument and also clears both
            // direction flags, whereas -1 and 1 touch only the lamps of their side.
            case 0:
                SetAll(blinkers_left, false);
                SetAll(blinkers_right, false);
                trailer?.blinkers_left?.TurnLight(false);
                trailer?.blinkers_right?.TurnLight(false);
                leftBlinkers = rightBlinkers = false;
                break;
        }
    }

    public void TurnSignals(int dir)
    {
        // The opposite side is darkened before the flags change, because LateTick then drives only
        // the chosen side. Going from left to right in a lit phase would otherwise leave the left
        // lamps burning. Other values change nothing.
        switch (dir)
        {
            case 1: Blinkers(-1, false); rightBlinkers = true; leftBlinkers = false; break;
            case -1: Blinkers(1, false); leftBlinkers = true; rightBlinkers = false; break;
            case 0: Blinkers(0, false); break;
        }
    }

    public void Hazards(bool on)
    {
        // Direction flags must be cleared here, since LateTick keeps the hazard lamps dark while
        // either one is set.
        if (leftBlinkers || rightBlinkers) Blinkers(0, false);
        hazards = on;
    }

    public void HazardLights(bool on)
    {
        SetAll(blinkers_left, on);
        SetAll(blinkers_right, on);
        trailer?.blinkers_left?.TurnLight(on);
        trailer?.blinkers_right?.TurnLight(on);
    }

    public void Headlights(int phase)
    {
        // The class name is needed to reach the shared helper instead of this method. It receives
        // lights_state by reference, and the trailer's pozitii_spate lamp goes along when there is
        // one.
        VehicleLamps.Headlights(phase, ref lights_state, projection_light, _projector, low_beam, high_beam, trailer?.pozitii_spate);
        headlight_phase = phase;
    }

    public void StopLights(int code)
    {
        // Only code 1 lights the lamps; any other value turns them off. RearLights follows the
        // same rule.
        SetAll(stops, code == 1);
        trailer?.stops?.TurnLight(code == 1);
    }

    public void RearLights(int code)
    {
        SetAll(rear_lights, code == 1);
        trailer?.rear_lights?.TurnLight(code == 1);
    }

    public void Horn(bool on) => hornplay = on;

    /// <summary>A copy of the bytes without their first one.</summary>
    public static byte[] Identify(byte[] bytes) => bytes.Length <= 1 ? Array.Empty<byte>() : bytes[1..];

    /// <summary>No message carries a trailer; these stay as they are.</summary>
    public void SpawnTrailer(int trailerId) { }
    public void DestroyTrailer() { }

}
