using Curbside.Engine;

namespace Curbside.Game.Multiplayer;

/// <summary>The lobby's handshake (50): the sender is ready, with its vehicle and plate; the host also names the map.</summary>
public sealed class InitMessage : IWireRecord<InitMessage>
{
    public const int Number = GameMessage.Init;
    const int Fixed = 20;

    public int msg_id = Number;
    /// <summary>1 when the sender is the host, else 0.</summary>
    public int from_host;
    /// <summary>The host's map index; -1 from anyone else.</summary>
    public int map_id;
    public int veh_cat;
    public int veh_id;
    public string? plate_text;

    /// <summary>Encoded size in bytes.</summary>
    public int Size => Fixed + ByteWriter.TextSize(Plate());

    public byte[] Serialize() => WireRecord.ToBytes(this, Size);

    /// <summary>Encodes into <paramref name="dest"/> (at least <see cref="Size"/> bytes); returns the bytes written.</summary>
    public int Write(Span<byte> dest)
    {
        var w = new ByteWriter(dest);
        w.Int32(msg_id);
        w.Int32(from_host);
        w.Int32(map_id);
        w.Int32(veh_cat);
        w.Int32(veh_id);
        w.Text(Plate());
        return w.Written;
    }

    /// <summary>A new record from <paramref name="bytes"/>, or null when they are not exactly one handshake.</summary>
    public static InitMessage? Deserialize(byte[]? bytes)
        => WireRecord.FromBytes<InitMessage>(bytes);

    /// <summary>
    /// Fills <paramref name="into"/> when <paramref name="bytes"/> hold exactly one handshake; otherwise leaves it
    /// as it was. The plate string already held is kept when the bytes spell it, so a reused record allocates nothing.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, InitMessage into)
    {
        var r = new ByteReader(bytes);
        if (!r.Int32(out int id) || id != Number) return false;
        if (!r.Int32(out int fromHost) || !r.Int32(out int map) || !r.Int32(out int cat) || !r.Int32(out int veh)) return false;
        if (!r.Text(out string plate, into.plate_text) || !r.AtEnd) return false;
        into.msg_id = id;
        into.from_host = fromHost;
        into.map_id = map;
        into.veh_cat = cat;
        into.veh_id = veh;
        into.plate_text = plate;
        return true;
    }

    string Plate() => plate_text ?? throw new InvalidOperationException("a handshake cannot be sent without its plate text");
}
