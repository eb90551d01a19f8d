/*
 * Holds the fixed table of pedestrian looks that HumanTemplates turns into figures. HumanTemplates
 * walks the table to register one template per entry and again to fill the pool, using Name as
 * resource suffix and pool key, so names must stay distinct.
 */
using System.Numerics;

namespace Curbside.Game.Content.People;

/// <summary>How one of the seven pedestrians looks: sex, build and the colours of skin, hair and clothes.</summary>
public sealed record HumanLook(
    string Name, int Sex, float Height, float Girth, Vector4 Skin, Vector4 Hair, Vector4 Top, Vector4 Legs, Vector4 Shoes,
    HairStyle Hair2, bool Skirt = false, bool LongSleeves = true);

/// <summary>
/// Each value picks a branch in HumanTemplates.Hair. A value without a branch there would add no
/// geometry, just as Bald does, and Cap uses a fixed red instead of the look's Hair colour.
/// </summary>
public enum HairStyle { Short, Bald, Long, Bun, Cap }

public static class HumanLooks
{
    /// <summary>
    /// Dividing by a float avoids integer truncation: 232 becomes about 0.91, where 232 / 255 would
    /// give 0. Alpha is fixed at 1.
    /// </summary>
    static Vector4 C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    /// <summary>"human1" to "human7": three men, four women, of different builds, skin and clothes.</summary>
    public static readonly HumanLook[] All =
    {
        new("human1", 0, 1.80f, 1.00f, C(232, 190, 160), C(70, 45, 25), C(40, 70, 140), C(45, 45, 55), C(30, 25, 20), HairStyle.Short),
        new("human2", 1, 1.66f, 0.90f, C(245, 205, 180), C(200, 160, 80), C(200, 50, 60), C(30, 40, 80), C(120, 30, 40), HairStyle.Long, Skirt: true, LongSleeves: false),
        new("human3", 0, 1.74f, 1.25f, C(150, 100, 70), C(25, 20, 18), C(225, 225, 215), C(95, 80, 60), C(60, 40, 25), HairStyle.Bald, LongSleeves: false),
        new("human4", 1, 1.72f, 0.95f, C(95, 62, 42), C(20, 15, 12), C(240, 180, 40), C(60, 60, 70), C(240, 240, 240), HairStyle.Bun),
        new("human5", 0, 1.86f, 0.95f, C(205, 150, 110), C(40, 30, 25), C(70, 110, 60), C(70, 80, 105), C(200, 200, 200), HairStyle.Cap, LongSleeves: false),
        new("human6", 1, 1.60f, 1.15f, C(225, 175, 140), C(110, 60, 35), C(120, 70, 150), C(35, 35, 40), C(40, 30, 30), HairStyle.Long, Skirt: true),
        new("human7", 1, 1.69f, 1.00f, C(170, 120, 85), C(45, 30, 20), C(40, 150, 160), C(230, 225, 210), C(150, 90, 50), HairStyle.Short, LongSleeves: false),
    };
}
