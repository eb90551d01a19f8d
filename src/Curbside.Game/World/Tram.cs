using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A tram placed in the map that drives round its own loop of waypoints.</summary>
public class Tram : Behaviour
{
    public Transform? CoG;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int currentWaypoint;
    public float inputSteer;
    public float inputTorque;
    public float maxSpeed_toSet = 5f;
    public bool obstacle;
    public int myLayerMask;
    public Transform? ray_F;
    public bool avoidObs;
    public bool go;
    public float lastTime;
    public SemaforPart? semafor;
    public float last_update_init;
    public Entity? far;
    public Entity? poz_spate0;
    public Entity? poz_spate1;
}
