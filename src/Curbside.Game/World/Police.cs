using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A scripted policeman (trigger "police_trigger") who walks to a vehicle and checks it.</summary>
public class Police : Behaviour, ILateTick
{
    public Animation? anim;
    public PathMover? path_follow;
    public Transform? last_point;
    public Entity? policeman;
    public bool done_once;

    protected override void Begin()
    {
        anim?.Play("anim_stop");
        SetRagdoll(false);
    }

    public void LateTick()
    {
        if (done_once || path_follow == null || last_point == null) return;
        if (System.Numerics.Vector3.Distance(path_follow.Transform.Position, last_point.Position) < 0.1f)
        {
            anim?.CrossFade("checking");
            done_once = true;
        }
    }

    /// <summary>Sends him to <paramref name="target"/>: the path ends there.</summary>
    public void MoveToVehicle(Transform target)
    {
        if (last_point != null) last_point.Position = target.Position;
        anim?.CrossFade("Take 001");
        path_follow?.StartMoving();
    }

    public void SetRagdoll(bool on)
    {
        if (policeman != null) Ragdoll.SetKinematic(policeman, !on);
    }
}
