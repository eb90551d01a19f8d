using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Frontend;

/// <summary>
/// The garage of the menu scene: one showroom vehicle at a time on the turntable, stepped through cheapest to
/// dearest, with its money and gold price and its figures; buys or unlocks the one on show and stores the chosen
/// vehicle the drive spawns. Also sells paints and tuning parts for the vehicle on show.
/// </summary>
public sealed class VehicleChooser : Behaviour
{
    /// <summary>Showroom order, cheapest to dearest in money (ties by id).</summary>
    public int[] lowtoHigh = { 0, 3, 4, 1, 2, 8, 5, 9, 10, 6, 11, 12, 13, 7, 14, 15, 16, 17, 18, 19, 20, 21, 22 };
    public int curi;
    /// <summary>The garage of the loaded menu scene.</summary>
    public static VehicleChooser? instance;

    public Entity? btn_select, btn_purchase, btn_buy, btn_share_unlock;
    public Entity? txt_comingsoon;
    public int totVehicles;
    public int currVehicle;
    public Entity? vehicle;
    public ShowroomVehicle? showroom_vehicle;
    public Transform? vehicle_spawn_pos;
    public Label? val_xptounlock, txt_xptounlock;
    public Entity? locked;
    public Label? val_coinstounlock;
    public Label? val_traction, val_horsepower, val_torque, val_weight;

    /// <summary>The vehicle's name and the balances shown in the garage itself.</summary>
    public Label? val_name, val_money, val_gold, val_order;
    /// <summary>The not-enough box: the menu's, which its get-money and close buttons hide.</summary>
    public Entity? panel_notenough;
    /// <summary>Rows shown only for an owned vehicle.</summary>
    public Entity? row_paints, row_parts;
    public TuningPart[] paints = Array.Empty<TuningPart>();
    public TuningPart[] parts = Array.Empty<TuningPart>();
    /// <summary>A social service that can share and then report the share is there; none on the desktop.</summary>
    public bool can_share;
    /// <summary>Called after a balance changed, so the menu can refresh its counters.</summary>
    public Action? coinsChanged;

    protected override void Created()
    {
        instance = this;
        locked?.SetActive(false);
    }

    protected override void Begin()
    {
        // The first vehicle and the free one always count as owned.
        Prefs.Batch(() =>
        {
            if (Level.GetPurchasedVehicle(0, 0) != 1) Level.SetPurchasedVehicle(0, 0, 1);
            if (Level.GetPurchasedVehicle(7, 0) != 1) Level.SetPurchasedVehicle(7, 0, 1);
        });
        currVehicle = Level.GetVehicle();
        totVehicles = lowtoHigh.Length;
        PlaceShowroomVehicle();
        ChangeVehiclePrice();
        UpdateInfoPanel();
        FBCheck();
    }

    protected override void Destroyed()
    {
        if (instance == this) instance = null;
    }

    // ----- prices -----

    /// <summary>Money price of vehicle <paramref name="id"/>; 0 while the vehicle on show is owned.</summary>
    public int PriceToUnlock(int id) => IsOwned(currVehicle) ? 0 : MoneyPrice(id);

    /// <summary>Gold price of vehicle <paramref name="id"/>; 0 while the vehicle on show is owned.</summary>
    public int CoinsToUnlock(int id) => IsOwned(currVehicle) ? 0 : GoldPrice(id);

    public static int MoneyPrice(int id) => id switch
    {
        0 => 0,
        1 => Level.GetFbShareUnlockVehicle() == 1 ? 0 : 45000,
        2 => 65000, 3 => 18500, 4 => 32400, 5 => 85000, 6 => 124900, 7 => 200000, 8 => 72500, 9 => 89500,
        10 => 100000, 11 => 125000, 12 => 150000, 13 => 175000, 14 => 200000, 15 => 225000, 16 => 250000,
        17 => 275000, 18 => 300000, 19 => 325000, 20 or 21 or 22 or 23 => 350000, 24 => 750000,
        _ => 350000,
    };

