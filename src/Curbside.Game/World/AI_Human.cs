using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// One pedestrian, taken from the pool "Humans": a path walker that stops for what is in front of it, a hailing
/// pedestrian waving at the taxi, a passenger that walks round the car and gets in (and out), or, once run over, a
/// ragdoll for good. A special passenger of a private ride has no spawner and no path.
/// </summary>
public sealed class AI_Human : Behaviour, ILateTick, IPoolable
{
    public IDrive? main;
    /// <summary>Boarding has begun; the boarding test and the random hail skip it.</summary>
    public bool been_taken;
    public Animator? animator;
    /// <summary>The visible model; it carries the ragdoll bodies and colliders.</summary>
    public Entity? human;
    /// <summary>The body's mesh; part of the despawn test and hidden for one frame while boarding.</summary>
    public MeshRenderer? mesh_renderer;
    /// <summary>The spawner that made this one; none for a special passenger.</summary>
    public AI_Pedestrians? traffic_script;
    /// <summary>0 male, anything else female.</summary>
    public int sex;
    public PathMover? path_script;
    public Transform? player;
    public bool obstacle;
    /// <summary>Origin and direction of the obstacle ray.</summary>
    public Transform? ray_F;
    public int myLayerMask;
    public bool moving = true;
    /// <summary>Tag "human", layer 23: what the car's contact handling hits.</summary>
    public Collider? main_collider;
    public bool go;
    public float lastTime;
    public float despawn_distance = 200f;
    public bool hit;
    public Transform? look_at_point;
    public float init_arrow_pos;
    public bool waving_for_taxi;
    /// <summary>The boarding trigger ("taxi_point", tag "point_taxi"); shown only while hailing.</summary>
    public Entity? taxi_enter_point;
    public Transform? arrow;
    public WaypointPath? path_enter_car;
    public bool entering_car;
    public int enter_car_state;
    public bool exiting_car;
    /// <summary>0 getting out, 1 walking to the exit point, 2 getting out on the spot.</summary>
    public int exit_car_state;
    public IBoardingCar? vehicle;
    public Transform? enter_path_0, enter_path_1, enter_path_2, enter_path_3, enter_path_4, enter_path_5;
    public Transform? wave_pos;
    /// <summary>The point the car tests against its boarding zones.</summary>
    public Transform? human_pos;
    public Vector3 last_exitpoint;
    public bool waiting_for_special_pickup;
    public float last_update_resume_movement;
    public bool resumed_movement;
    public bool go_to_wave_pos;
    public bool entered_car;
    public bool debug_obstacle;
    public float spawn_time;
    public AudioSource[] sounds_call_taxi = Array.Empty<AudioSource>();
    public bool played_call_sound;

    /// <summary>Walking pace along paths, metres per second; the walk clips' stride is cut to it.</summary>
    public const float WalkSpeed = 1.5f;
    public const string EnterState = "enter_car_r2", SittingState = "sitting_car", ExitState = "exit_car_r2";
    public static readonly string[] WalkStates = { "walking0", "walking1", "walking2", "walking3" };
    public static readonly string[] IdleStates = { "idle0", "idle1", "idle2", "idle3", "idle4", "idle5" };
    public static readonly string[] WaveStates = { "wave0", "wave1", "wave2" };

    MeshRenderer[] _parts = Array.Empty<MeshRenderer>();
    readonly List<Collider> _ragdollColliders = new();
    readonly List<RigidBody> _ragdollBodies = new();
    readonly List<CharacterJoint> _ragdollJoints = new();
    ObjectPool? _pool;
    // This life was added to the spawner's count and has not been taken off it yet.
    bool _counted;

    protected override void Created()
    {
        if (human != null)
        {
            _parts = human.GetAllInChildren<MeshRenderer>(includeInactive: true).ToArray();
            human.GetAllInChildren(_ragdollColliders, includeInactive: true);
            human.GetAllInChildren(_ragdollBodies, includeInactive: true);
            human.GetAllInChildren(_ragdollJoints, includeInactive: true);
        }
        _ragdollColliders.Remove(main_collider!);
        _pool = ObjectPool.Find("Humans");
        SetRagdoll(false);
        if (animator != null)
        {
            animator.IsEnabled = true;
            // each state binds its bones the first time it plays; do it now, so a reused copy never allocates for it
            BindStates(WalkStates); BindStates(IdleStates); BindStates(WaveStates);
            animator.Play(EnterState); animator.Play(SittingState); animator.Play(ExitState);
            animator.Play(IdleStates[0]);
        }
    }

