using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.State;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Contacts;

/// <summary>
/// The vehicle rig with a popup queue, a passenger aboard and a known balance, past the first crash gate; crashes
/// and zones are handed to the vehicle's handlers as the physics step would.
/// </summary>
public sealed class ContactRig : IDisposable
{
    public readonly VehicleRig Rig;
    public readonly Popup Popup;
    public const int StartMoney = 1000;

    public ContactRig(bool passengerAboard = true)
    {
        Rig = new VehicleRig();
        Level.freeride = 0;
        Level.multiplayer = 0;
        Level.SetMoney(StartMoney);
        Popup = new Entity("popup").Add<Popup>();
        Rig.Host.Runtime.Scenes.Loaded[0].Add(Popup.Entity);
        Main.popup = Popup;
        Main.passenger_onboard = passengerAboard;
        Main.mood_pass_value = 1f;
        // Past the gate that the vehicle's first frame opened.
        Rig.Seconds(2.2f);
    }

    public Vehicle Vehicle => Rig.Vehicle;
    public MainGameplay Main => Rig.Main;
    public int MoneyLost => StartMoney - Level.GetMoney();
    public int PopupsQueued => Popup.popups_stack.Count;

    /// <summary>Something to hit, with the tag and layer it carries in the map.</summary>
    public Entity Thing(string tag, int layer, string name = "thing")
    {
        var e = new Entity(name) { Tag = tag, Layer = layer };
        Rig.Host.Runtime.Scenes.Loaded[0].Add(e);
        return e;
    }

    public bool Crash(Entity hit, params Vector3[] points)
    {
        var cps = new ContactPoint[points.Length];
        for (int i = 0; i < points.Length; i++) cps[i] = new ContactPoint { Point = points[i], Normal = -Vector3.UnitZ };
        return Vehicle.Crash(hit, hit.Tag, hit.Layer, cps);
    }

    /// <summary>A trigger zone with the tag, under an optional parent.</summary>
    public Collider Zone(string tag, Entity? parent = null)
    {
        var e = new Entity("zone") { Tag = tag };
        var c = e.Add(new BoxCollider { IsTrigger = true });
        if (parent != null) e.Transform.SetParent(parent.Transform, false);
        else Rig.Host.Runtime.Scenes.Loaded[0].Add(e);
        return c;
    }

    public void Dispose()
    {
        Level.freeride = 0;
        Level.multiplayer = 0;
        Rig.Dispose();
    }
}
