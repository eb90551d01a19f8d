using Curbside.Engine;

namespace Curbside.Game.Multiplayer;

/// <summary>
/// The host's weather and hour (54), sent to each joiner with its spawn slot so every car drives under the same
/// sky. A copy that does not know the number ignores it, as it ignores any other.
/// </summary>
public sealed class LobbySettingsMessage : IWireRecord<LobbySettingsMessage>
{
    public const int Number = GameMessage.LobbySettings;
    public const int Size = 12;

    public int msg_id = Number;
    /// <summary>The weather kind: 0 sunny, 1 foggy, 2 rainy, 3 snowy.</summary>
    public int weather;
    /// <summary>12 for day, 1 for night.</summary>
    public int hour;

    public byte[] Serialize() => WireRecord.ToBytes(this, Size);

    public int Write(Span<byte> dest)
    {
        var w = new ByteWriter(dest);
        w.Int32(msg_id);
        w.Int32(weather);
        w.Int32(hour);
        return w.Written;
    }

    public static LobbySettingsMessage? Deserialize(byte[]? bytes)
        => WireRecord.FromBytes<LobbySettingsMessage>(bytes);

    /// <summary>Refuses a weather kind the game does not have and an hour off the clock.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, LobbySettingsMessage into)
    {
        var r = new ByteReader(bytes);
        if (!r.Int32(out int id) || id != Number || !r.Int32(out int weather) || !r.Int32(out int hour) || !r.AtEnd) return false;
        if (weather < 0 || weather > 3 || hour < 0 || hour > 24) return false;
        into.msg_id = id;
        into.weather = weather;
        into.hour = hour;
        return true;
    }
}
