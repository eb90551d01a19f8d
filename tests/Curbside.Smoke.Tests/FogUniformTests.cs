using System.Numerics;
using Curbside.Desktop;
using Curbside.Engine;

namespace Curbside.Smoke.Tests;

/// <summary>
/// Every fog mode goes to the lit shader as one set of numbers: the shader takes the larger of a linear ramp and an
/// exponential term, so the mode not in use must give nothing and the one in use the engine's own fog amount.
/// </summary>
public sealed class FogUniformTests
{
    // The lit shader's fog amount, as its fragment stage works it out from the uniform.
    static float ShaderFog(Vector4 u, float dist)
    {
        float ramp = Math.Clamp((dist - u.X) / MathF.Max(u.Y - u.X, 1e-3f), 0f, 1f);
        float fd = u.Z * dist;
        return MathF.Max(ramp, 1f - MathF.Exp(-(u.W > 0.5f ? fd * fd : fd)));
    }

    [Theory]
    [InlineData(FogMode.Linear, true, true, 20f, 120f, 0.02f)]
    [InlineData(FogMode.Linear, true, true, 50f, 50f, 0.02f)]          // a ramp with no length: all or nothing at its end
    [InlineData(FogMode.Exponential, true, true, 20f, 120f, 0.015f)]
    [InlineData(FogMode.ExponentialSquared, true, true, 20f, 120f, 0.012f)]
    [InlineData(FogMode.ExponentialSquared, false, true, 20f, 120f, 0.012f)]   // fog off in the settings
    [InlineData(FogMode.Exponential, true, false, 20f, 120f, 0.015f)]          // a camera that draws without fog
    public void TheShaderGetsTheEngineFogAmountAtEveryDistance(FogMode mode, bool enabled, bool cameraFog, float start, float end, float density)
    {
        var s = new RenderSettings { FogEnabled = enabled, FogMode = mode, FogStart = start, FogEnd = end, FogDensity = density };
        var u = SceneRenderer.FogUniform(s, cameraFog);
        foreach (float d in new[] { 0f, 5f, 19.9f, 20f, 49.9f, 50.1f, 70f, 119f, 121f, 400f, 3000f })
        {
            float want = cameraFog ? s.FogFactor(d) : 0f;
            Assert.True(MathF.Abs(ShaderFog(u, d) - want) < 1e-4f, $"{mode} at {d} m: shader {ShaderFog(u, d)}, engine {want}");
        }
    }
}
