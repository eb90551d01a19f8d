using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>
/// The sun's shadow map: a depth texture seen from the sun over a square around the camera, drawn with a
/// depth-only shader over the same instance buffers as the lit pass, and sampled with hardware comparison.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    const string Vs = """
        #version 330
        layout(location = 0) in vec3 aPos;
        layout(location = 6) in vec4 iM0;
        layout(location = 7) in vec4 iM1;
        layout(location = 8) in vec4 iM2;
        layout(location = 9) in vec4 iM3;
        uniform mat4 uViewProj;
        void main() { gl_Position = uViewProj * (mat4(iM0, iM1, iM2, iM3) * vec4(aPos, 1.0)); }
        """;

    const string Fs = """
        #version 330
        void main() { }
        """;

    readonly uint _shader;
    readonly int _lViewProj;
    uint _fbo, _depth;

    public int Size { get; private set; }
    public uint Texture => _depth;
    public uint Shader => _shader;
    public int ViewProjLocation => _lViewProj;

    public ShadowMap()
    {
        _shader = LitShader.Program(Vs, Fs);
        if (_shader == 0) throw new InvalidOperationException("the shadow shader did not link (see the GL log above)");
        _lViewProj = LitShader.Loc(_shader, "uViewProj");
    }

    /// <summary>Makes sure the depth texture has this size; false when the driver refuses one.</summary>
    public bool Ensure(int size)
    {
        size = Math.Clamp(size, 256, 4096);
        if (size == Size && _fbo != 0) return true;
        Release();
        _depth = Rlgl.LoadTextureDepth(size, size, false);
        if (_depth == 0) return false;
        Gl.BindTextureUnit(0, _depth);
        // 16 bits of depth step under a centimetre over the map's 600 m, far finer than the lookup's bias, in half
        // the memory of the driver's default (under software GL the map is the process's own memory)
        Gl.DepthStorage16(size, size);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureMinFilter, (int)Gl.Linear);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureMagFilter, (int)Gl.Linear);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureWrapS, (int)Gl.ClampToEdge);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureWrapT, (int)Gl.ClampToEdge);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureCompareMode, (int)Gl.CompareRefToTexture);
        Gl.TexParameter(Gl.Texture2D, Gl.TextureCompareFunc, (int)Gl.Lequal);
        Gl.BindTextureUnit(0, 0);
        _fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(_fbo);
        Gl.DrawBuffer(Gl.None);
        Gl.ReadBuffer(Gl.None);
        bool ok = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!ok) { Release(); return false; }
        Size = size;
        return true;
    }

    /// <summary>Binds the map as the target and clears it; returns the framebuffer that was bound before.</summary>
    public int Begin()
    {
        int previous = Gl.GetInteger(Gl.DrawFramebufferBinding);
        Gl.BindFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Gl.Clear(Gl.DepthBufferBit);
        return previous;
    }

    /// <summary>
    /// The sun's view and projection over a square of the given half size around a centre, snapped to whole
    /// texels so the shadows' edges do not crawl as the camera moves.
    /// </summary>
    public Matrix4x4 ViewProjection(Vector3 sunDir, Vector3 centre, float half)
    {
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, sunDir, up);
        var c = Vector3.Transform(centre, view);
        float texel = 2 * half / Math.Max(Size, 1);
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        // Eye space looks down -Z: casters up to 300 m toward the sun still land in the map.
        var proj = Matrix4x4.CreateOrthographicOffCenter(c.X - half, c.X + half, c.Y - half, c.Y + half, -c.Z - 300f, -c.Z + 300f);
        return view * proj;
    }

    void Release()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_depth != 0) Rlgl.UnloadTexture(_depth);
        _fbo = 0; _depth = 0; Size = 0;
    }

    public void Dispose()
    {
        Release();
        Rlgl.UnloadShaderProgram(_shader);
    }
}
