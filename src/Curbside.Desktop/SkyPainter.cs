/*
 * Turns each uncovered pixel into a view direction and computes its colour from that direction and
 * the frame's uniforms, without a sky texture or dome. The constructor links the two shader
 * sources, looks up the uniform locations and stores the triangle in a vertex array. Draw then
 * uploads the current settings and issues one draw call, so only those handles last from frame to
 * frame. It all needs a current GL context, and Draw relies on depth already written by the solid
 * things to skip covered pixels.
 */
using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// Paints the time-of-day sky behind the world: one screen-wide triangle just inside the far plane, drawn after the
/// solid things so only the pixels nothing covers are shaded (the gradient, sun, moon, stars and clouds).
/// </summary>
internal sealed unsafe class SkyPainter : IDisposable
{
    /// <summary>
    /// The corner is unprojected at clip depth 1, the far plane, and left undivided: w is 1 in
    /// gl_Position, so vFar interpolates linearly and the fragment shader can divide by vFar.w per
    /// pixel. Depth 0.99999 stays just under a cleared depth of 1, so the triangle passes the test
    /// where nothing was drawn.
    /// </summary>
    const string Vs = """
        #version 330
        layout(location = 0) in vec3 aPos;
        uniform mat4 uInvViewProj;
        out vec4 vFar;
        void main() {
            vFar = uInvViewProj * vec4(aPos.xy, 1.0, 1.0);
            gl_Position = vec4(aPos.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// Layers go on from far to near: gradient, sun, moon and stars, clouds, fog, then the flash
    /// over everything, so clouds dim the stars and fog dims both. The sun and moon directions must
    /// have unit length, as their dot products are compared with cosines: 0.99955 is about 1.7
    /// degrees from the centre. The three noise weights add up to 1, so with clouds at 0.5 cover
    /// starts at noise 0.3 and is full at 0.75. Adding 0.12 to h keeps the cloud coordinates finite
    /// at the horizon.
    /// </summary>
    const string Fs = """
        #version 330
        in vec4 vFar;
        uniform vec3 uCamPos;
        uniform vec3 uZenith;
        uniform vec3 uHorizon;
        uniform vec3 uToSun;
        uniform vec3 uToMoon;
        uniform vec4 uSunColor;
        uniform vec3 uCloudColor;
        uniform vec4 uSkyParams;   // stars, clouds, time, flash
        uniform vec4 uFog;         // colour, how much of the sky a thick fog hides
        out vec4 fragColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float hash3(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }
        float noise(vec2 p) {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        void main() {
            vec3 d = normalize(vFar.xyz / vFar.w - uCamPos);
            float h = d.y;
            vec3 col = mix(uHorizon, uZenith, smoothstep(0.0, 0.55, h));
            if (h < 0.0) col = uHorizon * mix(1.0, 0.8, smoothstep(0.0, -0.3, h));
            float stars = uSkyParams.x, clouds = uSkyParams.y;
            float sd = dot(d, uToSun);
            if (uSunColor.a > 0.0) {
                float disc = smoothstep(0.99955, 0.9998, sd);
                float glow = pow(max(sd, 0.0), 48.0) * 0.35 + pow(max(sd, 0.0), 6.0) * 0.08;
                col += uSunColor.rgb * uSunColor.a * (disc * 4.0 + glow);
            }
            if (stars > 0.01 && h > 0.0) {
                float md = dot(d, uToMoon);
                col = mix(col, vec3(0.86, 0.88, 0.95), smoothstep(0.99955, 0.99975, md) * stars);
                col += vec3(0.25, 0.28, 0.4) * pow(max(md, 0.0), 200.0) * stars;
                vec3 cell = floor(d * 260.0);
                float r = hash3(cell);
                if (r > 0.9975) col += vec3(0.9) * stars * smoothstep(0.02, 0.25, h) * (0.4 + 0.6 * hash3(cell + 7.0));
            }
            if (clouds > 0.01 && h > 0.0) {
                vec2 uv = d.xz / (h + 0.12) * 1.6 + uSkyParams.z * vec2(0.006, 0.003);
                float n = noise(uv) * 0.55 + noise(uv * 2.3 + 5.1) * 0.3 + noise(uv * 5.1 + 1.7) * 0.15;
                float edge = 1.0 - clouds;
                float c = smoothstep(edge - 0.2, edge + 0.25, n) * smoothstep(0.0, 0.2, h);
                vec3 cc = uCloudColor * (0.8 + 0.25 * n) + uSunColor.rgb * uSunColor.a * pow(max(sd, 0.0), 12.0) * 0.3;
                col = mix(col, cc, c * (0.65 + 0.35 * clouds));
            }
            // A thick fog hides the sky too, most at the horizon, so the world does not end at a clear edge.
            col = mix(col, uFog.rgb, uFog.a * mix(1.0, 0.6, smoothstep(0.0, 0.6, h)));
            col += vec3(0.9, 0.92, 1.0) * uSkyParams.w;
            fragColor = vec4(col, 1.0);
        }
        """;

    readonly uint _id, _vao, _vbo;
    readonly int _lInv, _lCam, _lZen, _lHor, _lSun, _lMoon, _lSunCol, _lCloud, _lParams, _lFog;

    public SkyPainter()
    {
        _id = LitShader.Program(Vs, Fs);
        if (_id == 0) throw new InvalidOperationException("the sky shader did not link (see the GL log above)");
        _lInv = LitShader.Loc(_id, "uInvViewProj"); _lCam = LitShader.Loc(_id, "uCamPos");
        _lZen = LitShader.Loc(_id, "uZenith"); _lHor = LitShader.Loc(_id, "uHorizon");
        _lSun = LitShader.Loc(_id, "uToSun"); _lMoon = LitShader.Loc(_id, "uToMoon");
        _lSunCol = LitShader.Loc(_id, "uSunColor"); _lCloud = LitShader.Loc(_id, "uCloudColor");
        _lParams = LitShader.Loc(_id, "uSkyParams");
        _lFog = LitShader.Loc(_id, "uFog");
        _vao = Rlgl.LoadVertexArray();
        // The vertex array must be bound first, because it records the attribute layout together
        // with the buffer bound when the pointer is set.
        Gl.BindVertexArray(_vao);
        // One triangle that covers the whole screen.
        var tri = stackalloc float[] { -1, -1, 0, 3, -1, 0, -1, 3, 0 };
        // The long edge runs from (3,-1) to (-1,3) through the screen corner (1,1), so the whole
        // square is covered without a diagonal seam. The upload copies the 36 bytes, so the stack
        // memory need not outlive the constructor.
        _vbo = Rlgl.LoadVertexBuffer(tri, 9 * sizeof(float), false);
        Gl.VertexAttribPointer(0, 3, 12, 0);
        Gl.EnableVertexAttribArray(0);
        Gl.BindVertexArray(0);
    }

    /// <summary>Draws the sky with the depth test on and depth writes off; the caller restores its own state.</summary>
    public void Draw(RenderSettings settings, in Matrix4x4 viewProj, Vector3 camPos)
    {
        var sky = settings.Sky;
        // A matrix that cannot be inverted gives no view directions; leaving here skips the sky
        // for this frame before any GL state has changed.
        if (!Matrix4x4.Invert(viewProj, out var inv)) return;
        Rlgl.EnableShader(_id);
        // System.Numerics multiplies row vectors and the shader column vectors, hence the
        // transpose.
        Rlgl.SetUniformMatrix(_lInv, Matrix4x4.Transpose(inv));
        V3(_lCam, camPos);
        var z = sky.Zenith; V3(_lZen, new Vector3(z.X, z.Y, z.Z));
        var hz = sky.Horizon; V3(_lHor, new Vector3(hz.X, hz.Y, hz.Z));
        V3(_lSun, sky.ToSun); V3(_lMoon, sky.ToMoon);
        // Alpha travels with the sun's colour because the shader uses it as strength: at 0 the
        // disc, the glow and the sun's tint on the clouds all vanish.
        var sc = sky.SunColor; Rlgl.SetUniform(_lSunCol, &sc, (int)ShaderUniformDataType.Vec4, 1);
        var cc = sky.CloudColor; V3(_lCloud, new Vector3(cc.X, cc.Y, cc.Z));
        var p = new Vector4(sky.Stars, sky.Clouds, sky.CloudTime, settings.Flash * 0.35f);
        Rlgl.SetUniform(_lParams, &p, (int)ShaderUniformDataType.Vec4, 1);
        // How much a density fog covers at 200 m; the linear haze's fade is already the sky's own horizon.
        float fogAmount = 0f;
        if (settings.FogEnabled && settings.FogMode != FogMode.Linear)
        {
            // With density 0.0025, k is 0.5: exponential fog covers 1 - exp(-0.5), about 0.39, and
            // the squared kind 1 - exp(-0.25), about 0.22.
            float k = settings.FogDensity * 200f;
            fogAmount = 1f - MathF.Exp(settings.FogMode == FogMode.Exponential ? -k : -k * k);
        }
        var fc = settings.FogColor;
        // The factor 0.9 lets a tenth of the sky show at the horizon even in the densest fog;
        // higher up the shader lowers the share further, to 0.54 at most.
        var fog = new Vector4(fc.X, fc.Y, fc.Z, Mathx.Clamp01(fogAmount) * 0.9f);
        Rlgl.SetUniform(_lFog, &fog, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        // Depth is tested but not written, so things drawn later still compare against the solid
        // world and not against the sky.
        Rlgl.DisableDepthMask();
        Gl.BindVertexArray(_vao);
        Gl.DrawArrays(3);
        Gl.BindVertexArray(0);
        // The mask is turned back on here because a depth clear obeys it too; culling, blending
        // and the bound shader stay as the sky left them.
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Uniforms go to the program in use, so this works only after EnableShader; v is a by-value
    /// copy on the stack, so its address needs no pinning.
    /// </summary>
    static void V3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        Rlgl.UnloadShaderProgram(_id);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexArray(_vao);
    }
}
