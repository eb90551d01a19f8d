/*
 * Draws one render target into another through a fragment shader, to copy, mask, blur or combine
 * pictures. Run takes the effect's number as an index into Bodies, has ShaderFor compile that
 * entry on first use, sets the uniforms and draws the source over the whole destination. Shaders
 * and their uniform locations stay in arrays under the same index until Dispose, while the
 * targets' textures come from the shared TextureCache. GL calls need the thread that owns the
 * context.
 */
using System.Numerics;
using Curbside.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Curbside.Desktop;

/// <summary>The host side of <see cref="ImageEffects"/>: one small shader per pass, drawn as a full-target quad.</summary>
internal sealed unsafe class ImagePasses : IDisposable
{
    // raylib's default vertex stage feeds fragTexCoord and fragColor.
    const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D uSecond;
        uniform vec4 uParam;
        uniform vec4 uColor;
        uniform vec2 uTexel;
        out vec4 finalColor;
        """;

    /// <summary>
    /// The order must match ImageEffect's numeric values. Both blurs use weights that sum to 1 (0.4
    /// + 2 × 0.2 + 2 × 0.1), so a flat area keeps its brightness.
    /// </summary>
    static readonly string[] Bodies =
    {
        "void main() { finalColor = texture(texture0, fragTexCoord); }",
        """
        void main() {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = distance(c.rgb, uParam.rgb) < 0.1 ? vec4(0.0) : vec4(uColor.rgb, 1.0);
        }
        """,
        """
        void main() {
            vec2 d = vec2(uTexel.x * uParam.x, 0.0);
            finalColor = texture(texture0, fragTexCoord) * 0.4 + (texture(texture0, fragTexCoord + d) + texture(texture0, fragTexCoord - d)) * 0.2
                       + (texture(texture0, fragTexCoord + 2.0 * d) + texture(texture0, fragTexCoord - 2.0 * d)) * 0.1;
        }
        """,
        """
        void main() {
            vec2 d = vec2(0.0, uTexel.y * uParam.x);
            finalColor = texture(texture0, fragTexCoord) * 0.4 + (texture(texture0, fragTexCoord + d) + texture(texture0, fragTexCoord - d)) * 0.2
                       + (texture(texture0, fragTexCoord + 2.0 * d) + texture(texture0, fragTexCoord - 2.0 * d)) * 0.1;
        }
        """,
        """
        void main() {
            float solid = texture(texture0, fragTexCoord).a;
            float blurred = texture(uSecond, fragTexCoord).a;
            float a = uParam.y > 0.5 ? max(blurred, solid) : max(blurred - solid, 0.0);
            finalColor = vec4(uColor.rgb, clamp(a * max(uParam.x, 0.0) * 2.0, 0.0, 1.0) * uColor.a);
        }
        """,
    };

    readonly TextureCache _textures;
    /// <summary>
    /// An Id of 0 marks a shader not yet compiled.
    /// </summary>
    readonly Shader[] _shaders = new Shader[Bodies.Length];
    readonly int[,] _locs = new int[Bodies.Length, 4];

    public ImagePasses(TextureCache textures) { _textures = textures; }

    /// <summary>Compiles a pass's shader when it first runs: each is about a megabyte of driver memory under
    /// software GL, and most drives never run one.</summary>
    Shader ShaderFor(int i)
    {
        if (_shaders[i].Id != 0) return _shaders[i];
        // The C side reads up to a zero byte, which GetBytes would not add by itself.
        var fs = System.Text.Encoding.UTF8.GetBytes(Head + Bodies[i] + "\0");
        fixed (byte* p = fs) _shaders[i] = Raylib.LoadShaderFromMemory(null, (sbyte*)p);
        // Run reads these columns by number. A uniform the body does not use gets -1, as uSecond
        // does in all but the last.
        _locs[i, 0] = Raylib.GetShaderLocation(_shaders[i], "uParam");
        _locs[i, 1] = Raylib.GetShaderLocation(_shaders[i], "uColor");
        _locs[i, 2] = Raylib.GetShaderLocation(_shaders[i], "uTexel");
        _locs[i, 3] = Raylib.GetShaderLocation(_shaders[i], "uSecond");
        return _shaders[i];
    }

    /// <summary>
    /// Source and destination must differ, since GL leaves reading a texture while drawing into it
    /// undefined. EndTextureMode goes back to the default framebuffer, so a caller drawing into
    /// another target must begin it again.
    /// </summary>
    public void Run(RenderTarget source, RenderTarget destination, ImageEffect effect, Vector4 parameter, Vector4 color, RenderTarget? second, int frame)
    {
        int k = (int)effect;
        // The unsigned cast turns a negative number into a huge one, so one comparison rejects
        // both ends and the destination stays untouched.
        if ((uint)k >= (uint)_shaders.Length) return;
        var src = _textures.Target(source, frame);
        var dst = _textures.Target(destination, frame);
        var shader = ShaderFor(k);
        // Draws queued earlier go out now, under the target and shader they were meant for.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(dst);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, _locs[k, 0], parameter, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _locs[k, 1], color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _locs[k, 2], new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
        // raylib forgets extra textures once a batch is drawn, so this is set on each run, before
        // the quad.
        if (second != null && second.IsAlive && _locs[k, 3] >= 0)
            Raylib.SetShaderValueTexture(shader, _locs[k, 3], _textures.Target(second, frame).Texture);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableColorBlend();   // a pass writes its result, alpha included
        // Both targets keep their bottom row first, so the picture is copied as it lies.
        Raylib.DrawTexturePro(src.Texture, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, destination.Width, destination.Height), Vector2.Zero, 0, Color.White);
        // DrawTexturePro only queues the quad; it must be flushed while blending is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        foreach (var s in _shaders) if (s.Id != 0) Raylib.UnloadShader(s);
    }
}
