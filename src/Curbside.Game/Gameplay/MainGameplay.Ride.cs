using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.State;
using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

// The taxi ride cycle: a pedestrian hails, boards (the car and the pedestrian run that), a far destination is drawn
// and routed on the minimap, the fare, timer and mood run while the car keeps near the route, and the arrival or a
// stop far off the route hands the ride to the result. Beside it, the private ride offered on the tablet.
public sealed partial class MainGameplay
{
    public const float FirstHailDelay = 3f;
    public const float ReHailAfter = 45f, ReHailDistance = 80f;
    /// <summary>A hail search with nobody to take looks at who walks the streets again this often.</summary>
    public const float HailRecollectEvery = 2f;
    public const float DestinationMinDistance = 600f, PickupMinDistance = 700f;
    public const float FarePerUnit = 0.15f;
    public const float RouteCheckEvery = 5f, OffRouteNoFare = 300f, OffRouteFail = 500f;
    public const float OfferDelay = 5f;

    /// <summary>The hailing pedestrian, or the special passenger of a private ride.</summary>
    public AI_Human? selected_human;
    /// <summary>The hail search's candidates.</summary>
    public readonly List<AI_Human> current_humans = new();
    public float last_update_hail_collect;

    // An empty list of destinations or pickups is logged once per drive, not every ride.
    bool _loggedNoFinish, _loggedNoPickup;
    int _shownFare = int.MinValue, _shownTimer = int.MinValue;
    bool _idleLabels;
    Transform? _arrowExt, _arrowInt;
    Vehicle? _arrowFor;

    // ----- hail -----

    /// <summary>Starts a hail search over the pedestrians walking now.</summary>
    public void WaveForTaxi()
    {
        selected_human = null;
        CollectHailCandidates();
        search_random_human = true;
    }

    void CollectHailCandidates()
    {
        current_humans.Clear();
        ObjectPool.Find("Humans")?.GetActiveComponents(current_humans);
        last_update_hail_collect = Time.Now;
    }

    partial void RideHailStart()
    {
        if (!CareerDrive || passenger_waving || passenger_onboard || tablet_shown || Boarding) return;
        if (Time.Now - last_update_search_waving_pass <= FirstHailDelay) return;
        WaveForTaxi();
        passenger_waving = true;
    }

    partial void RideHailSearch()
    {
        if (!search_random_human) return;
        // Candidates taken once would leave a search with nobody suitable running for ever: new walkers come and go.
        if (Time.Now - last_update_hail_collect > HailRecollectEvery) CollectHailCandidates();
        int n = current_humans.Count;
        int start = n > 0 ? Rand.Range(0, n) : 0;
        for (int i = start; i < n; i++)
        {
            var h = current_humans[i];
            if (h == null || !h.Exists || h.hit || h.been_taken || !h.Entity.ActiveInHierarchy) continue;
            selected_human = h;
            if (vehicle != null) h.WaveTaxi(vehicle.Transform, true);
            last_update_started_waving = Time.Now;
            search_random_human = false;
            return;
        }
    }

    partial void RideReHail()
    {
        if (!CareerDrive || passenger_onboard || Boarding || selected_human == null || tablet_shown) return;
        if (Time.Now - last_update_started_waving <= ReHailAfter || vehicle == null) return;
        if (Vector3.Distance(vehicle.Transform.Position, selected_human.Transform.Position) <= ReHailDistance) return;
        selected_human.StopWavingAndContinuePath();
        WaveForTaxi();
    }

    // ----- destination -----

    partial void RideDestinationSearch()
    {
        if (!search_finish_point) return;
        var points = map?.finish_points ?? Array.Empty<FinishPoint>();
        int p = FarPoint(points, static f => f?.Transform, DestinationMinDistance);
        if (p < 0)
        {
            search_finish_point = false;
            if (!_loggedNoFinish) Log.Warn("ride: the map has no finish points; the passenger gets no destination");
            _loggedNoFinish = true;
            return;
        }
        search_finish_point = false;
        ActivateRadomFinishPoint(p);
    }

