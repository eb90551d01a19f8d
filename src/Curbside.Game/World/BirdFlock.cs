using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// One flock in flight: it glides off along its heading, climbing and slowly bending its course, while its birds
/// drift apart, bob and flap; once its time is up it folds itself away (inactive) for its spawner to send out again.
/// </summary>
public class BirdFlock : Behaviour, ITick
{
    /// <summary>The birds' bodies, children of the flock.</summary>
    public Transform[] birds = Array.Empty<Transform>();
    /// <summary>Each bird's wing pair, a child of its body; its height scale swings between -1 and 1 to flap.</summary>
    public Transform[] wings = Array.Empty<Transform>();
    /// <summary>Each bird's place in the formation, relative to the flock.</summary>
    public Vector3[] offsets = Array.Empty<Vector3>();
    public float speed = 9f;
    public float climb = 0.5f;
    /// <summary>Wing beats per second.</summary>
    public float flapRate = 3f;
    /// <summary>How fast the formation spreads, as a share of its size per second.</summary>
    public float spread = 0.03f;
    /// <summary>Seconds in flight before the flock is folded away.</summary>
    public float life = 20f;

    float _age;
    float _turn;

    /// <summary>Sends the flock off again from where it stands, bending its course by <paramref name="turn"/> degrees per second.</summary>
    public void Launch(float turn)
    {
        _age = 0f;
        _turn = turn;
        Pose(0f);
    }

    public float Age => _age;

    public void Tick()
    {
        float dt = Time.Delta;
        if (dt <= 0f) return;
        _age += dt;
        if (_age >= life) { Entity.SetActive(false); return; }
        var t = Transform;
        if (_turn != 0f) t.Rotation *= Mathx.Euler(0f, _turn * dt, 0f);
        t.Position += t.Forward * (speed * dt) + new Vector3(0f, climb * dt, 0f);
        Pose(_age);
    }

    void Pose(float age)
    {
        float grow = 1f + spread * age;
        for (int i = 0; i < birds.Length; i++)
        {
            float phase = i * 2.399f;   // golden angle: no two birds in step
            var bob = new Vector3(0f, 0.25f * MathF.Sin(age * 1.7f + phase), 0f);
            birds[i].LocalPosition = offsets[i] * grow + bob;
            if (i < wings.Length)
            {
                var s = wings[i].LocalScale;
                s.Y = MathF.Cos(MathF.Tau * flapRate * age + phase);
                // never quite flat: a zero scale leaves the wings' normals undefined for the lighting
                if (MathF.Abs(s.Y) < 0.05f) s.Y = s.Y < 0f ? -0.05f : 0.05f;
                wings[i].LocalScale = s;
            }
        }
    }
}
