using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// Our lit shader: sun, hemisphere ambient, up to eight point, spot and projector lamps, emission, vertex colours and fog, with
/// per-instance transforms so one draw call draws every copy of a mesh.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLamps = 8;
    /// <summary>Most lamps one object is lit by (packed 3 bits each with a 3-bit count into one instance float).</summary>
    public const int MaxLampsPerObject = 6;
    /// <summary>Fewest lamps a lamp-lit variant is compiled for (the rest dark): every draw's lamps share one program.</summary>
    public const int FewestLamps = 6;
    // Vertex attributes: fixed locations shared with the mesh and instance buffers.
    public const uint APos = 0, AUv = 1, ANormal = 2, AColor = 3, AInstance = 6;   // 6..12: 4 model rows, colour, extra, uv
    public const int InstanceVec4s = 7;
    public const int InstanceStride = InstanceVec4s * 16;

    // Software GL shades vertices on one thread and pixels on all of them, so the vertex stage does only what it must.
    const string Vs = """
        layout(location = 0) in vec3 aPos;
        layout(location = 1) in vec2 aUv;
        layout(location = 2) in vec3 aNormal;
        layout(location = 3) in vec4 aColor;
        layout(location = 6) in vec4 iM0;
        layout(location = 7) in vec4 iM1;
        layout(location = 8) in vec4 iM2;
        layout(location = 9) in vec4 iM3;
        layout(location = 10) in vec4 iColor;
        layout(location = 11) in vec4 iExtra;
        layout(location = 12) in vec4 iUv;
        uniform mat4 uViewProj;
        uniform mat4 uShadowVP;
        uniform int uFlags;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        out vec3 vEmission;
        #ifdef SHADOW
        out vec3 vShadow;
        #endif
        #ifdef TEXTURED
        out vec2 vUv;
        #endif
        #ifdef ALPHA_TEST
        out vec2 vQuad;
        #endif
        void main() {
            mat4 model = mat4(iM0, iM1, iM2, iM3);
            vec4 w = model * vec4(aPos, 1.0);
            vWorld = w.xyz;
            // Rotation-and-scale normal matrix without an inverse: M * S^-2.
            mat3 m = mat3(model);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (aNormal / max(s2, vec3(1e-12))));
            vNormal = n;
            vColor = (uFlags & 2) != 0 ? aColor * iColor : iColor;
            vEmission = iExtra.rgb;
        #ifdef SHADOW
            vec4 s = uShadowVP * w; vShadow = s.xyz * 0.5 + 0.5;
        #endif
        #ifdef TEXTURED
            vUv = aUv * iUv.xy + iUv.zw;
        #endif
        #ifdef ALPHA_TEST
            vQuad = aPos.xy * 2.0;
        #endif
            gl_Position = uViewProj * w;
        }
        """;

    // The software rasteriser runs both sides of a branch under a mask and fetches an array element by a computed
    // index lane by lane, so what costs much and a draw does not need (shadows, lighting at all) is left out by
    // compiling a variant without it, and a lamp-lit variant has a fixed number of lamp slots: its loop unrolls to
    // fixed elements. A draw's lamps sit at the front of the lamp arrays, dark ones after them.
    // Wet ground and fog cost a few instructions a pixel and are always there, set by uniforms: every variant is a
    // compiled program the driver holds (about a megabyte), so the same few serve every weather and camera.
    const string Fs = """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in vec3 vEmission;
        #ifdef SHADOW
        in vec3 vShadow;
        uniform sampler2DShadow uShadowMap;
        #endif
        #ifdef ALPHA_TEST
        in vec2 vQuad;
        #endif
        #ifdef TEXTURED
        in vec2 vUv;
        uniform sampler2D uTex;
        #endif
        uniform vec4 uWeather;
        uniform vec3 uCamPos;
        uniform int uFlags;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uSky;
        uniform vec4 uLampPos[8];
        uniform vec4 uLampColor[8];
        uniform vec4 uLampDir[8];
        uniform vec4 uFog;
        uniform vec3 uFogColor;
        out vec4 fragColor;
        // smoothstep over 0..1 of a value already scaled to its edges
        float smooth01(float t) { t = clamp(t, 0.0, 1.0); return t * t * (3.0 - 2.0 * t); }
        void main() {
        #ifdef TEXTURED
            vec4 base = vColor * texture(uTex, vUv);
        #else
            vec4 base = vColor;
        #endif
        #ifdef ALPHA_TEST
            // Round sprites (flakes, puffs) on the unit quad: soft-edged discs rather than squares.
            if ((uFlags & 32) != 0) base.a *= 1.0 - smoothstep(0.45, 1.0, dot(vQuad, vQuad));
            // Only see-through draws drop their clear pixels: solid unlit ones share this program and stay opaque.
            if ((uFlags & 8) != 0 && base.a < 0.01) discard;
        #endif
        #ifdef UNLIT
            vec3 light = vec3(1.0) + vEmission;
        #else
            vec3 n = normalize(gl_FrontFacing ? vNormal : -vNormal);
            float up = n.y * 0.5 + 0.5;
            float sun = max(dot(n, -uSunDir), 0.0);
        #ifdef SHADOW
            vec3 sp = vShadow;
            // Outside the map's square (or past its far end), or where the draw does not reach into it, nothing is shadowed.
            float inside = ((uFlags & 64) != 0 ? 1.0 : 0.0) * step(0.0, sp.x) * step(sp.x, 1.0) * step(0.0, sp.y) * step(sp.y, 1.0) * step(sp.z, 1.0);
            sun *= 1.0 - inside * uWeather.z * (1.0 - texture(uShadowMap, vec3(sp.xy, sp.z - 0.00025)));
        #endif
            vec3 light = mix(uAmbient * 0.55, uAmbient * 0.7 + uSky * 0.3, up) + uSunColor * sun + vEmission + vec3(uWeather.y);
            // Wet level ground: darker, with a sheen of the sky that grows toward grazing angles (dry: no change).
            float wet = uWeather.x * smoothstep(0.75, 0.95, n.y);
            float graze = 1.0 - max(dot(normalize(uCamPos - vWorld), n), 0.0);
            base.rgb = base.rgb * (1.0 - 0.4 * wet) + uSky * (wet * (0.05 + 0.3 * graze * graze * graze));
        #if defined(LAMPS) && LAMPS > 0
            // Every lamp slot lights its lamp by its kind (2 in the colour's w: a beam), so one program serves every
            // mix of beams and lamps. Projected beams are nearly even out to their hard far range, and a road grazed
            // from a low headlight is lit as well as a wall it faces (a cosine would leave the road black); point
            // and spot lamps fall off with distance and the cosine (a point lamp's cone is wider than the sphere).
            // Per lamp the draw passes what it can work out once: 1 / range in the position's w, and in the colour's
            // w the scale of the cone's soft edge, negative for a beam (a division costs the rasteriser per pixel).
            for (int k = 0; k < LAMPS; k++) {
                int i = k;
                vec3 d = uLampPos[i].xyz - vWorld;
                float d2 = dot(d, d);
                float inv = inversesqrt(max(d2, 1e-8));
                vec3 l = d * inv;
                float q = d2 * inv * uLampPos[i].w;
                float ndl = dot(n, l);
                float edge = uLampColor[i].w;
                float cone = smooth01((dot(-l, uLampDir[i].xyz) - uLampDir[i].w) * abs(edge));
                float beam = (1.0 - smooth01((q - 0.7) * (1.0 / 0.3))) * (1.0 - 0.4 * q) * smooth01(ndl * 20.0);
                float fall = max(1.0 - q, 0.0);
                float att = edge < 0.0 ? beam : fall * fall * max(ndl, 0.0);
                light += uLampColor[i].rgb * (att * cone);
            }
        #endif
        #endif
            vec3 rgb = base.rgb * light;
            // Every fog mode in one: the linear ramp and the exponential term, the one not in use set to give 0
            // (no fog: the ramp starts past any distance and the density is 0).
            float fogDist = length(vWorld - uCamPos);
            float fd = uFog.z * fogDist;
            float f = max(clamp((fogDist - uFog.x) / max(uFog.y - uFog.x, 1e-3), 0.0, 1.0), 1.0 - exp(-(uFog.w > 0.5 ? fd * fd : fd)));
            rgb = mix(rgb, uFogColor, f);
            fragColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>Instance flag (in the lamp word) of objects that look up the sun's shadow map.</summary>
    public const int ShadowBit = 1 << 21;
    public const int ShadowUnit = 1;

    /// <summary>What a variant is compiled with: one bit each.</summary>
    public const int VAlphaTest = 1, VTextured = 2, VUnlit = 4, VShadow = 8, VLamps = 16;
    /// <summary>Above the bits: how many lamp slots the draw's program lights.</summary>
    public const int VLampShift = 5;
    public const int Variants = 1 << (VLampShift + 3);

    public readonly uint Id;
    public readonly int Variant;
    public readonly int LShadowVP, LShadowMap, LWeather;
    public readonly int LViewProj, LFlags, LTex, LCamPos, LSunDir, LSunColor, LAmbient, LSky,
        LLampPos, LLampColor, LLampDir, LFog, LFogColor;

    /// <summary>Solid surfaces get no discard, so the rasteriser can reject hidden pixels before shading; plain
    /// surfaces skip the texture fetch (costly in software GL).</summary>
    public LitShader(int variant)
    {
        Variant = variant;
        var head = "#version 330\n";
        if ((variant & VTextured) != 0) head += "#define TEXTURED\n";
        if ((variant & VAlphaTest) != 0) head += "#define ALPHA_TEST\n";
        if ((variant & VUnlit) != 0) head += "#define UNLIT\n";
        if ((variant & VShadow) != 0) head += "#define SHADOW\n";
        if ((variant & VLamps) != 0) head += $"#define LAMPS {(variant >> VLampShift) & 7}\n";
        Id = Program(head + Vs, head + Fs);
        if (Id == 0) throw new InvalidOperationException("the lit shader did not link (see the GL log above)");
        LViewProj = Loc("uViewProj"); LFlags = Loc("uFlags"); LTex = Loc("uTex"); LCamPos = Loc("uCamPos");
        LSunDir = Loc("uSunDir"); LSunColor = Loc("uSunColor"); LAmbient = Loc("uAmbient"); LSky = Loc("uSky");
        LLampPos = Loc("uLampPos"); LLampColor = Loc("uLampColor"); LLampDir = Loc("uLampDir");
        LFog = Loc("uFog"); LFogColor = Loc("uFogColor");
        LShadowVP = Loc("uShadowVP"); LShadowMap = Loc("uShadowMap"); LWeather = Loc("uWeather");
    }

    internal static uint Compile(string code, int type)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(code + "\0");
        fixed (byte* p = bytes)
        {
            uint id = Rlgl.CompileShader((sbyte*)p, type);
            if (id == 0) throw new InvalidOperationException("a lit shader stage did not compile (see the GL log above)");
            return id;
        }
    }

    int Loc(string name) => Loc(Id, name);

    internal static int Loc(uint program, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Rlgl.GetLocationUniform(program, (sbyte*)p);
    }

    /// <summary>Compiles and links a vertex and fragment pair; 0 when it does not link.</summary>
    internal static uint Program(string vs, string fs)
    {
        uint v = Compile(vs, 0x8B31), f;
        try { f = Compile(fs, 0x8B30); }
        catch { Gl.DeleteShader(v); throw; }
        uint program = Rlgl.LoadShaderProgram(v, f);
        // The linked program is all the driver needs: stage objects left attached keep their source and compiled
        // code in memory for as long as the program lives.
        if (program != 0) { Gl.DetachShader(program, v); Gl.DetachShader(program, f); }
        Gl.DeleteShader(v); Gl.DeleteShader(f);
        return program;
    }

    public void Dispose() => Rlgl.UnloadShaderProgram(Id);
}