    public static int GoldPrice(int id) => id switch
    {
        0 or 1 => 0,
        2 => 25, 3 => 100, 4 => 350, 5 => 800, 6 => 1200, 7 => 60, 8 => 850, 9 => 1450,
        10 => 90, 11 => 100, 12 => 120, 13 => 140, 14 => 160, 15 => 170, 16 => 200, 17 => 230, 18 => 260,
        19 => 300, 20 or 21 or 22 => 100, 23 => 350, 24 => 1000,
        _ => 100,
    };

    public static bool IsOwned(int id) => Level.GetPurchasedVehicle(id, 0) == 1;

    // ----- browsing -----

    /// <summary>Shows the next (right) or previous reachable vehicle; the order wraps round.</summary>
    public void ChangeVehicle(bool direction_right)
    {
        totVehicles = lowtoHigh.Length;
        if (totVehicles == 0) return;
        int i = Array.IndexOf(lowtoHigh, currVehicle);
        if (i >= 0) curi = i; else i = Math.Clamp(curi, 0, totVehicles - 1);
        int next = direction_right
            ? (i < totVehicles - 1 ? lowtoHigh[i + 1] : lowtoHigh[0])
            : (i < 1 ? lowtoHigh[totVehicles - 1] : lowtoHigh[i - 1]);
        currVehicle = next;
        PlaceShowroomVehicle();
        UpdateInfoPanel();
        ChangeVehiclePrice();
        FBCheck();
    }

    public void NextVehicle() => ChangeVehicle(true);
    public void PreviousVehicle() => ChangeVehicle(false);

    /// <summary>
    /// Stores the vehicle on show as the one the drive spawns. A vehicle not owned is not stored: the buy and
    /// unlock state is shown again and false tells the menu to stay in the garage.
    /// </summary>
    public bool SelectVehicle()
    {
        if (!IsOwned(currVehicle))
        {
            ChangeVehiclePrice();
            return false;
        }
        Level.SetVehicle(currVehicle);
        return true;
    }

    // ----- buying -----

    public void BuyWithMoney()
    {
        // Buying what is owned costs nothing and must not write anything either.
        if (IsOwned(currVehicle)) return;
        int price = PriceToUnlock(currVehicle);
        int money = Level.GetMoney();
        if (money < price) { ShowNotEnough(); return; }
        int id = currVehicle;
        Prefs.Batch(() =>
        {
            Level.SetMoney(money - price);
            Level.SetPurchasedVehicle(id, 0, 1);
        });
        Purchased();
    }

    public void UnlockWithCoins()
    {
        if (Level.GetPurchasedVehicle(currVehicle, 0) != 0) return;
        int price = CoinsToUnlock(currVehicle);
        int gold = Level.GetGold();
        if (gold < price) { ShowNotEnough(); return; }
        int id = currVehicle;
        Prefs.Batch(() =>
        {
            Level.SetGold(gold - price);
            Level.SetPurchasedVehicle(id, 0, 1);
        });
        Purchased();
    }

    /// <summary>The social share for vehicle 1 completed: the social service calls it, never the button itself.</summary>
    public void FbSharedToUnlock()
    {
        btn_share_unlock?.SetActive(false);
        Prefs.Batch(() =>
        {
            Level.SetFbShareUnlockVehicle(1);
            Level.SetPurchasedVehicle(1, 0, 1);
        });
        ChangeVehiclePrice();
        btn_select?.SetActive(true);
        btn_purchase?.SetActive(false);
    }

    void ShowNotEnough() => panel_notenough?.SetActive(true);

    void Purchased()
    {
        ChangeVehiclePrice();
        RefreshBalances();
        coinsChanged?.Invoke();
    }

    // ----- paints and parts -----

