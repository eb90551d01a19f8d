/*
 * Holds the city's materials as static fields, created once when the class is first used and
 * shared by whatever refers to them, so changing a property on one changes it for all its users.
 * The lamp colours come in On and Off pairs: a lamp switches by swapping one material for the
 * other, not by editing a colour.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Content.City;

/// <summary>The few shared materials of the city: merged geometry takes its colour from the vertices.</summary>
public static class CityMaterials
{
    public static readonly Material Static = new("city_static", Colors.White) { VertexColors = true };
    public static readonly Material Border = new("city_border", new Vector4(0.62f, 0.6f, 0.56f, 1));
    public static readonly Material Minimap = new("city_minimap", Colors.White) { VertexColors = true, Unlit = true };
    public static readonly Material Halo = new("city_halo", new Vector4(1f, 0.9f, 0.65f, 1)) { Unlit = true, Emission = new Vector4(1f, 0.85f, 0.55f, 1) };
    /// <summary>
    /// White entries leave the hue to the vertices. This grey one also reads them, so a single
    /// unlit material serves red, yellow and green lenses.
    /// </summary>
    public static readonly Material LensOff = new("city_lens_off", new Vector4(0.2f, 0.2f, 0.2f, 1)) { VertexColors = true };
    public static readonly Material RedOn = Lit("city_red_on", new Vector4(1f, 0.12f, 0.08f, 1));
    public static readonly Material YellowOn = Lit("city_yellow_on", new Vector4(1f, 0.75f, 0.1f, 1));
    public static readonly Material GreenOn = Lit("city_green_on", new Vector4(0.15f, 1f, 0.35f, 1));
    public static readonly Material RedOff = Dark("city_red_off", new Vector4(0.3f, 0.05f, 0.04f, 1));
    public static readonly Material YellowOff = Dark("city_yellow_off", new Vector4(0.3f, 0.24f, 0.05f, 1));
    public static readonly Material GreenOff = Dark("city_green_off", new Vector4(0.04f, 0.28f, 0.1f, 1));
    public static readonly Material FinishGlow = new("city_finish", new Vector4(1f, 0.85f, 0.2f, 0.45f))
    {
        Transparent = true, Unlit = true, DoubleSided = true, Emission = new Vector4(1f, 0.8f, 0.2f, 1),
    };

    /// <summary>
    /// The colour is reused as emission, so the lamp's glow and its face cannot drift apart.
    /// </summary>
    static Material Lit(string name, Vector4 c) => new(name, c) { Unlit = true, Emission = c };
    static Material Dark(string name, Vector4 c) => new(name, c);
}