    /// <summary>
    /// One pass over the points: a uniform draw among those farther than <paramref name="min"/> from the car, or,
    /// with none that far, the farthest. -1 for an empty list. A draw repeated frame after frame until a far point
    /// comes up would hang on a map without one.
    /// The readers are static: a capturing one would make a closure on each call of the callers, every frame.
    /// </summary>
    int FarPoint<T>(T?[] items, Func<T?, Transform?> at, float min) where T : class
    {
        int count = items.Length;
        if (count == 0) return -1;
        var car = vehicle?.Transform.Position ?? Vector3.Zero;
        int far = 0, farthest = -1;
        float best = -1f;
        for (int i = 0; i < count; i++)
        {
            var t = at(items[i]);
            if (t == null) continue;
            float d = Vector3.Distance(t.Position, car);
            if (d > min) far++;
            if (d > best) { best = d; farthest = i; }
        }
        if (far == 0) return farthest;
        int pick = Rand.Range(0, far);
        for (int i = 0; i < count; i++)
        {
            var t = at(items[i]);
            if (t == null || !(Vector3.Distance(t.Position, car) > min)) continue;
            if (pick-- == 0) return i;
        }
        return farthest;
    }

    /// <summary>Makes finish point <paramref name="p"/> the destination: routed on the minimap, the countdown set from the route.</summary>
    public void ActivateRadomFinishPoint(int p)
    {
        var points = map?.finish_points;
        if (points == null || p < 0 || p >= points.Length || points[p] == null) return;
        var fp = points[p];
        fp.Entity.SetActive(true);
        active_finish_point = p;
        if (minimap == null) return;
        var pos = fp.minimap_point?.Position ?? fp.Transform.Position;
        var last = fp.exact_point?.Position ?? fp.Transform.Position;
        minimap.NewDestination(pos, last);
        if (minimap.myLine == null) return;
        float length = RouteLength(minimap.LinePoints);
        if (length <= 10f && vehicle != null) length = 2f * Vector3.Distance(vehicle.Transform.Position, fp.Transform.Position);
        timer_seconds = (int)(length * 0.25f);
    }

