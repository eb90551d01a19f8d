/*
 * Poses one camera for three kinds of picture. Cam must be set before any view method is called,
 * and Lane before Street. Overview and Oblique place the camera once and stop the drive; Street
 * picks a starting waypoint and lets Tick move the camera along the lane each frame, with Place
 * turning the position on the road into a camera pose.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.City;
using Curbside.Game.World;

namespace Curbside.Bench;

/// <summary>The bench's camera: a fixed view from above, or a car's view driving a lane at city speed.</summary>
public sealed class CityRig : Behaviour, ITick
{
    public Camera Cam = null!;
    public Waypoints Lane = null!;
    Transform[] _points = Array.Empty<Transform>();
    bool _driving;
    /// <summary>
    /// Index of the waypoint being driven towards. _pos is the point reached on the lane itself,
    /// below the camera.
    /// </summary>
    int _next;
    Vector3 _pos;

    public void Overview(CityPlan p)
    {
        _driving = false;
        Runtime.Current!.Render.Settings.FogEnabled = false;
        var mid = (p.Min + p.Max) * 0.5f;
        float span = MathF.Max(p.Max.X - p.Min.X, p.Max.Y - p.Min.Y);
        Cam.Far = 4000; Cam.FieldOfView = 50;
        Cam.LayerCullDistances = new float[32];
        // The plan's Y is the world's Z. The small shift in Z keeps the view off the exact
        // vertical, where an upright direction along Y would be undefined.
        Transform.Position = new Vector3(mid.X, span * 1.05f, mid.Y - span * 0.02f);
        Transform.LookAt(new Vector3(mid.X, 0, mid.Y));
    }

    /// <summary>
    /// Leaves the layer distances alone, so the all-zero array from Overview still applies when
    /// this follows it.
    /// </summary>
    public void Oblique(CityPlan p)
    {
        _driving = false;
        Runtime.Current!.Render.Settings.FogEnabled = true; Runtime.Current!.Render.Settings.FogStart = 400; Runtime.Current!.Render.Settings.FogEnd = 2200;
        Cam.Far = 3000; Cam.FieldOfView = 55;
        Transform.Position = new Vector3(p.Min.X + 60, 260, p.Min.Y + 60);
        Transform.LookAt(new Vector3(0, 0, 0));
    }

    public void Street(CityPlan p)
    {
        // the top graphics level's draw distances, fog from 80 m to the far plane
        Cam.Far = 220; Cam.FieldOfView = 60;
        var cull = new float[32];
        // Indexed by layer. Layers left at 0 get no distance of their own, as in Overview, and
        // only the far plane limits them.
        cull[4] = 200; cull[11] = 180; cull[14] = 220; cull[15] = 100; cull[16] = 100; cull[17] = 220; cull[23] = 130; cull[26] = 100; cull[28] = 200;
        Cam.LayerCullDistances = cull;
        Runtime.Current!.Render.Settings.FogEnabled = true; Runtime.Current!.Render.Settings.FogStart = 80; Runtime.Current!.Render.Settings.FogEnd = 220;
        _points = new Transform[Lane.Transform.ChildCount];
        for (int i = 0; i < _points.Length; i++) _points[i] = Lane.Transform.GetChild(i);
        // start on a long straight near the spawn point
        int best = 0; float bd = float.MaxValue;
        for (int i = 0; i < _points.Length; i++)
        {
            float d = Vector3.Distance(_points[i].Position, p.SpawnPos);
            if (d < bd) { bd = d; best = i; }
        }
        // The lane is treated as a loop: from point 39 of 40 the next is 0. It needs points that
        // lie apart, since Tick's loop ends only by using up distance.
        _next = (best + 1) % _points.Length;
        _pos = _points[best].Position;
        _driving = true;
        Place();
    }

    public void Tick()
    {
        if (!_driving) return;
        float step = 13f * Time.Delta;
        // Distance left over at a waypoint carries into the next leg. With 2 m to go and the
        // waypoint 0.5 m away, 1.5 m are driven beyond it, so speed does not depend on waypoint
        // spacing.
        while (step > 0)
        {
            var target = _points[_next].Position;
            float d = Vector3.Distance(_pos, target);
            if (d <= step) { _pos = target; step -= d; _next = (_next + 1) % _points.Length; }
            else { _pos += (target - _pos) / d * step; step = 0; }
        }
        Place();
    }

    void Place()
    {
        // Looks one waypoint past the target, so the view does not swing round as the target
        // passes beneath the camera.
        var ahead = _points[(_next + 1) % _points.Length].Position;
        Transform.Position = _pos + new Vector3(0, 2.2f, 0);
        Transform.LookAt(new Vector3(ahead.X, 1.6f, ahead.Z));
    }
}
