using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// A railway level crossing with its own train. The start zones ("caleferata") and the two stop zones are children
/// of the crossing's object; the crossing's own trigger lies on the track.
/// </summary>
public class CaleFerata : Behaviour
{
    public bool simple;
    public AudioSource? bell;
    public AudioSource? train_sound;
    public Collider? dont_cross0;
    public Collider? dont_cross1;
    public Barrier? bariera0;
    public Barrier? bariera1;
    public Entity? train;
    public bool already_done;
    public Transform? target_train_pos;
    public Entity? halo_0;
    public Entity? halo_1;
    public float last_update;
    public bool train_go;
    public bool traffic_go = true;
}