    static float RouteLength(IReadOnlyList<Vector3> points)
    {
        float sum = 0f;
        for (int i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }

    // ----- meter -----

    partial void RideMeter()
    {
        if (!passenger_onboard)
        {
            if (_idleLabels) return;
            _idleLabels = true;
            _shownFare = _shownTimer = int.MinValue;
            SetText(val_curr_fare, "----");
            if (vehicle?.money_text != null) vehicle.money_text.Text = "----";
            SetText(val_timer, "--:--");
            return;
        }
        _idleLabels = false;
        float dt = Time.Delta;
        if (pass_mood != null)
        {
            if (!pass_mood.Entity.ActiveSelf) pass_mood.Entity.SetActive(true);
            pass_mood.Value += (mood_pass_value - pass_mood.Value) * Mathx.Clamp01(dt);
        }

        float fare_dist = (vehicle?.distance ?? 0f) * FarePerUnit;
        if (fare_dist > last_fare_add + 1f)
        {
            // Off the route the meter stands still, and the distance driven there is not paid later either.
            if (!out_of_path) curr_reward++;
            last_fare_add = fare_dist;
        }
        if (curr_reward != _shownFare)
        {
            _shownFare = curr_reward;
            string fare = SpeedText(curr_reward);
            SetText(val_curr_fare, fare);
            if (vehicle?.money_text != null) vehicle.money_text.Text = fare;
        }

        float now = Time.Now;
        if (now - last_update_timer > 1f && !win_or_fail && Level.multiplayer != 1)
        {
            tot_seconds++;
            timer_seconds--;
            last_update_timer = now;
        }
        if (timer_seconds != _shownTimer)
        {
            _shownTimer = timer_seconds;
            SetText(val_timer, CachedClockText(timer_seconds));
        }
    }

    // The countdown's texts from ten minutes late to an hour ahead, made once: a ride then writes no new string.
    const int ClockTextsFrom = -600, ClockTextsTo = 3600;
    static string[]? s_clockTexts;

    static string CachedClockText(int seconds)
    {
        if (seconds < ClockTextsFrom || seconds >= ClockTextsTo) return ClockText(seconds);
        if (s_clockTexts == null)
        {
            // PERF: built once per process at the first ride.
            var t = new string[ClockTextsTo - ClockTextsFrom];
            for (int i = 0; i < t.Length; i++) t[i] = ClockText(i + ClockTextsFrom);
            s_clockTexts = t;
        }
        return s_clockTexts[seconds - ClockTextsFrom];
    }

    /// <summary>Minutes and seconds, each truncated and at least two digits: 125 reads 02:05, -65 reads -01:-05.</summary>
    public static string ClockText(int seconds)
        => (seconds / 60).ToString("D2", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("D2", CultureInfo.InvariantCulture);

    // ----- route check and failure -----

    partial void RideRouteCheck()
    {
        if (!passenger_onboard) return;
        float now = Time.Now;
        if (minimap?.myLine != null)
        {
            if (now - last_update_check_out_path > RouteCheckEvery)
            {
                var pts = minimap.LinePoints;
                var marker = minimap.gps_player?.Position ?? vehicle?.Transform.Position ?? Vector3.Zero;
                float nearest = 10_000_000f;
                for (int i = 0; i < pts.Count; i++) nearest = MathF.Min(nearest, Vector3.Distance(marker, pts[i]));
                last_update_check_out_path = now;
                bool line = pts.Count >= 2;
                out_of_path = line && nearest > OffRouteNoFare;
                fail_if_stop = line && nearest > OffRouteFail;
                show_arrow_to_finish = true;
            }
        }
        else if (!win_or_fail) show_arrow_to_finish = true;

        if (passenger_onboard && !win_or_fail && fail_if_stop && MathF.Abs(vController?.vehicleSpeed_Km ?? 0f) < 1f)
        {
            HoldCar();
            passenger_onboard = false;
            vehicle?.current_human?.ExitCar();
            ForgetPassenger();
            // The destination goes with the ride: left on, its trigger would end a ride that no longer exists.
            var points = map?.finish_points;
            if (points != null && active_finish_point >= 0 && active_finish_point < points.Length)
                points[active_finish_point]?.Entity.SetActive(false);
            active_finish_point = -1;
            WinFail(false);
        }
    }

    // ----- arrow -----

    partial void RidePointingArrow()
    {
        if (pointing_arrow == null) return;
        Transform? target = null;
        if (passenger_waving && selected_human != null) target = selected_human.Transform;
        else if (show_arrow_to_finish && active_finish_point != -1 && map != null && active_finish_point < map.finish_points.Length)
            target = map.finish_points[active_finish_point]?.Transform;
        if (target == null || vehicle == null)
        {
            if (pointing_arrow.Entity.ActiveSelf) pointing_arrow.Entity.SetActive(false);
            return;
        }
        if (!pointing_arrow.Entity.ActiveSelf) pointing_arrow.Entity.SetActive(true);
        bool exterior = true;
        ExteriorView(ref exterior);
        var anchor = ArrowAnchor(exterior);
        pointing_arrow.Position = anchor.Position;
        // The anchor's scale sizes the arrow: the dashboard one is a small copy of the one over the roof.
        pointing_arrow.LocalScale = anchor.LossyScale;
        var d = target.Position - pointing_arrow.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-6f)
            pointing_arrow.Rotation = Quaternion.Slerp(pointing_arrow.Rotation, Mathx.LookRotation(Vector3.Normalize(d)), Mathx.Clamp01(3f * Time.Delta));
        var e = pointing_arrow.Euler;
        pointing_arrow.Euler = new Vector3(exterior ? 15f : -15f, e.Y, e.Z);
    }

    /// <summary>True unless the camera rig shows the interior or top view.</summary>
    void ExteriorView(ref bool exterior)
    {
        var rig = ControlsRig();
        if (rig != null) exterior = rig.IsExterior;
    }

    /// <summary>The vehicle's arrow anchors; a vehicle built without them gets them from its drawn size: over the
    /// roof, and small at the front of the cabin.</summary>
    Transform ArrowAnchor(bool exterior)
    {
        var v = vehicle!;
        if (_arrowFor != v)
        {
            _arrowFor = v;
            _arrowExt = v.Entity.FindDeep("arrow_ext")?.Transform;
            _arrowInt = v.Entity.FindDeep("arrow_int")?.Transform;
            if (_arrowExt == null || _arrowInt == null)
            {
                var (min, max) = DrawnBounds(v.Entity);
                _arrowExt ??= Anchor(v, "arrow_ext", new Vector3(0f, max.Y + 0.45f, (min.Z + max.Z) * 0.5f), 1f);
                _arrowInt ??= Anchor(v, "arrow_int", new Vector3(0f, min.Y + (max.Y - min.Y) * 0.65f, min.Z + (max.Z - min.Z) * 0.7f), 0.35f);
            }
        }
        return exterior ? _arrowExt! : _arrowInt!;
    }

    /// <summary>The box around a vehicle's meshes in its own space (a car-sized box when it draws nothing).</summary>
    static (Vector3 Min, Vector3 Max) DrawnBounds(Entity root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toRoot = root.Transform.WorldToLocal;
        foreach (var r in root.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null) continue;
            var (a, b) = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorld * toRoot;
            for (int i = 0; i < 8; i++)
            {
                var p = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (new Vector3(-0.9f, 0f, -2.2f), new Vector3(0.9f, 1.5f, 2.2f));
        return (min, max);
    }

    static Transform Anchor(Vehicle v, string name, Vector3 local, float scale)
    {
        var e = new Entity(name, v.Entity);
        e.Transform.LocalPosition = local;
        e.Transform.LocalScale = new Vector3(scale);
        return e.Transform;
    }

    // ----- private ride -----

    partial void RideOfferTimer()
    {
        // The offer waits for the ride result to be closed: both panels would share the middle of the screen.
        if (!CareerDrive || tablet_shown || passenger_onboard || !can_show_tablet || win_or_fail) return;
        if (Time.Now - last_update_showtablet > OfferDelay) ShowTabletRide();
    }

    /// <summary>Offers a private ride on the tablet panel (career drives, nobody aboard or boarding).</summary>
    public void ShowTabletRide()
    {
        if (!CareerDrive || Boarding || passenger_onboard) return;
        string lang = Localization.CurrentLanguage;
        if (string.IsNullOrEmpty(lang) || lang == "English") sound_private_ride_eng?.Play();
        Panel_Tablet?.Show(true);
        tablet_shown = true;
    }

    /// <summary>Accepts the offer: the hail in progress is dropped and a far pickup point is drawn.</summary>
    public void TakeTabletRide()
    {
        Panel_Tablet?.Hide(false);
        passenger_waving = false;
        search_random_human = false;
        if (selected_human != null && !selected_human.hit && !selected_human.been_taken) selected_human.StopWavingAndContinuePath();
        find_pickup_pos = true;
    }

    /// <summary>Declines the offer: the panel goes, the offer stays taken until the next ride result.</summary>
    public void DeclineTabletRide() => Panel_Tablet?.Hide(false);

    partial void RidePickupSearch()
    {
        if (!find_pickup_pos) return;
        find_pickup_pos = false;
        var pickups = map?.pickup_points ?? Array.Empty<Transform>();
        int i = FarPoint(pickups, static t => t, PickupMinDistance);
        if (i < 0)
        {
            if (!_loggedNoPickup) Log.Warn("ride: the map has no pickup points; the private ride is called off");
            _loggedNoPickup = true;
            // Nobody waits anywhere: random hails may start again.
            tablet_shown = false;
            return;
        }
        SpawnHumanTopPickup(i);
        if (minimap == null) return;
        var p = pickups[i].Position;
        var probe = new Vector3(p.X, 1000f, p.Z);
        var model = Entity.Find(Minimap.MinimapTag);
        var best = probe;
        if (model != null)
        {
            float bd = 1_000_000f;
            foreach (var c in model.Transform.Children)
            {
                float d = Vector3.Distance(c.Position, probe);
                if (d < bd) { bd = d; best = c.Position; }
            }
        }
        minimap.NewDestination(best, new Vector3(p.X, 1004f, p.Z));
    }

    /// <summary>Spawns the private ride's passenger at pickup point <paramref name="pickup_pos_id"/>, waving at the car.</summary>
    public void SpawnHumanTopPickup(int pickup_pos_id)
    {
        var pickups = map?.pickup_points;
        if (pickups == null || pickup_pos_id < 0 || pickup_pos_id >= pickups.Length || pickups[pickup_pos_id] == null) return;
        var pool = ObjectPool.Find("Humans");
        var at = pickups[pickup_pos_id];
        string template = AI_Pedestrians.TemplateNames[Rand.Range(0, AI_Pedestrians.TemplateNames.Length)];
        var e = pool?.Spawn(template, at.Position + new Vector3(0, 0.2f, 0), at.Rotation);
        if (e == null)
        {
            Log.Warn($"ride: pool \"Humans\" has no \"{template}\"; no private passenger");
            tablet_shown = false;
            return;
        }
        e.SetActive(true);
        selected_human = e.Get<AI_Human>();
        if (selected_human == null || vehicle == null) return;
        selected_human.main = this;
        selected_human.Initiate(vehicle.Transform);
        selected_human.WaveTaxi(vehicle.Transform, true);
        passenger_waving = true;
        last_update_started_waving = Time.Now;
    }

    // ----- voice and drop-off -----

    partial void RidePassengerVoice()
    {
        if (!play_random_human_sound || Time.Now - last_update_rndsoundhuman <= 1f) return;
        var h = vehicle?.current_human;
        if (h != null)
        {
            var clips = h.sex != 0 ? female_sounds : male_sounds;
            if (clips.Length > 0) clips[Rand.Range(0, clips.Length)]?.Play();
        }
        play_random_human_sound = false;
    }

    partial void RideDropOff()
    {
        float now = Time.Now;
        if (enteredfinish && now - last_update_finish > 1.5f)
        {
            enteredfinish = false;
            var points = map?.finish_points;
            // A trigger entered with no ride on (a destination left over, a second pass) drops nobody off.
            if (!passenger_onboard || points == null || active_finish_point < 0 || active_finish_point >= points.Length)
            {
                if (vehicle != null && !passenger_onboard) vehicle.pass_is_exiting = false;
                return;
            }
            HoldCar();
            vehicle?.Door(1, 2);
            var fp = points[active_finish_point];
            vehicle?.current_human?.ExitCar(fp);
            ForgetPassenger();
            fp.Entity.SetActive(false);
            active_finish_point = -1;
            last_update_wf = now;
            show_winfail = true;
        }
        if (show_winfail && now - last_update_wf > 1f)
        {
            WinFail(true);
            show_winfail = false;
        }
    }

    // ----- helpers -----

    /// <summary>
    /// The passenger is on the way out: the car no longer stands in anybody's boarding trigger. Kept, a pooled
    /// passenger that comes back as a new walker would be boarded wherever it walks the moment the car stops.
    /// </summary>
    void ForgetPassenger()
    {
        if (vehicle == null) return;
        vehicle.current_human = null;
        vehicle.entered_taxi_point = false;
    }

    bool CareerDrive => Level.freeride == 0 && Level.multiplayer == 0;

    bool Boarding => vehicle != null && vehicle.pass_is_entering;

    /// <summary>Stops the car where it stands.</summary>
    void HoldCar()
    {
        var body = vehicle?.rigidbody;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        if (vController != null)
        {
            vController.brakeValue = 1f;
            vController.handbrakeValue = 1f;
            vController.gas = 0f;
        }
    }
}
