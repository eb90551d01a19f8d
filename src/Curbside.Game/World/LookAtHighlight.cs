using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Highlights the object under the mouse pointer by moving it to the highlight layer; the last one goes
/// back to the layer it had before.</summary>
public class LookAtHighlight : Behaviour, ITick
{
    public Camera? mainCamera;
    public Entity? lastLookedAt;
    int _lastLayer;

    protected override void Created() => mainCamera ??= Camera.Main;

    public void Tick()
    {
        if (lastLookedAt != null)
        {
            if (lastLookedAt.Exists) lastLookedAt.Layer = _lastLayer;
            lastLookedAt = null;
        }
        var cam = mainCamera ?? Camera.Main;
        if (cam == null) return;
        var (origin, dir) = cam.ScreenRay(Input.MousePosition, new System.Numerics.Vector2(Screen.Width, Screen.Height));
        if (!Physics.Raycast(origin, dir, out var hit)) return;
        var e = hit.Collider.Entity;
        _lastLayer = e.Layer;
        e.Layer = Layers.TransparentFX;
        lastLookedAt = e;
    }
}
