using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>
/// The interior view. For now it sits on the driver's eye point and looks straight ahead with the vehicle; looking
/// around by drag and stick is not built yet.
/// </summary>
public sealed class CamTouchInt : Behaviour, ILateTick
{
    public Transform? target;
    public MainGameplay? main;

    public void LateTick()
    {
        if (target == null || !target.Entity.Exists || MainGameplay.paused) return;
        Transform.Rotation = target.Rotation;
        Transform.Position = target.Position;
    }
}