    void BindStates(string[] states)
    {
        for (int i = 0; i < states.Length; i++) animator!.Play(states[i]);
    }

    // ----- starts -----

    /// <summary>Starts walking <paramref name="path"/> towards waypoint <paramref name="curr_waypoint"/>.</summary>
    public void Initiate(AI_Pedestrians spawner, WaypointPath path, int curr_waypoint, bool closed, Transform playerTransform)
    {
        been_taken = false;
        traffic_script = spawner;
        _counted = true;
        player = playerTransform;
        // Straight legs between waypoints: a pavement's corners are short steps beside long sides, which a curve
        // through them turns into loops (walkers turning round on the spot).
        RecreateSplineScript(true);
        var mover = path_script!;
        mover.Path = path;
        int count = path.Transform.ChildCount > 0 && path.Waypoints.Count == 0 ? path.Transform.ChildCount : path.Waypoints.Count;
        // Spawned at the waypoint before the one it heads for; from the last waypoint the closing leg leads to 0.
        mover.StartPoint = curr_waypoint > 0 ? curr_waypoint - 1 : Math.Max(0, count - 1);
        mover.Loop = closed;
        mover.CloseLoop = true;
        mover.StartMoving();
        mover.Loop = true;
        ResetLife();
        spawn_time = Time.Now;
        Animate(Pick(WalkStates), 0.1f);
        go = true;
    }

    /// <summary>Readies a special passenger: it waits where it was spawned and has no spawner.</summary>
    public void Initiate(Transform playerTransform)
    {
        waiting_for_special_pickup = true;
        been_taken = false;
        // A pooled copy may still name the spawner of an earlier life; this one is nobody's to count.
        traffic_script = null;
        _counted = false;
        player = playerTransform;
        ResetLife();
        go = true;
    }

    void ResetLife()
    {
        if (arrow != null)
        {
            init_arrow_pos = arrow.LocalPosition.Y;
            arrow.Entity.SetActive(true);
        }
        taxi_enter_point?.SetActive(false);
        if (main_collider != null) main_collider.IsEnabled = true;
        SetRagdoll(false);
        if (animator != null) animator.IsEnabled = true;
        hit = false;
        entered_car = false;
        entering_car = false;
        exiting_car = false;
        waving_for_taxi = false;
        go_to_wave_pos = false;
        moving = true;
        resumed_movement = false;
        vehicle = null;
        ShowMesh(true);
    }

    // ----- each frame -----

    public void LateTick()
    {
        if (DrivePause.On || !go) return;
        if (hit)
        {
            path_script?.Stop();
            return;
        }
        if (player == null) return;
        float now = Time.Now;
        float dt = Time.Delta;

        if (!waving_for_taxi && !entering_car && !go_to_wave_pos && !entered_car) Walk(now);

        // A hailed walker still stepping aside is the one the ride's arrow points at: it must not go back unseen.
        if (now - lastTime > 3f && !waiting_for_special_pickup && !waving_for_taxi && !go_to_wave_pos)
        {
            lastTime = now;
            float d = PlayerDistance;
            if (d > despawn_distance || (now - spawn_time > 10f && !SeenByAnyCamera() && d > 50f))
            {
                KillMe();
                return;
            }
        }

        if (go_to_wave_pos && wave_pos != null)
        {
            if (Vector3.Distance(Transform.Position, wave_pos.Position) < 0.1f)
            {
                Animate(Pick(WaveStates), 0.1f);
                go_to_wave_pos = false;
                waving_for_taxi = true;
            }
            else
            {
                Transform.Position += Transform.Forward * dt;
                TurnToward(wave_pos.Position, 3f * dt);
            }
        }

        if (waving_for_taxi)
        {
            if (arrow != null)
            {
                var lp = arrow.LocalPosition;
                arrow.LocalPosition = new Vector3(lp.X, init_arrow_pos + PingPong(now, 0.3f), lp.Z);
            }
            if (look_at_point != null) TurnToward(look_at_point.Position, 3f * dt);
            if (!played_call_sound)
            {
                if (sounds_call_taxi.Length > 0) sounds_call_taxi[Rand.Range(0, sounds_call_taxi.Length)]?.Play();
                played_call_sound = true;
            }
        }

        if (entering_car) BoardingStep();
        if (exiting_car) LeavingStep();
    }

