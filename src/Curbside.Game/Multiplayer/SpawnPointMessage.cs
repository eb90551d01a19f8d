using Curbside.Engine;

namespace Curbside.Game.Multiplayer;

/// <summary>The host's reply to a handshake (51): the spawn slot given to the addressee.</summary>
public sealed class SpawnPointMessage : IWireRecord<SpawnPointMessage>
{
    public const int Number = GameMessage.SpawnPoint;
    public const int Size = 8;

    public int msg_id = Number;
    /// <summary>1, 2, 3 ... in the order the host received handshakes.</summary>
    public int spawn;

    public byte[] Serialize() => WireRecord.ToBytes(this, Size);

    public int Write(Span<byte> dest)
    {
        var w = new ByteWriter(dest);
        w.Int32(msg_id);
        w.Int32(spawn);
        return w.Written;
    }

    public static SpawnPointMessage? Deserialize(byte[]? bytes)
        => WireRecord.FromBytes<SpawnPointMessage>(bytes);

    public static bool TryRead(ReadOnlySpan<byte> bytes, SpawnPointMessage into)
    {
        var r = new ByteReader(bytes);
        if (!r.Int32(out int id) || id != Number || !r.Int32(out int spawn) || !r.AtEnd) return false;
        into.msg_id = id;
        into.spawn = spawn;
        return true;
    }
}
