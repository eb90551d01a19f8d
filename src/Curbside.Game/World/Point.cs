using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A trigger point (a fuel station's "point_gas") with a spinning marker that can be hidden.</summary>
public class Point : Behaviour, ILateTick
{
    public Entity? to_hide;
    public Transform? rotable;
    public float last_update;
    public bool unhide;

    public void LateTick()
    {
        // one degree a frame, as the marker always turned
        if (rotable != null && rotable.Entity.ActiveInHierarchy)
            rotable.Euler = new System.Numerics.Vector3(0, rotable.Euler.Y + 1f, 0);
        if (unhide && Time.Now - last_update > 3f)
        {
            to_hide?.SetActive(true);
            unhide = false;
        }
    }

    public void Hide() => to_hide?.SetActive(false);

    /// <summary>Shows the marker again 3 s from now.</summary>
    public void Unhide()
    {
        unhide = true;
        last_update = Time.Now;
    }
}