    void Walk(float now)
    {
        obstacle = CheckInFront();
        if (!obstacle)
        {
            if (!resumed_movement)
            {
                last_update_resume_movement = now;
                resumed_movement = true;
            }
            else if (now - last_update_resume_movement > 1f && !moving)
            {
                path_script?.Resume();
                if (PlayerDistance < 120f) Animate(Pick(WalkStates), 0.01f);
                else animator?.Stop();
                moving = true;
            }
        }
        else if (moving)
        {
            resumed_movement = false;
            path_script?.Pause();
            if (PlayerDistance < 120f) Animate(Pick(IdleStates), 0.1f);
            else animator?.Stop();
            moving = false;
        }
    }

    void BoardingStep()
    {
        var v = vehicle;
        if (v == null) return;
        switch (enter_car_state)
        {
            case 0:
                var door2 = v.human_enter_door_point2;
                if (door2 == null) return;
                // Past the door point counts too: at a low frame rate one step may jump over the 0.1 m window.
                bool passed = path_script != null && path_script.IsMoving && path_script.CurrentPoint > 4;
                if (Vector3.Distance(Transform.Position, door2.Position) < 0.1f || passed || (path_script != null && !path_script.IsMoving))
                {
                    path_script?.Stop();
                    v.Door(1, 1);
                    human?.Transform.SetPositionAndRotation(door2.Position, door2.Rotation);
                    Animate(EnterState, 0.01f);
                    enter_car_state = 1;
                }
                break;
            case 1:
                if (animator != null && animator.CurrentState == EnterState && animator.NormalizedTime > 1f)
                {
                    ShowMesh(false);
                    animator.Play(SittingState);
                    Transform.SetParent(v.Transform, true);
                    enter_car_state = 2;
                }
                break;
            case 2:
                var seat = v.human_enter_inside_point;
                if (seat != null) human?.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
                ShowMesh(true);
                v.PassengerFinishedEntering();
                entered_car = true;
                entering_car = false;
                break;
        }
    }

    void LeavingStep()
    {
        if (exit_car_state == 0)
        {
            if (animator == null || animator.CurrentState != ExitState || animator.NormalizedTime <= 1f) return;
            if (vehicle != null) vehicle.pass_is_exiting = false;
            moving = true;
            // straight: the path repeats the exit point, and a curve through repeated points overshoots them
            RecreateSplineScript(true);
            path_script!.CloseLoop = false;
            path_script.Loop = false;
            path_script.Path = path_enter_car;
            path_script.StartPoint = 0;
            path_script.StartMoving();
            animator.Play(WalkStates[0]);
            Detach();
            entered_car = false;
            exit_car_state = 1;
        }
        if (exit_car_state == 1)
        {
            if (Vector3.Distance(Transform.Position, last_exitpoint) < 0.1f)
            {
                Animate(IdleStates[0], 0.01f);
                path_script?.Stop();
                exiting_car = false;
                // Out of the car, a special passenger is an ordinary one: the despawn test may take it.
                waiting_for_special_pickup = false;
            }
        }
        else if (exit_car_state == 2)
        {
            if (animator == null || animator.CurrentState != ExitState || animator.NormalizedTime <= 1f) return;
            animator.Play(IdleStates[0]);
            Detach();
            exiting_car = false;
            waiting_for_special_pickup = false;
        }
    }

    // ----- called by the ride cycle and the car -----

    /// <summary>Stops, steps aside (or not) and waves at <paramref name="t"/>.</summary>
    public void WaveTaxi(Transform t, bool need_to_move_to_wavepos)
    {
        look_at_point = t;
        path_script?.Pause();
        if (wave_pos != null)
        {
            wave_pos.SetParent(null, true);
            wave_pos.Position = Transform.Position + Transform.Right;
        }
        moving = false;
        taxi_enter_point?.SetActive(true);
        if (need_to_move_to_wavepos) go_to_wave_pos = true;
        else
        {
            Animate(Pick(WaveStates), 0.1f);
            waving_for_taxi = true;
        }
    }

    public void StopWavingAndContinuePath()
    {
        waving_for_taxi = false;
        path_script?.Resume();
        Animate(Pick(WalkStates), 0.1f);
        moving = true;
        taxi_enter_point?.SetActive(false);
    }

