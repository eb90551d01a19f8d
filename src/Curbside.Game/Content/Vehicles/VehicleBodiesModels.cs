/*
 * Holds the fixed table of player vehicles and answers the garage's questions about them. A
 * vehicle id is an index into that table, and the lookups share one function that turns an id
 * outside it into entry 0, so a bad id yields the first car instead of an exception. Category and
 * door type are read from the entry, not worked out from the id range: id 3 is a taxi among the
 * cars. The ratio arrays stand above the table because static fields are initialised in textual
 * order; moved below it, they would still be null when the entries are made.
 */
using System.Numerics;

namespace Curbside.Game.Content.Vehicles;

/// <summary>Body style: sets the silhouette and the door, lamp and window layout.</summary>
public enum VehicleKind { Hatchback, Sedan, Taxi, Suv, Sports, Van, Wagon, Pickup, Minivan, Limousine, Bus, Coach, Minibus, Truck, Tractor }

/// <summary>Which wheels the engine turns.</summary>
public enum DriveLayout { Front, Rear, All }

/// <summary>What the garage shows about a vehicle.</summary>
public readonly record struct VehicleTech(string Name, VehicleKind Kind, int Category, int Hp, int Torque, int Weight, string Traction);

public static partial class VehicleBodies
{
    /// <summary>Number of player vehicles (ids 0 .. Count − 1).</summary>
    public const int Count = 23;

    /// <summary>Categories: 0 cars and taxis, 1 buses, 2 trucks (above 0 = heavy vehicle).</summary>
    public const int CategoryCar = 0, CategoryBus = 1, CategoryTruck = 2;

    /// <summary>Door kinds of the passenger door: 0 hinged (opens by negative yaw), 1 sliding, 2 hinged the other way.</summary>
    public const int DoorHinged = 0, DoorSliding = 1, DoorHingedReverse = 2;

    /// <summary>Everything a vehicle is built from. Lengths in metres, mass in kg, power in kW, torque in N m.</summary>
    internal sealed record Model(
        string Name, VehicleKind Kind, int Category,
        float Length, float Width, float Height, float Wheelbase, float WheelRadius, float Clearance,
        Vector4 Paint, Vector4 Accent,
        float Mass, float PowerKw, float TorqueNm, DriveLayout Drive,
        float[] Ratios, float FinalDrive, float IdleRpm, float TorqueRpm, float PowerRpm, float MaxRpm,
        float ShiftUp, float ShiftDown, float AirDrag, float Grip, int Axles = 2);

    /// <summary>
    /// Index 0 is reverse (negative), index 1 is neutral (0) and the forward gears start at index
    /// 2, so this box has five of them. The steps close up towards the top: 3.6 / 2.1 is about
    /// 1.71, while 1.1 / 0.88 is 1.25. Keep this index layout in the other ratio arrays.
    /// </summary>
    static readonly float[] Car5 = { -3.3f, 0f, 3.6f, 2.1f, 1.45f, 1.1f, 0.88f };
    // A torquey engine with a short rev range: long gears.
    static readonly float[] Car5Torque = { -3.4f, 0f, 3.7f, 2.05f, 1.32f, 0.97f, 0.76f };
    /// <summary>
    /// Six forward gears in indexes 2 to 7. The entries that name this array share one instance,
    /// from the sedan to the sports car and the limousine, so changing a ratio here changes them
    /// all; give a model its own array, or adjust its FinalDrive, to tune it alone.
    /// </summary>
    static readonly float[] Car6 = { -3.2f, 0f, 3.5f, 2.2f, 1.55f, 1.2f, 0.97f, 0.8f };
    /// <summary>
    /// The five buses share this box and differ by FinalDrive: the first gear of 6.2 comes to about
    /// 30.4 overall with 4.9, and to about 36.0 with the minibus's 5.8.
    /// </summary>
    static readonly float[] Heavy6 = { -6.0f, 0f, 6.2f, 3.6f, 2.3f, 1.55f, 1.15f, 0.85f };
    // Trucks: 12 forward gears (2..13) so the range box can step 3 → 5 → 7 → 9 → 10 .. 13.
    static readonly float[] Truck12 = { -12.5f, 0f, 14.9f, 11.8f, 9.2f, 7.3f, 5.8f, 4.6f, 3.7f, 2.9f, 2.3f, 1.8f, 1.35f, 1.0f };

