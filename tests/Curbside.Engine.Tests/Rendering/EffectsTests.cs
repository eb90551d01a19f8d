/*
 * Checks particle emitters, skid marks, line strips and 3D text. Emitters move on only as the host
 * runs frames, at the pace of the runtime clock, so those tests count frames. Skid marks and line
 * strips are judged by the mesh they build, down to single vertices and bounds, and text by its
 * version number. A version must change when the content does and stay put otherwise.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Rendering;

public sealed class EffectsTests : IDisposable
{
    readonly Fixture _f = new(frameTime: 0.05f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void EmittersSpawnAtTheirRateAndParticlesDieOfAge()
    {
        var e = _f.Scene.Create("rain");
        e.Transform.Position = new Vector3(0, 10, 0);
        var p = e.Add<ParticleEmitter>();
        p.Kind = ParticleKind.Rain;
        p.Rate = 100;
        _f.Host.Run(10);   // 0.5 s
        // 100 per second over 0.5 s makes 50; the lower limit allows for one or two not yet due.
        Assert.InRange(p.LiveCount, 48, 50);
        foreach (var q in p.Live.ToArray()) Assert.True(q.Position.Y < 10.5f && q.Velocity.Y < 0, "rain falls");
        p.Emitting = false;
        // 40 frames of 0.05 s are 2 s, and with Emitting off no new particles replace the dying
        // ones.
        _f.Host.Run(40);   // past the longest life
        Assert.Equal(0, p.LiveCount);
    }

    [Fact]
    public void BurstsStopAtTheCapAndAPausedClockFreezesParticles()
    {
        var e = _f.Scene.Create("sparks");
        var p = e.Add<ParticleEmitter>();
        p.Kind = ParticleKind.Sparks;
        p.Emitting = false;
        p.MaxParticles = 30;
        // A burst works with Emitting off, but MaxParticles still cuts the 50 asked for down to
        // 30.
        p.Burst(50);
        Assert.Equal(30, p.LiveCount);
        var before = p.Live[0].Position;
        // Frames still run at scale 0, but they carry no game time, so the particles must not
        // move.
        _f.Runtime.Clock.Scale = 0;
        _f.Host.Run(5);
        Assert.Equal(before, p.Live[0].Position);
        _f.Runtime.Clock.Scale = 1;
        _f.Host.Run(1);
        Assert.NotEqual(before, p.Live[0].Position);
        e.SetActive(false);
        Assert.Equal(0, p.LiveCount);
    }

    [Fact]
    public void SkidTrailsJoinMarksAndStartNewTrailsCleanly()
    {
        var s = _f.Scene.Create("skids").Add<SkidMarks>();
        // AddMark returns the slot of the new mark. Its last argument is the slot to join on to,
        // and -1 starts a new trail.
        int a = s.AddMark(new Vector3(0, 0, 0), Vector3.UnitY, 0.3f, 1f, -1);
        int b = s.AddMark(new Vector3(0, 0, 1), Vector3.UnitY, 0.3f, 0.5f, a);
        var m = s.Mesh;
        // Each mark owns four vertices from slot * 4 and six indices from slot * 6, which the
        // index sums below rely on.
        Assert.Null(m.Validate());
        // The first mark of a trail draws nothing; the second draws the strip back to the first, facing up.
        Assert.Equal(m.Vertices[a * 4], m.Vertices[a * 4 + 2]);
        var tris = m.SubMeshes[0];
        var v0 = m.Vertices[tris[b * 6]]; var v1 = m.Vertices[tris[b * 6 + 1]]; var v2 = m.Vertices[tris[b * 6 + 2]];
        Assert.True(Vector3.Cross(v1 - v0, v2 - v0).Y > 0);
        // Corners 1 and 2 span the mark's own edge, so they lie one width apart. They sit 0.02
        // above the ground, and their alpha is the mark's strength times the colour's alpha.
        Assert.Equal(0.3f, Vector3.Distance(m.Vertices[b * 4 + 1], m.Vertices[b * 4 + 2]), 4);
        Assert.Equal(0.02f, m.Vertices[b * 4 + 1].Y, 4);
        Assert.Equal(0.5f * s.Color.W, m.Colors![b * 4 + 1].W, 4);
    }

    [Fact]
    public void ARingThatWrapsCutsTrailsLeadingFromOverwrittenMarks()
    {
        var s = _f.Scene.Create("skids").Add<SkidMarks>();
        int last = -1;
        // Fills every slot with one unbroken trail, each mark joined to the one before it.
        for (int i = 0; i < s.Capacity; i++) last = s.AddMark(new Vector3(0, 0, i * 0.5f), Vector3.UnitY, 0.3f, 1f, last);
        // A fresh trail far away takes slot 0; the section that used to continue from slot 0 must not stretch to it.
        s.AddMark(new Vector3(500, 0, 500), Vector3.UnitY, 0.3f, 1f, -1);
        var v = s.Mesh.Vertices;
        // Vertices 4 to 7 belong to slot 1, which was joined to slot 0. Still joined, it would
        // reach about 707 units to the new mark.
        for (int k = 0; k < 4; k++) Assert.True(Vector3.Distance(v[4 + k], v[4]) < 1f, "a stretched section from the old trail to the new mark");
        Assert.Equal(s.Capacity, s.Count);
    }

    [Fact]
    public void LineStripsRebuildOnlyWhenTheirPointsChange()
    {
        var line = _f.Scene.Create("MinimapLine").Add<LineStrip>();
        line.Width = 40;
        line.EndCap = 25;
        // The line runs along X and then along Z. So the start cap gives X = 0 - 25, the end cap
        // gives Z = 100 + 25, and half the width of 40 gives Z = -20.
        line.Points = new List<Vector3> { new(0, 1008, 0), new(100, 1002, 0), new(100, 1002, 100) };
        var m = line.GetMesh();
        int v = m.Version;
        Assert.Equal(v, line.GetMesh().Version);
        var (min, max) = m.Bounds;
        Assert.Equal(-25, min.X, 3);                 // the start cap reaches back
        Assert.Equal(125, max.Z, 3);                 // and the end cap forward
        Assert.Equal(-20, min.Z, 3);                 // half the width either side
        // Replacing a list entry calls no setter on the strip, so GetMesh has to notice the
        // changed point by itself.
        line.Points[2] = new Vector3(100, 1002, 200);
        Assert.NotEqual(v, line.GetMesh().Version);
        Assert.Equal(225, line.GetMesh().Bounds.Max.Z, 3);
    }

    [Fact]
    public void CopiesOfEffectsKeepTheirOwnGeometry()
    {
        var template = new Entity("route");
        var line = template.Add<LineStrip>();
        line.Points = new List<Vector3> { Vector3.Zero, new(10, 0, 0) };
        template.Add<SkidMarks>();
        var copy = Entity.Instantiate(template);
        var copyLine = copy.Get<LineStrip>()!;
        copyLine.Points.Add(new Vector3(10, 0, 50));
        Assert.NotSame(line.GetMesh(), copyLine.GetMesh());
        Assert.NotSame(line.Points, copyLine.Points);
        // The original still runs along X only, so its Z extent is half its width. With a shared
        // list, the copy's point at Z = 50 would show up here.
        Assert.Equal(0.5f, line.GetMesh().Bounds.Max.Z, 3);
        Assert.NotSame(template.Get<SkidMarks>()!.Mesh, copy.Get<SkidMarks>()!.Mesh);
    }

    [Fact]
    public void TextVersionsChangeOnlyWithTheText()
    {
        var t = _f.Scene.Create("plate").Add<Text3D>();
        t.Text = "PLAYER";
        int v = t.Version;
        t.Text = "PLAYER";
        Assert.Equal(v, t.Version);
        // Null is stored as an empty string, and that counts as a change from "PLAYER".
        t.Text = null!;
        Assert.Equal("", t.Text);
        Assert.NotEqual(v, t.Version);
    }
}
