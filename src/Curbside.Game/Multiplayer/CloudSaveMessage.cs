using System.Text;
using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Multiplayer;

/// <summary>The player's progress as one record for a saved-game slot: experience, money, level and owned cars.</summary>
public sealed class CloudSaveMessage : IWireRecord<CloudSaveMessage>
{
    /// <summary>Vehicles 0 to 14 of category 0 are the ones the record lists.</summary>
    public const int OwnedCarCount = 15;
    const int Fixed = 12;

    public int xp;
    public int coins;
    public int level;
    /// <summary>Each listed vehicle's purchase flag in decimal followed by a comma.</summary>
    public string? owned_cars;

    /// <summary>The record of what is stored now.</summary>
    public static CloudSaveMessage FromSavedState()
    {
        var sb = new StringBuilder(OwnedCarCount * 2);
        for (int i = 0; i < OwnedCarCount; i++) sb.Append(Level.GetPurchasedVehicle(i, 0)).Append(',');
        return new CloudSaveMessage
        {
            xp = Level.GetTotalXP(),
            coins = Level.GetMoney(),
            level = Level.GetLevel(),
            owned_cars = sb.ToString(),
        };
    }

    public int Size => Fixed + ByteWriter.TextSize(Cars());

    public byte[] Serialize() => WireRecord.ToBytes(this, Size);

    public int Write(Span<byte> dest)
    {
        var w = new ByteWriter(dest);
        w.Int32(xp);
        w.Int32(coins);
        w.Int32(level);
        w.Text(Cars());
        return w.Written;
    }

    public static CloudSaveMessage? Deserialize(byte[]? bytes)
        => WireRecord.FromBytes<CloudSaveMessage>(bytes);

    public static bool TryRead(ReadOnlySpan<byte> bytes, CloudSaveMessage into)
    {
        var r = new ByteReader(bytes);
        if (!r.Int32(out int xp) || !r.Int32(out int coins) || !r.Int32(out int level)) return false;
        if (!r.Text(out string cars, into.owned_cars) || !r.AtEnd) return false;
        into.xp = xp;
        into.coins = coins;
        into.level = level;
        into.owned_cars = cars;
        return true;
    }

    string Cars() => owned_cars ?? throw new InvalidOperationException("a saved-game record cannot be written without its owned cars");
}