    /// <summary>
    /// Scales 8-bit channels to 0..1 with full alpha; 214 becomes about 0.84. Dividing by 255f
    /// keeps the fraction, which an integer division would drop. No gamma step is applied, so the
    /// values stay as written in the table.
    /// </summary>
    static Vector4 C(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    // Ids 0-9 cars, 10-14 buses, 15-18 trucks, 19-22 taxis.
    internal static readonly Model[] Models =
    {
        new("Civetta", VehicleKind.Hatchback, CategoryCar, 4.0f, 1.76f, 1.47f, 2.56f, 0.31f, 0.15f, C(214, 48, 49), C(40, 40, 44),
            1180f, 100f, 290f, DriveLayout.Front, Car5Torque, 3.9f, 800f, 1900f, 3900f, 4800f, 4300f, 1700f, 0.45f, 1.0f),
        new("Ardea", VehicleKind.Sedan, CategoryCar, 4.7f, 1.82f, 1.46f, 2.8f, 0.32f, 0.15f, C(150, 156, 166), C(45, 45, 50),
            1420f, 112f, 250f, DriveLayout.Rear, Car6, 3.7f, 750f, 3000f, 5800f, 6500f, 5800f, 2300f, 0.42f, 1.0f),
        new("Falco GT", VehicleKind.Sports, CategoryCar, 4.45f, 1.9f, 1.24f, 2.6f, 0.33f, 0.11f, C(24, 104, 224), C(25, 25, 28),
            1360f, 221f, 400f, DriveLayout.Rear, Car6, 3.4f, 900f, 4500f, 6800f, 7400f, 7000f, 3000f, 0.38f, 1.15f),
        new("Metro Cab", VehicleKind.Taxi, CategoryCar, 4.6f, 1.8f, 1.5f, 2.72f, 0.31f, 0.15f, C(247, 196, 30), C(30, 30, 30),
            1320f, 85f, 200f, DriveLayout.Front, Car5, 4.0f, 800f, 2600f, 5400f, 6200f, 5300f, 2200f, 0.44f, 1.0f),
        new("Orso", VehicleKind.Suv, CategoryCar, 4.6f, 1.88f, 1.75f, 2.7f, 0.36f, 0.21f, C(64, 96, 72), C(50, 50, 52),
            1720f, 125f, 320f, DriveLayout.All, Car6, 3.9f, 750f, 2400f, 5500f, 6200f, 5400f, 2100f, 0.55f, 1.0f),
        new("Mulo", VehicleKind.Van, CategoryCar, 5.0f, 1.95f, 2.05f, 3.1f, 0.33f, 0.17f, C(235, 235, 232), C(60, 60, 64),
            1950f, 96f, 300f, DriveLayout.Front, Car5, 4.3f, 750f, 2000f, 4200f, 4800f, 4200f, 1600f, 0.62f, 0.95f),
        new("Ardea Touring", VehicleKind.Wagon, CategoryCar, 4.75f, 1.82f, 1.5f, 2.8f, 0.32f, 0.15f, C(122, 32, 48), C(45, 45, 50),
            1500f, 120f, 270f, DriveLayout.Rear, Car6, 3.7f, 750f, 2900f, 5700f, 6400f, 5700f, 2300f, 0.43f, 1.0f),
        new("Stambecco", VehicleKind.Pickup, CategoryCar, 5.2f, 1.9f, 1.8f, 3.1f, 0.37f, 0.23f, C(150, 40, 36), C(45, 45, 48),
            1980f, 140f, 420f, DriveLayout.All, Car6, 3.7f, 700f, 2000f, 4400f, 5000f, 4400f, 1700f, 0.6f, 1.0f),
        new("Famiglia", VehicleKind.Minivan, CategoryCar, 4.85f, 1.9f, 1.75f, 2.95f, 0.33f, 0.16f, C(40, 110, 160), C(50, 50, 54),
            1750f, 118f, 290f, DriveLayout.Front, Car6, 3.9f, 750f, 2600f, 5400f, 6000f, 5300f, 2100f, 0.52f, 1.0f),
        new("Principe", VehicleKind.Limousine, CategoryCar, 5.2f, 1.9f, 1.48f, 3.15f, 0.34f, 0.14f, C(22, 22, 26), C(180, 180, 186),
            1900f, 250f, 520f, DriveLayout.Rear, Car6, 3.2f, 650f, 2500f, 6000f, 6600f, 6000f, 2200f, 0.40f, 1.05f),

        new("Linea 40", VehicleKind.Bus, CategoryBus, 12.0f, 2.55f, 3.1f, 6.0f, 0.5f, 0.3f, C(36, 120, 200), C(230, 230, 230),
            11500f, 220f, 1200f, DriveLayout.Rear, Heavy6, 4.9f, 600f, 1200f, 2000f, 2400f, 2100f, 900f, 4.2f, 0.95f),
        new("Linea 12", VehicleKind.Bus, CategoryBus, 10.5f, 2.5f, 3.0f, 5.2f, 0.5f, 0.3f, C(220, 60, 50), C(240, 240, 240),
            10200f, 200f, 1050f, DriveLayout.Rear, Heavy6, 4.9f, 600f, 1200f, 2000f, 2400f, 2100f, 900f, 4.0f, 0.95f),
        new("Gran Turismo", VehicleKind.Coach, CategoryBus, 12.2f, 2.55f, 3.5f, 6.3f, 0.52f, 0.35f, C(245, 245, 245), C(30, 60, 120),
            13000f, 300f, 1700f, DriveLayout.Rear, Heavy6, 4.9f, 600f, 1200f, 1900f, 2300f, 2000f, 900f, 3.9f, 0.95f),
        new("Navetta", VehicleKind.Minibus, CategoryBus, 7.2f, 2.2f, 2.7f, 3.9f, 0.4f, 0.22f, C(250, 250, 250), C(40, 160, 90),
            4800f, 130f, 450f, DriveLayout.Rear, Heavy6, 5.8f, 700f, 1600f, 3400f, 3900f, 3500f, 1400f, 1.6f, 0.95f),
        new("Scuolabus", VehicleKind.Bus, CategoryBus, 9.5f, 2.4f, 2.95f, 5.0f, 0.48f, 0.3f, C(250, 180, 20), C(30, 30, 30),
            9000f, 180f, 900f, DriveLayout.Rear, Heavy6, 4.9f, 600f, 1200f, 2000f, 2400f, 2100f, 900f, 3.8f, 0.95f),

        new("Portatore", VehicleKind.Truck, CategoryTruck, 8.5f, 2.5f, 3.4f, 4.8f, 0.52f, 0.3f, C(250, 250, 250), C(200, 40, 40),
            9500f, 240f, 1500f, DriveLayout.Rear, Truck12, 4.6f, 600f, 1200f, 1800f, 2200f, 1950f, 700f, 4.5f, 0.95f),
        new("Trattore 460", VehicleKind.Tractor, CategoryTruck, 6.4f, 2.5f, 3.6f, 3.8f, 0.52f, 0.32f, C(200, 30, 30), C(220, 220, 220),
            8200f, 338f, 2300f, DriveLayout.Rear, Truck12, 4.2f, 600f, 1100f, 1800f, 2200f, 1950f, 700f, 4.6f, 0.95f),
        new("Trattore 560", VehicleKind.Tractor, CategoryTruck, 6.9f, 2.5f, 3.8f, 4.2f, 0.52f, 0.32f, C(25, 70, 150), C(220, 220, 220),
            9000f, 412f, 2800f, DriveLayout.Rear, Truck12, 4.1f, 600f, 1100f, 1800f, 2200f, 1950f, 700f, 4.8f, 0.95f, 3),
        new("Cavatore", VehicleKind.Truck, CategoryTruck, 8.8f, 2.55f, 3.3f, 5.0f, 0.54f, 0.34f, C(240, 140, 20), C(60, 60, 60),
            13500f, 310f, 2000f, DriveLayout.Rear, Truck12, 4.8f, 600f, 1100f, 1800f, 2200f, 1950f, 700f, 4.6f, 0.95f, 3),

        new("Metro Cab XL", VehicleKind.Taxi, CategoryCar, 4.9f, 1.85f, 1.52f, 2.9f, 0.32f, 0.15f, C(250, 200, 35), C(20, 20, 20),
            1500f, 110f, 260f, DriveLayout.Rear, Car6, 3.7f, 750f, 2800f, 5600f, 6300f, 5600f, 2200f, 0.44f, 1.0f),
        new("Civetta Taxi", VehicleKind.Hatchback, CategoryCar, 4.05f, 1.76f, 1.5f, 2.56f, 0.31f, 0.15f, C(250, 200, 35), C(30, 30, 30),
            1200f, 81f, 180f, DriveLayout.Front, Car5, 4.1f, 800f, 2800f, 5600f, 6400f, 5600f, 2300f, 0.45f, 1.0f),
        new("Famiglia Taxi", VehicleKind.Minivan, CategoryCar, 4.85f, 1.9f, 1.75f, 2.95f, 0.33f, 0.16f, C(250, 200, 35), C(30, 30, 30),
            1780f, 118f, 290f, DriveLayout.Front, Car6, 3.9f, 750f, 2600f, 5400f, 6000f, 5300f, 2100f, 0.52f, 1.0f),
        new("Orso Taxi", VehicleKind.Suv, CategoryCar, 4.6f, 1.88f, 1.75f, 2.7f, 0.36f, 0.21f, C(250, 200, 35), C(30, 30, 30),
            1740f, 125f, 320f, DriveLayout.All, Car6, 3.9f, 750f, 2400f, 5500f, 6200f, 5400f, 2100f, 0.55f, 1.0f),
    };

    /// <summary>Garage data of a vehicle; unknown ids get the first vehicle's data.</summary>
    public static VehicleTech Tech(int id)
    {
        // The entry is never null here: an id of −1 or 23 shows the first vehicle. Callers that
        // must tell a bad id from the first car have to ask IsValidId themselves.
        var s = ModelOf(id);
        // Axles matter only when the drive is at the rear. The three-axle tractor reads 6x4 and
        // the two-axle one RWD, while an all-wheel-drive model would read AWD with any number of
        // axles.
        string traction = s.Drive switch
        {
            DriveLayout.Front => "FWD",
            DriveLayout.All => "AWD",
            _ => s.Axles > 2 ? "6x4" : "RWD",
        };
        // 1.341 turns kilowatts into horsepower. Rounding comes before the cast because the cast
        // alone cuts off the fraction: 85 kW gives 113.985, shown as 114 and not 113.
        return new VehicleTech(s.Name, s.Kind, s.Category, (int)MathF.Round(s.PowerKw * 1.341f), (int)MathF.Round(s.TorqueNm), (int)MathF.Round(s.Mass), traction);
    }

    /// <summary>0 cars and taxis, 1 buses, 2 trucks; unknown ids count as cars.</summary>
    public static int CategoryOf(int id) => ModelOf(id).Category;

    /// <summary>How the vehicle's passenger door opens (<see cref="DoorHinged"/>, <see cref="DoorSliding"/>, <see cref="DoorHingedReverse"/>).</summary>
    public static int DoorKindOf(int id) => HasSlidingDoor(ModelOf(id).Kind) ? DoorSliding : DoorHinged;

    /// <summary>True for ids that have a vehicle.</summary>
    public static bool IsValidId(int id) => id >= 0 && id < Models.Length;

    /// <summary>The vehicle's model name, as the garage shows it.</summary>
    public static string NameOf(int id) => ModelOf(id).Name;

    /// <summary>The colour the body's paint-coloured faces carry as built.</summary>
    public static Vector4 FactoryPaint(int id) => ModelOf(id).Paint;

    /// <summary>
    /// The one place that decides what an unknown id means. The bounds check uses the table's real
    /// length, while Count is a separate constant, so adding a vehicle means changing both. Append
    /// new entries at the end of the table, because inserting one shifts the ids of those after it.
    /// </summary>
    internal static Model ModelOf(int id) => IsValidId(id) ? Models[id] : Models[0];

    /// <summary>
    /// Goes by body kind and not by name, so the minivan taxi slides like the private minivan. It
    /// must agree with what BuildDoors makes: there the three bus kinds get a sliding panel by
    /// their own test, and the others through the layout's Sliding flag. If the two disagree,
    /// DoorKindOf reports a movement that the built door has no poses for.
    /// </summary>
    static bool HasSlidingDoor(VehicleKind k) => k is VehicleKind.Van or VehicleKind.Minivan or VehicleKind.Bus or VehicleKind.Coach or VehicleKind.Minibus;
}
