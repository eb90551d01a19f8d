namespace Curbside.Game.Multiplayer;

/// <summary>A message record that encodes itself into a span and reads itself back from exactly its bytes.</summary>
internal interface IWireRecord<TSelf> where TSelf : class, IWireRecord<TSelf>, new()
{
    /// <summary>Encodes into <paramref name="dest"/>; returns the bytes written.</summary>
    int Write(Span<byte> dest);

    /// <summary>Fills <paramref name="into"/> when the bytes hold exactly one record; otherwise leaves it as it was.</summary>
    static abstract bool TryRead(ReadOnlySpan<byte> bytes, TSelf into);
}

/// <summary>The array round trip every message record offers on top of its span encoding.</summary>
internal static class WireRecord
{
    /// <summary>A new array of <paramref name="size"/> bytes holding the record.</summary>
    public static byte[] ToBytes<T>(T record, int size) where T : class, IWireRecord<T>, new()
    {
        var bytes = new byte[size];
        record.Write(bytes);
        return bytes;
    }

    /// <summary>A new record read from the bytes, or null when they are missing or not exactly one record.</summary>
    public static T? FromBytes<T>(byte[]? bytes) where T : class, IWireRecord<T>, new()
    {
        var m = new T();
        return bytes != null && T.TryRead(bytes, m) ? m : null;
    }
}
