using Curbside.Engine;

namespace Curbside.Game.Multiplayer;

/// <summary>A vehicle's pose (52): world position, Euler angles in degrees and the speed value, about ten times a second.</summary>
public sealed class VehicleHandlerGPGS : IWireRecord<VehicleHandlerGPGS>
{
    public const int Number = GameMessage.VehiclePose;
    public const int Size = 56;

    public int msg_id = Number;
    public double positionX, positionY, positionZ;
    public double rotationX, rotationY, rotationZ;
    /// <summary>The sender's speed value truncated toward zero.</summary>
    public int speed;

    public byte[] Serialize() => WireRecord.ToBytes(this, Size);

    public int Write(Span<byte> dest)
    {
        var w = new ByteWriter(dest);
        w.Int32(msg_id);
        w.Float64(positionX);
        w.Float64(positionY);
        w.Float64(positionZ);
        w.Float64(rotationX);
        w.Float64(rotationY);
        w.Float64(rotationZ);
        w.Int32(speed);
        return w.Written;
    }

    public static VehicleHandlerGPGS? Deserialize(byte[]? bytes)
        => WireRecord.FromBytes<VehicleHandlerGPGS>(bytes);

    /// <summary>Refuses a pose with any infinite or not-a-number value: it would throw the remote car off the map.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, VehicleHandlerGPGS into)
    {
        var r = new ByteReader(bytes);
        if (!r.Int32(out int id) || id != Number) return false;
        if (!Finite(ref r, out double px) || !Finite(ref r, out double py) || !Finite(ref r, out double pz)) return false;
        if (!Finite(ref r, out double rx) || !Finite(ref r, out double ry) || !Finite(ref r, out double rz)) return false;
        if (!r.Int32(out int speed) || !r.AtEnd) return false;
        into.msg_id = id;
        into.positionX = px; into.positionY = py; into.positionZ = pz;
        into.rotationX = rx; into.rotationY = ry; into.rotationZ = rz;
        into.speed = speed;
        return true;
    }

    static bool Finite(ref ByteReader r, out double v) => r.Float64(out v) && double.IsFinite(v);
}
