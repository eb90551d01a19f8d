/*
 * Checks how lamps and renderers enter and leave the runtime's render sets, and how materials, hex
 * colours and fog settings behave. A component is listed while its entity is active in the scene
 * and it is enabled itself, and the sets follow a change at once, with no frame run in between.
 * Copied renderers share a material until InstanceMaterial gives one of them its own. The fog test
 * alters the settings of the current runtime and resets them when done.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void LampsMadeDarkAndSwitchedOnTogetherLaterGrowNothing()
    {
        // a street of signal lamps built dark before the street comes alive, then all lit in one frame as their
        // cycles line up
        var street = _f.Scene.Create("street");
        // With the parent inactive, the lamps are built and switched off before they ever go live,
        // so none of them is lit at any point before the loop further down.
        street.SetActive(false);
        var lamps = new List<Light>();
        for (int i = 0; i < 300; i++)
        {
            var l = new Entity("lamp" + i, street).Add<Light>();
            l.IsEnabled = false;
            lamps.Add(l);
        }
        street.SetActive(true);
        _f.Host.Frame();
        // the storage is compared, not the bytes this thread allocated: code run for the first time may allocate as
        // it is loaded, depending on which tests ran before in this process
        int room = _f.Runtime.Render.Lights.Room;
        // Room is reserved for dark lamps too: 300 places are there although none is lit yet.
        Assert.True(room >= 300, $"room for {room} lamps");
        foreach (var l in lamps) l.IsEnabled = true;
        // Count rises to 300 while Room stays the same, so lighting the whole street in one frame
        // needs no new storage.
        Assert.Equal(room, _f.Runtime.Render.Lights.Room);
        Assert.Equal(300, _f.Runtime.Render.Lights.Count);
        foreach (var l in lamps) l.IsEnabled = false;
        Assert.Equal(0, _f.Runtime.Render.Lights.Count);
    }

    [Fact]
    public void CopiesShareMaterialsUntilOneAsksForItsOwn()
    {
        var shared = new Material("paint", Colors.Red);
        var template = new Entity("car");
        template.Add(new MeshRenderer(Mesh.Box(Vector3.One), shared));
        var a = Entity.Instantiate(template).Get<MeshRenderer>()!;
        var b = Entity.Instantiate(template).Get<MeshRenderer>()!;
        // The lists differ but hold the same Material, so replacing an entry in one copy leaves
        // the other alone, while changing the shared colour would reach both.
        Assert.NotSame(a.Materials, b.Materials);
        Assert.Same(shared, a.Material);

        // The first read of InstanceMaterial clones the shared material and puts the clone in its
        // place, which is why a.Material shows blue afterwards.
        a.InstanceMaterial.Color = Colors.Blue;
        Assert.Equal(Colors.Red, shared.Color);
        Assert.Equal(Colors.Red, b.Material.Color);
        Assert.Equal(Colors.Blue, a.Material.Color);
        Assert.Same(a.InstanceMaterial, a.InstanceMaterial);   // made once

        // A copy of a renderer that owns its material starts sharing that one, and copies again on its own request.
        var c = Entity.Instantiate(a.Entity).Get<MeshRenderer>()!;
        // At this point c still holds a's blue material. Without a clone of its own, this would
        // turn a green as well.
        c.InstanceMaterial.Color = Colors.Green;
        Assert.Equal(Colors.Blue, a.Material.Color);
    }

    [Fact]
    public void WorldBoundsFollowTheTransformAndTheMesh()
    {
        var e = _f.Scene.Create("box");
        var mesh = Mesh.Box(new Vector3(4, 2, 2));
        var r = e.Add(new MeshRenderer(mesh));
        e.Transform.Position = new Vector3(10, 0, 0);
        // The box is 4 by 2 by 2 around X = 10, so its lowest corner is 10 - 2 = 8 in X and -1 in
        // Y and Z.
        var (min, max) = r.WorldBounds;
        Assert.Equal(new Vector3(8, -1, -1), min);
        // A quarter turn about Y swaps the extents: the length of 4 now lies along Z and the 2
        // along X.
        e.Transform.Rotation = Mathx.Euler(0, 90, 0);
        (min, max) = r.WorldBounds;
        Assert.Equal(4, max.Z - min.Z, 3);
        Assert.Equal(2, max.X - min.X, 3);
        mesh.Vertices = new[] { Vector3.Zero, new Vector3(0, 10, 0), Vector3.UnitX };
        mesh.SubMeshes[0] = new[] { 0, 1, 2 };
        // New vertices do not count until the mesh's bounds are worked out again; then the
        // renderer follows, with a top at Y = 10.
        mesh.RecalculateBounds();
        Assert.Equal(10, r.WorldBounds.Max.Y, 3);
    }

    [Fact]
    public void OnlyLiveRenderersAreDrawn()
    {
        var e = _f.Scene.Create("thing");
        var r = e.Add(new MeshRenderer(Mesh.Box(Vector3.One)));
        Assert.True(Runtime.Current!.Render.Renderers.Contains(r));
        r.IsEnabled = false;
        Assert.False(Runtime.Current!.Render.Renderers.Contains(r));
        // Enabled again first, so that only the inactive entity can be what keeps it out of the
        // set.
        r.IsEnabled = true;
        e.SetActive(false);
        Assert.False(Runtime.Current!.Render.Renderers.Contains(r));
        // Made active again so that the removal checked next comes from the destruction and not
        // from the entity being inactive.
        e.SetActive(true);
        Entity.DestroyNow(e);
        Assert.False(Runtime.Current!.Render.Renderers.Contains(r));
        // An entity created outside a scene is not live, so its renderer must not be drawn even
        // though it is enabled.
        var template = new Entity("template");
        var tr = template.Add(new MeshRenderer(Mesh.Box(Vector3.One)));
        Assert.False(Runtime.Current!.Render.Renderers.Contains(tr));
    }

    [Fact]
    public void MaterialsKeepNamedPropertiesAndCloneDeeply()
    {
        var m = new Material("sign", Colors.White) { Transparent = true };
        m.SetFloat("scroll", 0.5f);
        m.SetColor("Second", Colors.Red);
        // The name "Emission" leads to the same value as the Emission property, as the check on
        // the copy shows.
        m.SetColor("Emission", new Vector4(1, 1, 0, 0));
        var copy = m.Clone();
        copy.SetFloat("scroll", 2f);
        Assert.Equal(0.5f, m.GetFloat("scroll"));
        Assert.Equal(2f, copy.GetFloat("scroll"));
        // A missing number yields the caller's fallback, and a missing colour yields Colors.Clear,
        // so neither lookup throws.
        Assert.Equal(7f, m.GetFloat("missing", 7f));
        Assert.Equal(Colors.Red, copy.GetColor("Second"));
        Assert.Equal(new Vector4(1, 1, 0, 0), copy.Emission);
        Assert.True(copy.Transparent);
        Assert.Equal(Colors.Clear, m.GetColor("nothing"));
    }

    /// <summary>
    /// Six digits are red, green and blue with alpha 1; eight digits put alpha last. The leading #
    /// may be left out. Hex 80 is 128, so it gives 128 / 255, about 0.502.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128 / 255f)]
    public void HexColoursParse(string hex, float r, float g, float b, float a)
        => Assert.Equal(new Vector4(r, g, b, a), Colors.Hex(hex));

    /// <summary>
    /// Empty text, a wrong number of digits and letters beyond f are refused. TryHex reports this
    /// with false, Hex with a FormatException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    public void BadHexColoursAreRefused(string hex)
    {
        Assert.False(Colors.TryHex(hex, out _));
        Assert.Throws<FormatException>(() => Colors.Hex(hex));
    }

    [Fact]
    public void FogFactorsMatchTheirModes()
    {
        try
        {
            // With fog off the factor is 0 at any distance, whatever the mode and range say.
            Runtime.Current!.Render.Settings.FogEnabled = false;
            Assert.Equal(0, Runtime.Current!.Render.Settings.FogFactor(1000));
            Runtime.Current!.Render.Settings.FogEnabled = true;
            Runtime.Current!.Render.Settings.FogMode = FogMode.Linear; Runtime.Current!.Render.Settings.FogStart = 80; Runtime.Current!.Render.Settings.FogEnd = 120;
            // Linear fog is (distance - start) / (end - start), held between 0 and 1: at 100 that
            // is 20 / 40 = 0.5, at 50 it stays 0 and at 500 it stays 1.
            Assert.Equal(0, Runtime.Current!.Render.Settings.FogFactor(50));
            Assert.Equal(0.5f, Runtime.Current!.Render.Settings.FogFactor(100), 4);
            Assert.Equal(1, Runtime.Current!.Render.Settings.FogFactor(500));
            Runtime.Current!.Render.Settings.FogMode = FogMode.Exponential; Runtime.Current!.Render.Settings.FogDensity = 0.008f;
            // Exponential fog is 1 - exp(-density * distance): 0.008 * 100 = 0.8, which gives
            // about 0.551. FogStart and FogEnd play no part.
            Assert.Equal(1 - MathF.Exp(-0.8f), Runtime.Current!.Render.Settings.FogFactor(100), 4);
        }
        finally { Runtime.Current!.Render.Settings.Reset(); }
    }
}
