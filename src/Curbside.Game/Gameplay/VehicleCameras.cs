/*
 * Carries per-vehicle view settings as plain data without logic; the entity and transform
 * references start null, so code reading them must allow for a missing one.
 */
using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>The camera anchors of a vehicle, read by the camera rig.</summary>
public sealed class VehicleCameras : Behaviour
{
    public bool needs_interior_change;
    public bool needs_human_hide;
    public Entity? interiorMesh;
    public Entity? exteriorMesh;
    public Entity? human_mesh;
    public Transform? interiorCamera;
    public Transform? topCamera;
    public Transform? leftCamera;
    public Transform? rightCamera;
    public Transform? upCamera;
    public Transform? CameraLookAtPoint;
    public float viewDistance = 10f;
    public float viewHeight = 20f;
    /// <summary>
    /// Starts below viewDistance (3.8 against 10); no check here keeps that order.
    /// </summary>
    public float viewMinDistance = 3.8f;
}
