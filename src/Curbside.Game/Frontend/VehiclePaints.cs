using System.Numerics;

namespace Curbside.Game.Frontend;

/// <summary>The garage's paint colour table: paint id to an opaque colour.</summary>
public static class VehiclePaints
{
    static readonly string[] Hex =
    {
        "FFFFFF", "050505", "858585", "F51D1D", "9E3333",
        "73240E", "F2AA0F", "F2EE0F", "95A377", "A6F20C",
        "0CF2B1", "62E2F0", "415CF2", "8541F2", "E941F2",
    };

    /// <summary>Number of paints in the table (ids 0 to Count - 1).</summary>
    public static int Count => Hex.Length;

    public static bool IsValid(int id) => (uint)id < (uint)Hex.Length;

    /// <summary>The colour of paint <paramref name="id"/>; any id outside the table is white.</summary>
    public static Vector4 GetColorByID(int id) => IsValid(id) ? HexToColor(Hex[id]) : Vector4.One;

    /// <summary>
    /// Six hexadecimal digits (either case) as an opaque colour. A string that is too short or holds a non-hex
    /// digit gives white rather than throwing: table entries and stored values must never stop the garage.
    /// </summary>
    public static Vector4 HexToColor(string? hex)
    {
        if (hex == null || hex.Length < 6) return Vector4.One;
        int r = Byte(hex, 0), g = Byte(hex, 2), b = Byte(hex, 4);
        if (r < 0 || g < 0 || b < 0) return Vector4.One;
        return new Vector4(r / 255f, g / 255f, b / 255f, 1f);
    }

    static int Byte(string s, int at)
    {
        int hi = Digit(s[at]), lo = Digit(s[at + 1]);
        return hi < 0 || lo < 0 ? -1 : hi * 16 + lo;
    }

    static int Digit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
