using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Controls;

/// <summary>
/// A soft outline round the objects of chosen layers: an outline camera draws only those layers over magenta, the
/// shapes are recoloured, blurred in a few passes, and the blur less the solid shapes is laid over the whole screen.
/// The two materials carry the passes' settings under the names the passes read.
/// </summary>
public sealed class ScreenSpaceOutline : Behaviour, ILateTick, IGuiDraw
{
    public bool solidOutline = false;
    public float outlineStrength = 1f;
    public int outlineLayer;
    public Vector4 m_outlineColor = new(1f, 0.85f, 0.2f, 1f);
    public int downsampleAmount = 2;
    public float outlineSize = 1.5f;
    public int outlineIterations = 2;
    public float outlineUpscale = 1f;
    public Camera? mainCamera;
    public Camera? m_camera;
    public RenderTarget? renTexInput, renTexRecolor, renTexDownsample, renTexBlur1, renTexOut;
    /// <summary>"_Parameter": blur offsets (x each way, y the other way).</summary>
    public Material? blurMaterial;
    /// <summary>"_OutlineCol", "_GradientStrengthModifier", "_Solid"; the blurred shapes go with it as "_BlurTex".</summary>
    public Material? outlineMaterial;

    /// <summary>The colour the outline camera clears to: whatever is not it is an outlined shape.</summary>
    public static readonly Vector4 KeyColor = new(1f, 0f, 1f, 1f);

    /// <summary>The blurred shapes the composite pass reads ("_BlurTex").</summary>
    RenderTarget? _blurTex;

    protected override void Created()
    {
        mainCamera ??= Camera.Main;
        blurMaterial ??= new Material("outline_blur", Colors.White);
        outlineMaterial ??= new Material("outline", Colors.White);
        Init();
    }

    protected override void Destroyed()
    {
        renTexInput?.Release(); renTexRecolor?.Release(); renTexDownsample?.Release(); renTexBlur1?.Release(); renTexOut?.Release();
    }

    public void Init()
    {
        UpdateRenderTextureSizes();
        if (m_camera == null) return;
        m_camera.Clear = CameraClear.Color;
        m_camera.Background = KeyColor;
        m_camera.Target = renTexInput;
        m_camera.Fog = false;
        // Drawn once a frame from here, not with the other cameras.
        m_camera.IsEnabled = false;
    }

    /// <summary>Makes the five targets at the screen's size times <see cref="outlineUpscale"/>.</summary>
    public void UpdateRenderTextureSizes()
    {
        var screen = ScreenDimension();
        int w = Math.Clamp((int)MathF.Floor(MathF.Floor(screen.X) * outlineUpscale), 1, 8192);
        int h = Math.Clamp((int)MathF.Floor(MathF.Floor(screen.Y) * outlineUpscale), 1, 8192);
        string id = "outline_" + Entity.Name + "_";
        renTexInput = new RenderTarget(id + "input", w, h);
        renTexRecolor = new RenderTarget(id + "recolor", w, h);
        renTexDownsample = new RenderTarget(id + "downsample", w, h);
        renTexBlur1 = new RenderTarget(id + "blur", w, h);
        renTexOut = new RenderTarget(id + "out", w, h);
    }

    public Vector2 ScreenDimension() => new(Screen.Width, Screen.Height);

    public void LateTick() => RunCalcs();

    public void RunCalcs()
    {
        if (m_camera == null || mainCamera == null || renTexInput == null) return;
        m_camera.CullingMask = outlineLayer;
        outlineMaterial!.SetColor("_OutlineCol", m_outlineColor);
        outlineMaterial.SetFloat("_GradientStrengthModifier", outlineStrength);
        MatchCamera();
        m_camera.RenderOnce();

        float s = 1f / MathF.Pow(2f, downsampleAmount);
        blurMaterial!.SetColor("_Parameter", new Vector4(outlineSize * s, -outlineSize * s, 0, 0));
        Pass(renTexInput, renTexRecolor!, ImageEffect.Recolor, outlineMaterial);
        Pass(renTexRecolor!, renTexDownsample!, ImageEffect.Copy, blurMaterial);
        for (int i = 0; i < outlineIterations; i++)
        {
            blurMaterial.SetColor("_Parameter", new Vector4(i + s * outlineSize, -s * outlineSize - i, 0, 0));
            Pass(renTexDownsample!, renTexBlur1!, ImageEffect.BlurHorizontal, blurMaterial);
            Pass(renTexBlur1!, renTexDownsample!, ImageEffect.BlurVertical, blurMaterial);
        }
        outlineMaterial.SetFloat("_Solid", solidOutline ? 1f : 0f);
        _blurTex = renTexDownsample;
        Pass(renTexRecolor!, renTexOut!, ImageEffect.Composite, outlineMaterial);
    }

    /// <summary>Copies the main camera's pose and lens onto the outline camera.</summary>
    public void MatchCamera()
    {
        if (m_camera == null || mainCamera == null) return;
        m_camera.Transform.SetPositionAndRotation(mainCamera.Transform.Position, mainCamera.Transform.Rotation);
        m_camera.Orthographic = mainCamera.Orthographic;
        m_camera.FieldOfView = mainCamera.FieldOfView;
        m_camera.Far = mainCamera.Far;
        m_camera.Near = mainCamera.Near;
    }

    /// <summary>One image pass with the settings the material carries.</summary>
    void Pass(RenderTarget from, RenderTarget to, ImageEffect effect, Material m)
    {
        switch (effect)
        {
            case ImageEffect.Recolor:
                ImageEffects.Blit(from, to, effect, KeyColor, m.GetColor("_OutlineCol"));
                break;
            case ImageEffect.BlurVertical:
                // The vertical pass takes its offset from the other side of the pair.
                var p = m.GetColor("_Parameter");
                ImageEffects.Blit(from, to, effect, new Vector4(-p.Y, p.X, 0, 0));
                break;
            case ImageEffect.Composite:
                ImageEffects.Blit(from, to, effect, new Vector4(m.GetFloat("_GradientStrengthModifier", 1f), m.GetFloat("_Solid"), 0, 0),
                    m.GetColor("_OutlineCol"), _blurTex);
                break;
            default:
                ImageEffects.Blit(from, to, effect, m.GetColor("_Parameter"));
                break;
        }
    }

    public void DrawGui()
    {
        if (renTexOut == null) return;
        var saved = Gui.Matrix;
        Gui.Matrix = Matrix3x2.Identity;   // pixels, origin top left
        Gui.DrawRenderTexture(new UiRect(0, 0, Screen.Width, Screen.Height), renTexOut);
        Gui.Matrix = saved;
    }
}