    /// <summary>Paints the vehicle on show with the swatch at <paramref name="index"/>, paying its price once.</summary>
    public void ChoosePaint(int index)
    {
        if ((uint)index >= (uint)paints.Length || !IsOwned(currVehicle)) return;
        var swatch = paints[index];
        if (StoredPaint(currVehicle) == swatch.part_id) return;
        int money = Level.GetMoney();
        if (money < swatch.price) { ShowNotEnough(); return; }
        int id = currVehicle;
        Prefs.Batch(() =>
        {
            Level.SetMoney(money - swatch.price);
            Level.SetVehiclePaint(id, swatch.part_id);
        });
        ShowPaintAndParts();
        RefreshBalances();
        coinsChanged?.Invoke();
    }

    /// <summary>Fits or removes the tuning part at <paramref name="index"/>; fitting pays its price.</summary>
    public void ToggleTuningPart(int index)
    {
        if ((uint)index >= (uint)parts.Length || !IsOwned(currVehicle)) return;
        var part = parts[index];
        int id = currVehicle;
        if (StoredPart(part.group_id, id) >= 0)
        {
            StorePart(part.group_id, id, -1);
            part.Deactivate();
            ShowFittedParts();
            return;
        }
        int money = Level.GetMoney();
        if (money < part.price) { ShowNotEnough(); return; }
        Prefs.Batch(() =>
        {
            Level.SetMoney(money - part.price);
            StorePart(part.group_id, id, part.part_id);
        });
        part.Activate();
        ShowFittedParts();
        RefreshBalances();
        coinsChanged?.Invoke();
    }

    void ShowFittedParts()
    {
        if (showroom_vehicle != null) FittedParts.Show(showroom_vehicle.Entity, currVehicle);
    }

    /// <summary>
    /// The stored paint of a vehicle, or -1 for its factory colour: never stored, or a value outside the paint
    /// table (an edited or damaged store), reads as the factory colour.
    /// </summary>
    public static int StoredPaint(int vehicleId) => Level.GetVehiclePaintChoice(vehicleId, VehiclePaints.Count);

    /// <summary>Tuning-part groups and the keys they are kept under.</summary>
    public const int GroupBeacon = FittedParts.GroupBeacon, GroupAntenna = FittedParts.GroupAntenna,
        GroupExhaust = FittedParts.GroupExhaust, GroupBullbar = FittedParts.GroupBullbar;

    public static int StoredPart(int group, int vehicleId) => FittedParts.Stored(group, vehicleId);

    static void StorePart(int group, int vehicleId, int value)
    {
        switch (group)
        {
            case GroupBeacon: Level.SetVehicleBeacon(vehicleId, value); break;
            case GroupAntenna: Level.SetVehicleAntenna(vehicleId, value); break;
            case GroupExhaust: Level.SetVehicleExhaust(vehicleId, value); break;
            case GroupBullbar: Level.SetVehicleBullbar(vehicleId, value); break;
        }
    }

    void ShowPaintAndParts()
    {
        bool owned = IsOwned(currVehicle);
        row_paints?.SetActive(owned);
        row_parts?.SetActive(owned);
        int paint = StoredPaint(currVehicle);
        foreach (var s in paints)
            if (s.part_id == paint) s.Activate(); else s.Deactivate();
        foreach (var p in parts)
            if (StoredPart(p.group_id, currVehicle) >= 0) p.Activate(); else p.Deactivate();
        showroom_vehicle?.ApplyPaint(paint >= 0 ? VehiclePaints.GetColorByID(paint) : null);
        ShowFittedParts();
    }

    // ----- refreshes -----

