using System.Numerics;

namespace Curbside.Engine;

/// <summary>A light source; direction is the entity's forward. The host lights with the sun and the lamps nearest the camera.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Vector4 Color { get; set; } = Colors.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach in metres of point, spot and projector lights (the projector's far clip).</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle in degrees of spot and projector lights.</summary>
    public float SpotAngle { get; set; } = 45f;
    /// <summary>Layers this light leaves unlit (bit per layer).</summary>
    public int IgnoreLayers { get; set; }
    /// <summary>Always among the lamps a frame is lit with, ahead of nearer ones (the player's headlight beam).</summary>
    public bool Pinned { get; set; }

    public Vector3 Direction => Transform.Forward;

    // Its place in the world's light set is counted in already (by its creation or by its pool copy's reserve).
    internal bool RoomKept;
    // The room was made by its own created call (not by a pool), so it is handed back when the lamp goes.
    bool _ownRoom;

    protected internal override void Created()
    {
        // a lamp that starts off (a signal head's, a blinker's) is switched on mid-drive: make its room now
        if (RoomKept) return;
        RoomKept = true;
        if (!IsEnabled) { Owner?.Render.Lights.Reserve(1); _ownRoom = true; }
    }

    protected internal override void Destroyed()
    {
        if (_ownRoom) Owner?.Render.Lights.Release(1);
        _ownRoom = false;
    }

    protected internal override void Cloned(Component original) { RoomKept = false; _ownRoom = false; }

    protected internal override void Enabled() => Owner?.Render.Lights.Add(this);
    protected internal override void Disabled() => Owner?.Render.Lights.Remove(this);

    /// <summary>Whether this light reaches an object on the given layer.</summary>
    public bool Lights(int layer) => (IgnoreLayers & (1 << layer)) == 0;
}
