using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>
/// The paint colour table: paint id to an opaque colour. The garage sells the paints and the drive paints the
/// player's car with the stored one, so both read it from here.
/// </summary>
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

    /// <summary>
    /// Repaints a vehicle panel: every vertex whose colour in <paramref name="factoryColors"/> is the factory paint
    /// takes <paramref name="to"/> (keeping its alpha); trim, glass and lamps keep their own colours. Works in the
    /// mesh's own colour array, so give the renderer its own mesh first.
    /// </summary>
    public static void Repaint(Mesh mesh, Vector4[] factoryColors, Vector4 factory, Vector4 to)
    {
        var colors = mesh.Colors;
        if (colors == null || colors.Length != factoryColors.Length) return;
        for (int i = 0; i < colors.Length; i++)
            if (IsPaint(factoryColors[i], factory)) colors[i] = new Vector4(to.X, to.Y, to.Z, factoryColors[i].W);
        mesh.Colors = colors;   // the host uploads the changed colours
    }

    /// <summary>Whether a vertex colour is the factory paint (the models are built with it exactly).</summary>
    public static bool IsPaint(Vector4 c, Vector4 factory)
        => MathF.Abs(c.X - factory.X) < 0.002f && MathF.Abs(c.Y - factory.Y) < 0.002f && MathF.Abs(c.Z - factory.Z) < 0.002f;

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
