using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// A railway level crossing with its own train. The start zones ("caleferata") and the two stop zones are children
/// of the crossing's object; the crossing's own trigger lies on the track. It sleeps until the player drives into a
/// start zone, then runs once: barriers down and traffic held until the train reaches the crossing, the train gone
/// once it has passed. A simple crossing only runs its train, faster.
/// </summary>
public class CaleFerata : Behaviour, ILateTick, ITriggerHandler
{
    public const float TrainSpeed = 10f, SimpleTrainSpeed = 25f;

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

    protected override void Begin()
    {
        if (simple) return;
        bariera0?.Open();
        bariera1?.Open();
        halo_0?.SetActive(false);
        halo_1?.SetActive(false);
    }

    /// <summary>Starts the crossing; only the first call in a scene does anything.</summary>
    public void Initiate()
    {
        if (already_done) return;
        already_done = true;
        if (!simple)
        {
            bariera0?.Close();
            bariera1?.Close();
            TagStops(CollisionTags.RailwayStop);
            traffic_go = false;
            bell?.Play();
        }
        train_go = true;
        train_sound?.Play();
    }

    public void LateTick()
    {
        if (DrivePause.On || !train_go) return;
        float now = Time.Now;
        if (!simple)
        {
            // one blink a second, dark for the first half
            float t = now - last_update;
            if (t > 0.5f && t < 1f) Halos(true);
            else if (t > 1f) { Halos(false); last_update = now; }
        }
        if (train == null || target_train_pos == null || !train.Exists) return;
        var tt = train.Transform;
        var to = target_train_pos.Position;
        var d = to - tt.Position;
        float left = d.Length();
        float step = (simple ? SimpleTrainSpeed : TrainSpeed) * Time.Delta;
        tt.Position = left <= step ? to : tt.Position + d * (step / left);
    }

    public void TriggerEnter(Collider other)
    {
        if (other.Entity.Tag != CollisionTags.Train) return;
        traffic_go = true;
        if (simple) return;
        bariera0?.Open();
        bariera1?.Open();
        TagStops(CollisionTags.None);
        bell?.Stop();
    }

    public void TriggerExit(Collider other)
    {
        if (other.Entity.Tag != CollisionTags.Train) return;
        train_go = false;
        train_sound?.Stop();
        if (train != null) Entity.Destroy(train);
        train = null;
    }

    void TagStops(string tag)
    {
        if (dont_cross0 != null) dont_cross0.Entity.Tag = tag;
        if (dont_cross1 != null) dont_cross1.Entity.Tag = tag;
    }

    void Halos(bool on)
    {
        halo_0?.SetActive(on);
        halo_1?.SetActive(on);
    }
}
