using Curbside.Engine;

namespace Curbside.Game.Multiplayer;

/// <summary>
/// A vehicle's state change (53): the item that changed carries its code, every other lamp item
/// <see cref="Unchanged"/>, and money always the sender's balance.
/// </summary>
public sealed class VehicleStatsGPGS : IWireRecord<VehicleStatsGPGS>
{
    public const int Number = GameMessage.VehicleStats;
    public const int Size = 28;
    /// <summary>"Not reported" in every lamp and horn field.</summary>
    public const int Unchanged = -50;

    public int msg_id = Number;
    /// <summary>1 sounding, 0 silent.</summary>
    public int horn;
    /// <summary>-1 left, 0 off, 1 right, 10 hazards on, 20 hazards off.</summary>
    public int blinkers;
    /// <summary>0 off, 1 low beam, 2 high beam.</summary>
    public int headlights;
    public int stoplights;
    /// <summary>Reversing lamps: 1 on, 0 off.</summary>
    public int rearlights;
    public int money;

    public byte[] Serialize() => WireRecord.ToBytes(this, Size);

    public int Write(Span<byte> dest)
    {
        var w = new ByteWriter(dest);
        w.Int32(msg_id);
        w.Int32(horn);
        w.Int32(blinkers);
        w.Int32(headlights);
        w.Int32(stoplights);
        w.Int32(rearlights);
        w.Int32(money);
        return w.Written;
    }

    public static VehicleStatsGPGS? Deserialize(byte[]? bytes)
        => WireRecord.FromBytes<VehicleStatsGPGS>(bytes);

    public static bool TryRead(ReadOnlySpan<byte> bytes, VehicleStatsGPGS into)
    {
        var r = new ByteReader(bytes);
        if (!r.Int32(out int id) || id != Number) return false;
        if (!r.Int32(out int horn) || !r.Int32(out int blinkers) || !r.Int32(out int head)) return false;
        if (!r.Int32(out int stop) || !r.Int32(out int rear) || !r.Int32(out int money) || !r.AtEnd) return false;
        into.msg_id = id;
        into.horn = horn;
        into.blinkers = blinkers;
        into.headlights = head;
        into.stoplights = stop;
        into.rearlights = rear;
        into.money = money;
        return true;
    }
}