    public void ChangeVehiclePrice()
    {
        var icon = val_xptounlock?.Entity.Parent?.Child("Sprite");
        icon?.SetActive(false);
        if (txt_xptounlock != null) txt_xptounlock.Text = Text("price", "PRICE");
        bool owned = IsOwned(currVehicle);
        if (val_xptounlock != null)
        {
            val_xptounlock.Color = Vector4.One;
            val_xptounlock.Text = owned ? Text("unlocked", "UNLOCKED") : PriceToUnlock(currVehicle).ToString("#,##0", CultureInfo.InvariantCulture);
        }
        if (!owned) icon?.SetActive(true);
        if (val_coinstounlock != null) val_coinstounlock.Text = owned ? "" : CoinsToUnlock(currVehicle).ToString(CultureInfo.InvariantCulture);
        btn_select?.SetActive(owned);
        btn_buy?.SetActive(!owned);
        // The gold button comes back with every vehicle not owned, or it would stay hidden after the first purchase.
        btn_purchase?.SetActive(!owned);
        locked?.SetActive(!owned);
        txt_comingsoon?.SetActive(false);
        ShowPaintAndParts();
        RefreshBalances();
    }

    public void UpdateInfoPanel()
    {
        var s = showroom_vehicle;
        if (s == null) return;
        if (val_horsepower != null) val_horsepower.Text = s.hp.ToString(CultureInfo.InvariantCulture) + " HP";
        if (val_torque != null) val_torque.Text = s.torque.ToString(CultureInfo.InvariantCulture) + " NM";
        if (val_weight != null) val_weight.Text = s.weight.ToString(CultureInfo.InvariantCulture) + "KG";
        if (val_traction != null) val_traction.Text = s.traction;
        if (val_name != null) val_name.Text = Content.Vehicles.VehicleBodies.NameOf(currVehicle);
        if (val_order != null)
        {
            int at = Array.IndexOf(lowtoHigh, currVehicle);
            val_order.Text = at >= 0 ? (at + 1).ToString(CultureInfo.InvariantCulture) + " / " + lowtoHigh.Length.ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    /// <summary>
    /// Vehicle 1 below its XP mark is the share offer's: the gold button (free for it) stays hidden. The share
    /// button itself shows only where a social service can complete a share and call
    /// <see cref="FbSharedToUnlock"/>; the desktop has none, so the car is bought with money or reached by XP.
    /// </summary>
    public void FBCheck()
    {
        bool offer = currVehicle == 1 && Level.GetFbShareUnlockVehicle() == 0 && Level.GetTotalXP() < PriceToUnlock(1);
        btn_share_unlock?.SetActive(offer && can_share);
        if (offer) btn_purchase?.SetActive(false);
    }

    public void UpdateGUIPurchasedVehicle()
    {
        ChangeVehiclePrice();
        UpdateInfoPanel();
    }

    public void UpdateLicensePlate() => showroom_vehicle?.ChangeNumberPlateText(Level.GetLicensePlateText());

    void RefreshBalances()
    {
        if (val_money != null) val_money.Text = Level.GetMoney().ToString("#,##0", CultureInfo.InvariantCulture);
        if (val_gold != null) val_gold.Text = Level.GetGold().ToString(CultureInfo.InvariantCulture);
    }

    void PlaceShowroomVehicle()
    {
        if (vehicle != null)
        {
            // Out of sight at once; the object itself goes at the end of the frame.
            vehicle.SetActive(false);
            Entity.Destroy(vehicle);
            vehicle = null;
            showroom_vehicle = null;
        }
        var template = Resources.Template(ShowroomPath(currVehicle));
        if (template == null)
        {
            Log.Warn($"garage: no showroom model \"{ShowroomPath(currVehicle)}\"");
            return;
        }
        var spot = vehicle_spawn_pos;
        vehicle = Entity.Instantiate(template, spot?.Position ?? Vector3.Zero, spot?.Rotation ?? Quaternion.Identity, spot?.Entity);
        showroom_vehicle = vehicle.Get<ShowroomVehicle>();
    }

    public static string ShowroomPath(int id) => "VehiclesGarage/car" + id.ToString(CultureInfo.InvariantCulture);

    static string Text(string key, string fallback) => Localization.Has(key) ? Localization.Get(key) : fallback;
}
