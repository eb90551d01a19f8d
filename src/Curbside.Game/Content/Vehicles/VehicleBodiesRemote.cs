using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Content.Vehicles;

// Another participant's vehicle: the looks, a solid box to bump into, and a body that only follows its pose.
public static partial class VehicleBodies
{
    /// <summary>The detached tree of a remote vehicle: showroom looks plus a kinematic body and its box.</summary>
    public static Entity BuildRemote(int id, out float roofHeight)
    {
        if (!IsValidId(id)) id = 0;
        var s = Models[id];
        var l = Layout.For(s);
        var root = Build(id, showroom: true);
        float bottom = l.Clear + 0.05f;
        root.Add(new BoxCollider { Size = new Vector3(l.BodyHalf * 2f, l.H - bottom, l.L), Center = new Vector3(0, (l.H + bottom) / 2f, 0) });
        root.Add(new RigidBody { Mass = s.Mass, IsKinematic = true });
        var audio = new Entity("engine_audio", root);
        audio.Add(new AudioSource { Clip = EngineClip, Loop = true, Spatial = true, MinDistance = 3f, Volume = 0.5f });
        root.SetLayerDeep(VehicleLayer);
        roofHeight = l.H;
        return root;
    }
}
