using Curbside.Engine;
using Curbside.Engine.Ui;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The camera pictures on the driving screen. Each rear-view picture shows its rear camera's render texture, and only
/// while that camera is live (the camera rig switches the mirrors with the view); the minimap shows once its camera's
/// target exists.
/// </summary>
public sealed class MirrorViews : Behaviour, ILateTick
{
    public MainGameplay? main;
    public TextureView? left, right, minimap;

    RenderTarget? _minimapTarget;

    public void LateTick()
    {
        var v = main?.vehicle;
        Follow(left, v?.RearCamL);
        Follow(right, v?.RearCamR);
        FollowMinimap();
    }

    void FollowMinimap()
    {
        if (minimap == null) return;
        // Looked up only while missing: the minimap camera may come after the screen.
        if (_minimapTarget == null || !_minimapTarget.IsAlive) _minimapTarget = RenderTarget.Find(minimap.RenderTarget);
        bool live = _minimapTarget != null && _minimapTarget.IsAlive;
        var frame = minimap.Entity.Parent ?? minimap.Entity;
        if (frame.ActiveSelf != live) frame.SetActive(live);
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