    /// <summary>Starts boarding <paramref name="v"/> from boarding zone <paramref name="sel_coll"/> (-1 none).</summary>
    public void EnterCar(IBoardingCar v, int sel_coll)
    {
        been_taken = true;
        enter_car_state = 0;
        if (main_collider != null) main_collider.IsEnabled = false;
        waving_for_taxi = false;
        go_to_wave_pos = false;
        taxi_enter_point?.SetActive(false);
        vehicle = v;
        entering_car = true;

        FreePath();
        var own = Transform.Position;
        var help = v.human_help_points;
        Vector3 Help(int i) => i < help.Length && help[i] != null ? help[i].Position : own;
        var door = v.human_enter_door_point?.Position ?? own;
        var door2 = v.human_enter_door_point2?.Position ?? door;
        var seat = v.human_enter_inside_point?.Position ?? door2;
        (Vector3 p1, Vector3 p2) = sel_coll switch
        {
            2 or 3 => (Help(3), Help(2)),
            4 => (Help(0), Help(1)),
            5 => (own, Help(1)),
            _ => (own, own),
        };
        SetPoint(enter_path_0, own);
        SetPoint(enter_path_1, p1);
        SetPoint(enter_path_2, p2);
        SetPoint(enter_path_3, door);
        SetPoint(enter_path_4, door2);
        SetPoint(enter_path_5, seat);

        RecreateSplineScript(true);
        path_script!.Path = path_enter_car;
        path_script.StartPoint = 0;
        path_script.CloseLoop = false;
        path_script.Loop = false;
        path_script.StartMoving();
        Animate(WalkStates[0], 0.01f);
    }

    /// <summary>Gets out at the destination and walks to its first exit point.</summary>
    public void ExitCar(FinishPoint fp)
    {
        exit_car_state = 0;
        exiting_car = true;
        FreePath();
        SetPoint(enter_path_0, Transform.Position);
        var exit = fp.exitpoint_0?.Position ?? Transform.Position;
        SetPoint(enter_path_1, exit);
        SetPoint(enter_path_2, exit);
        SetPoint(enter_path_3, exit);
        SetPoint(enter_path_4, exit);
        // the walk ends at the exit point, not back where the seat stood when the passenger got in
        SetPoint(enter_path_5, exit);
        last_exitpoint = exit;
        fp.Entity.SetActive(false);
        if (human != null) human.Transform.Position -= new Vector3(0, 0.12f, 0);
        Animate(ExitState, 0.01f);
    }

    /// <summary>Gets out on the spot (an aborted ride).</summary>
    public void ExitCar()
    {
        exit_car_state = 2;
        FreePath();
        SetPoint(enter_path_0, Transform.Position);
        Animate(ExitState, 0.01f);
        exiting_car = true;
    }

    /// <summary>Knocked down by the car: a ragdoll from now on, never despawned.</summary>
    public void Hit()
    {
        if (waving_for_taxi)
        {
            // the route drawn to a hailing pedestrian goes with it
            traffic_script?.main?.DestroyRouteLine();
            if (main != null)
            {
                if (main.tablet_shown) main.tablet_shown = false;
                main.DestroyRouteLine();
            }
        }
        animator?.Stop();
        if (animator != null) animator.IsEnabled = false;
        if (main_collider != null) main_collider.IsEnabled = false;
        SetRagdoll(true);
        path_script?.Stop();
        waving_for_taxi = false;
        if (traffic_script != null && traffic_script.main != null) traffic_script.main.passenger_waving = false;
        // It stays in the street for good, so it must not hold a place under the spawner's limit.
        LeaveCount();
        arrow?.Entity.SetActive(false);
        hit = true;
    }

    /// <summary>Back to the pool; the spawner's count drops when this life was one of its own.</summary>
    public void KillMe()
    {
        waiting_for_special_pickup = false;
        played_call_sound = false;
        waving_for_taxi = false;
        animator?.Stop();
        path_script?.Stop();
        LeaveCount();
        hit = false;
        go = false;
        // the step-aside point and the boarding path were let go in the street; they rest with the copy again
        if (wave_pos != null && wave_pos.Parent == null) wave_pos.SetParent(Transform, false);
        if (path_enter_car != null && path_enter_car.Transform.Parent == null) path_enter_car.Transform.SetParent(Transform, false);
        if (_pool == null || !_pool.Despawn(Entity))
        {
            // Not a pool copy (or no pool in this scene): it simply stops being part of the street.
            Entity.SetActive(false);
        }
    }

