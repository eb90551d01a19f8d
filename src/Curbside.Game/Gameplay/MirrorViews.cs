using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The two rear-view pictures on the driving screen. Each shows its rear camera's render texture, and only while
/// that camera is live (the camera rig switches the mirrors with the view).
/// </summary>
public sealed class MirrorViews : Behaviour, ILateTick
{
    public MainGameplay? main;
    public TextureView? left, right;

    public void LateTick()
    {
        var v = main?.vehicle;
        Follow(left, v?.RearCamL);
        Follow(right, v?.RearCamR);
    }

    static void Follow(TextureView? view, Camera? cam)
    {
        if (view == null) return;
        bool live = cam != null && cam.ActiveAndEnabled && cam.Target != null;
        if (live && !ReferenceEquals(view.RenderTarget, cam!.Target!.Name)) view.RenderTarget = cam.Target.Name;
        var frame = view.Entity.Parent ?? view.Entity;
        if (frame.ActiveSelf != live) frame.SetActive(live);
    }
}