    /// <summary>Bones follow physics when on; the main collider takes over when off.</summary>
    public void SetRagdoll(bool on)
    {
        // Resting bodies stay out of the physics world: ten walkers would otherwise push a dozen kinematic poses each step.
        for (int i = 0; i < _ragdollColliders.Count; i++) _ragdollColliders[i].IsEnabled = on;
        for (int i = 0; i < _ragdollBodies.Count; i++)
        {
            var b = _ragdollBodies[i];
            b.IsKinematic = !on;
            b.IsEnabled = on;
            if (on) b.WakeUp();
        }
        for (int i = 0; i < _ragdollJoints.Count; i++) _ragdollJoints[i].IsEnabled = on;
        if (main_collider != null) main_collider.IsEnabled = !on;
    }

    /// <summary>Readies the path follower for a new walk (the one follower is reused, so a walk start allocates nothing).</summary>
    public void RecreateSplineScript(bool linear)
    {
        if (path_script == null || !path_script.Exists) path_script = Entity.Add<PathMover>();
        else path_script.Stop();
        path_script.Shape = linear ? PathShape.Linear : PathShape.Curved;
        path_script.Speed = WalkSpeed;
        path_script.FaceTravel = true;
        path_script.KeepUpright = true;
        path_script.Loop = false;
        path_script.CloseLoop = false;
        path_script.StartPoint = 0;
    }

    /// <summary>True when something on <see cref="myLayerMask"/> is within 2 m ahead.</summary>
    public bool CheckInFront()
    {
        if (ray_F == null) return false;
        bool blocked = Physics.Raycast(ray_F.Position, ray_F.Forward, out _, 2f, myLayerMask);
        if (debug_obstacle) Log.Info("Obstacle: " + blocked);
        return blocked;
    }

    // ----- pool -----

    void IPoolable.OnDespawned()
    {
        path_script?.Stop();
    }

    // ----- helpers -----

    float PlayerDistance => player != null ? Vector3.Distance(Transform.Position, player.Position) : float.MaxValue;

    void LeaveCount()
    {
        if (!_counted) return;
        _counted = false;
        if (traffic_script != null && traffic_script.totalHumans > 0) traffic_script.totalHumans--;
    }

    /// <summary>The boarding path stays where its points are put, whatever the pedestrian (or the car) does next.</summary>
    void FreePath()
    {
        if (path_enter_car != null && path_enter_car.Transform.Parent != null) path_enter_car.Transform.SetParent(null, true);
    }

    void Detach()
    {
        Transform.SetParent(null, true);
        if (human != null)
        {
            human.Transform.LocalPosition = Vector3.Zero;
            human.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    void Animate(string state, float fade)
    {
        if (animator != null && animator.IsEnabled) animator.CrossFade(state, fade);
    }

    void ShowMesh(bool on)
    {
        for (int i = 0; i < _parts.Length; i++) _parts[i].IsEnabled = on;
    }

    void TurnToward(Vector3 target, float k)
    {
        var d = target - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Mathx.LookRotation(Vector3.Normalize(d)), Mathx.Clamp01(k));
    }

    static void SetPoint(Transform? t, Vector3 p)
    {
        if (t != null) t.Position = p;
    }

    static string Pick(string[] states) => states[Rand.Range(0, states.Length)];

    static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        float m = t % (2 * length);
        if (m < 0) m += 2 * length;
        return m <= length ? m : 2 * length - m;
    }

    bool SeenByAnyCamera()
    {
        var r = mesh_renderer;
        if (r == null || !r.ActiveAndEnabled) return false;
        var (min, max) = r.WorldBounds;
        var centre = (min + max) * 0.5f;
        float radius = Vector3.Distance(min, max) * 0.5f;
        var render = Runtime.Current?.Render;
        if (render == null) return false;
        var cams = render.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.ActiveAndEnabled || cam.Target != null || !cam.DrawsLayer(r.Entity.Layer)) continue;
            var to = centre - cam.Transform.Position;
            float dist = to.Length();
            float reach = cam.CullDistance(r.Entity.Layer);
            if (dist - radius > (reach > 0 ? reach : cam.Far)) continue;
            if (dist <= radius) return true;
            // a cone a little wider than the widest screen the game runs on
            float half = MathF.Atan(MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad) * 2f);
            float angle = MathF.Acos(Mathx.Clamp(Vector3.Dot(to / dist, cam.Transform.Forward), -1f, 1f));
            if (angle - MathF.Asin(MathF.Min(1f, radius / dist)) <= half) return true;
        }
        return false;
    }
}
