/*
 * Opens the garage through GarageFixture, seeding the saved state where a test needs it, and
 * checks both what the screen shows and what Level and Prefs have stored. A typical test browses
 * to a vehicle by id, clicks a button and reads the balance, the ownership and the model on the
 * turntable. Where a button is hidden, the garage's methods are called directly to prove that the
 * refusal does not depend on the button. The price, stored-plate, part-mesh and colour tests need
 * no open garage. The collection keeps these tests from running in parallel with others that use
 * the same static game state.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Frontend;

/// <summary>Buying, unlocking, choosing, paints, parts and the plate, worked by the garage's own buttons.</summary>
[Collection(GameState.Name)]
public sealed class GarageTests
{
    /// <summary>
    /// Ids do not follow price. From vehicle 0 the first steps are 3 at 18,500, 4 at 32,400, 1 at
    /// 45,000, 2 at 65,000 and 8 at 72,500; two steps back from 8 then give 2 and 1.
    /// </summary>
    [Fact]
    public void Browsing_right_from_the_first_vehicle_runs_cheapest_to_dearest_and_wraps()
    {
        using var g = GarageFixture.InMemory();
        var seen = new List<int>();
        for (int i = 0; i < 5; i++) { g.Click("btn_next"); seen.Add(g.Garage.currVehicle); }
        Assert.Equal(new[] { 3, 4, 1, 2, 8 }, seen);
        g.Click("btn_prev");
        g.Click("btn_prev");
        Assert.Equal(1, g.Garage.currVehicle);

        // Every one of the 23 models comes round once, and the showroom shows exactly that one.
        var all = new HashSet<int>();
        // The set reaches 23 only if no click repeats a vehicle, so 23 clicks make one full round
        // and the last of them lands on the starting vehicle again.
        for (int i = 0; i < 23; i++)
        {
            g.Click("btn_next");
            all.Add(g.Garage.currVehicle);
            Assert.Equal(g.Garage.currVehicle, g.Garage.showroom_vehicle!.id);
            // The model shown before must be gone or inactive by now, or two would stand on the
            // same spot.
            Assert.Single(g.Garage.vehicle_spawn_pos!.Children, c => c.Entity.ActiveSelf);
        }
        Assert.Equal(23, all.Count);
    }

    [Fact]
    public void A_saved_choice_outside_the_order_steps_from_the_start_of_it()
    {
        // Vehicle 40 has no place in the browsing order, so stepping behaves as it would from the
        // order's first entry: next gives 3, as it does from vehicle 0, and previous wraps round
        // to 22 at the far end.
        using var g = GarageFixture.InMemory(() => Level.SetVehicle(40));
        g.Click("btn_next");
        Assert.Equal(3, g.Garage.currVehicle);
        // A second garage is needed because the click above has already moved the first one to
        // vehicle 3, which is in the order.
        using var h = GarageFixture.InMemory(() => Level.SetVehicle(40));
        h.Click("btn_prev");
        Assert.Equal(22, h.Garage.currVehicle);
    }

    [Theory]
    [InlineData(18500, 18500, 0, true)]    // exactly the price: bought, nothing left
    [InlineData(18499, 18500, 18499, false)]
    [InlineData(50000, 18500, 31500, true)]
    public void Buying_with_money_only_when_the_balance_covers_the_price(int money, int price, int left, bool bought)
    {
        using var g = GarageFixture.InMemory(() => Level.SetMoney(money));
        g.ShowVehicle(3);
        // The label groups thousands whatever the machine's culture, so 18500 must read "18,500".
        Assert.Equal(price.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), g.Garage.val_xptounlock!.Text);
        g.Click("btn_buy");
        Assert.Equal(left, Level.GetMoney());
        Assert.Equal(bought ? 1 : 0, Level.GetPurchasedVehicle(3, 0));
        // A refusal opens the not-enough box and leaves the buy button in place; a purchase puts
        // the select button there instead.
        Assert.Equal(!bought, GarageFixture.Shown(g.Find("container_notenough_coins")));
        Assert.Equal(bought, GarageFixture.Shown(g.Find("btn_vehicle_selected")));
        Assert.Equal(!bought, GarageFixture.Shown(g.Find("btn_buy")));
        Assert.Equal(left.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), g.Menu.val_money!.Text);
    }

    [Fact]
    public void A_bought_vehicle_is_never_paid_for_twice_by_money_or_gold()
    {
        using var g = GarageFixture.InMemory(() => { Level.SetMoney(100000); Level.SetGold(1000); });
        g.ShowVehicle(4);
        g.Click("btn_buy");
        // The price of vehicle 4 is 32,400, which leaves 67,600. The checks after the direct calls
        // expect this same balance.
        Assert.Equal(100000 - 32400, Level.GetMoney());
        Assert.False(GarageFixture.Shown(g.Find("btn_buy")));
        Assert.False(GarageFixture.Shown(g.Find("btn_purchase")));
        // Even called straight, as a stale click would, the owned vehicle costs nothing more.
        g.Garage.BuyWithMoney();
        g.Garage.UnlockWithCoins();
        Assert.Equal(100000 - 32400, Level.GetMoney());
        Assert.Equal(1000, Level.GetGold());
        Assert.Equal("UNLOCKED", g.Garage.val_xptounlock!.Text);
    }

    [Theory]
    [InlineData(100, 0, 1)]
    [InlineData(99, 99, 0)]
    public void Unlocking_with_gold_only_when_covered(int gold, int left, int owned)
    {
        // Vehicle 3 costs 100 gold: 100 covers it exactly and leaves 0, while 99 is refused whole.
        // The untouched 10,000 is the starting money, which shows that the two currencies are kept
        // apart.
        using var g = GarageFixture.InMemory(() => Level.SetGold(gold));
        g.ShowVehicle(3);
        g.Click("btn_purchase");
        Assert.Equal(left, Level.GetGold());
        Assert.Equal(owned, Level.GetPurchasedVehicle(3, 0));
        Assert.Equal(10000, Level.GetMoney());
    }

    [Fact]
    public void Ownership_is_kept_per_vehicle_id_and_the_gold_button_comes_back_for_the_next()
    {
        using var g = GarageFixture.InMemory(() => Level.SetGold(500));
        g.ShowVehicle(2);
        g.Click("btn_purchase");
        // The key is the vehicle id followed by a second number, here 0, so vehicle 2 is stored
        // under "vehiclepurchased20".
        Assert.Equal("1", Prefs.GetInt("vehiclepurchased20").ToString());
        g.Click("btn_next");
        Assert.Equal(8, g.Garage.currVehicle);
        Assert.Equal(0, Level.GetPurchasedVehicle(8, 0));
        // Vehicle 8 costs 850 gold or 72,500 money, and the player holds 475 and 10,000. Both
        // buttons still show, because a short balance is refused at the click and does not hide
        // them.
        Assert.True(GarageFixture.Shown(g.Find("btn_purchase")));
        Assert.True(GarageFixture.Shown(g.Find("btn_buy")));
        // Vehicles 0 and 7 are left out because they are owned without being bought, and 2 because
        // it was bought above.
        foreach (int id in new[] { 1, 3, 4, 5, 6, 8, 12 }) Assert.Equal(0, Level.GetPurchasedVehicle(id, 0));
        // The first vehicle and the free one count as owned from the first garage on.
        Assert.Equal(1, Prefs.GetInt("vehiclepurchased00"));
        Assert.Equal(1, Prefs.GetInt("vehiclepurchased70"));
    }

    [Fact]
    public void Choosing_stores_only_an_owned_vehicle_and_leaves_the_garage()
    {
        // 20,000 covers the 18,500 for vehicle 3, so the same test can first be refused and then
        // buy and choose.
        using var g = GarageFixture.InMemory(() => Level.SetMoney(20000));
        g.ShowVehicle(3);
        Assert.False(GarageFixture.Shown(g.Find("btn_vehicle_selected")));
        // Refused even when it arrives without the button, as a stale click would: nothing stored, still here.
        Assert.False(g.Garage.SelectVehicle());
        Assert.Equal(0, Level.GetVehicle());
        Assert.True(GarageFixture.Shown(g.Find("btn_buy")));
        g.Click("btn_buy");
        g.Click("btn_vehicle_selected");
        Assert.Equal(3, Level.GetVehicle());
        Assert.Equal(0, g.Menu.currentPanel);   // opened from the main panel's garage button, so back there

        // Leaving by the back button keeps the earlier choice.
        g.Host.RunSeconds(0.5f);
        // The half second before this lets the main panel slide back in, since Click fails on a
        // widget that is not on screen.
        g.Click("btn_garage");
        g.Host.RunSeconds(0.5f);
        // Browsing changes the vehicle on show but not the stored choice, so leaving by the back
        // button must still find 3.
        g.Click("btn_next");
        g.Click("btn_back");
        Assert.Equal(0, g.Menu.currentPanel);
        Assert.Equal(3, Level.GetVehicle());
    }

    /// <summary>
    /// Ids 99 and -1 are in neither table and get the fallback of 350,000 money and 100 gold, so an
    /// unknown id is never free. Vehicle 7 has a price here although the garage counts it as owned
    /// from the start.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 45000, 0)]
    [InlineData(2, 65000, 25)]
    [InlineData(3, 18500, 100)]
    [InlineData(4, 32400, 350)]
    [InlineData(5, 85000, 800)]
    [InlineData(6, 124900, 1200)]
    [InlineData(7, 200000, 60)]
    [InlineData(8, 72500, 850)]
    [InlineData(9, 89500, 1450)]
    [InlineData(10, 100000, 90)]
    [InlineData(13, 175000, 140)]
    [InlineData(19, 325000, 300)]
    [InlineData(21, 350000, 100)]
    [InlineData(23, 350000, 350)]
    [InlineData(24, 750000, 1000)]
    [InlineData(99, 350000, 100)]
    [InlineData(-1, 350000, 100)]
    public void Price_tables(int id, int money, int gold)
    {
        // MoneyPrice depends on saved state, as vehicle 1 falling to 0 after a share shows, so a
        // host has to be up before prices are asked for.
        using var world = GameTestHost.Create().Build();
        {
            Assert.Equal(money, VehicleChooser.MoneyPrice(id));
            Assert.Equal(gold, VehicleChooser.GoldPrice(id));
        }
    }

    [Fact]
    public void Prices_read_zero_while_the_vehicle_on_show_is_owned_and_a_completed_share_frees_vehicle_one()
    {
        using var g = GarageFixture.InMemory();
        // The answer follows the vehicle on show and not the id alone: vehicle 0 is owned, so 5
        // reads 0 although its price is 85,000. Once vehicle 1 is on show, its 45,000 comes
        // through.
        Assert.Equal(0, g.Garage.PriceToUnlock(5));
        g.ShowVehicle(1);
        Assert.Equal(45000, g.Garage.PriceToUnlock(1));
        // No social service on the desktop: no share button, and the free gold unlock waits for the XP mark.
        Assert.False(GarageFixture.Shown(g.Find("btn_share_unlock")));
        Assert.False(GarageFixture.Shown(g.Find("btn_purchase")));
        Assert.True(GarageFixture.Shown(g.Find("btn_buy")));
        Assert.Equal(0, Level.GetPurchasedVehicle(1, 0));

        // A service that completes a share reports it, and only then is the car free.
        g.Garage.FbSharedToUnlock();
        // The share grants ownership outright: the price falls to 0 and no money is taken.
        Assert.Equal(1, Level.GetPurchasedVehicle(1, 0));
        Assert.Equal(0, VehicleChooser.MoneyPrice(1));
        Assert.Equal(10000, Level.GetMoney());
    }

    /// <summary>
    /// The mark is inclusive: 44,999 XP keeps the gold unlock hidden and 45,000 shows it.
    /// </summary>
    [Theory]
    [InlineData(44999, false)]
    [InlineData(45000, true)]
    public void The_share_button_never_hands_out_vehicle_one_and_its_gold_unlock_opens_at_the_XP_mark(int xp, bool goldShown)
    {
        using var g = GarageFixture.InMemory(() => Level.SetTotalXP(xp));
        g.ShowVehicle(1);
        // The widget is fetched and clicked through the Ui because the fixture's Click would fail
        // its own on-screen check for a hidden button.
        var share = g.Find("btn_share_unlock").Get<Widget>()!;
        g.Host.Runtime.Ui.SimulateClick(share);   // even a click that reached it
        g.Host.Frame();
        Assert.Equal(0, Level.GetPurchasedVehicle(1, 0));
        Assert.False(GarageFixture.Shown(share.Entity));
        Assert.Equal(goldShown, GarageFixture.Shown(g.Find("btn_purchase")));
    }

    [Fact]
    public void A_paint_is_paid_once_stored_per_vehicle_shown_on_the_model_and_survives_a_restart()
    {
        // A file on disk is used because the same store has to be opened twice. The random part of
        // the name keeps separate runs out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "curbside-garage-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "prefs.db");
        try
        {
            // The inner block ends the first garage before the second one opens the same file,
            // which is what a restart amounts to.
            using (var g = new GarageFixture(PreferenceStore.Open(path)))
            {
                var factory = g.Garage.showroom_vehicle!.ShownPaint();
                g.Click("paint_12");
                // A paint costs 2,500. The second click below is on the paint already worn and
                // must not be charged again.
                Assert.Equal(10000 - 2500, Level.GetMoney());
                Assert.Equal(12, Level.GetVehiclePaint(0));
                Assert.Equal(VehiclePaints.GetColorByID(12), g.Garage.showroom_vehicle!.ShownPaint());
                // Were colour 12 also the factory colour, the check above would pass without any
                // painting.
                Assert.NotEqual(factory, VehiclePaints.GetColorByID(12));
                Assert.True(g.Garage.paints[12].active);
                g.Click("paint_12");
                Assert.Equal(10000 - 2500, Level.GetMoney());
                // Another vehicle keeps its own colour.
                g.Garage.ChangeVehicle(true);
                g.Host.Frame();
                Assert.False(g.Garage.paints[12].active);
                // -1 stands for no paint of its own. ChangeVehicle(true) stepped from vehicle 0 to
                // 3, so the paint was not carried along.
                Assert.Equal(-1, VehicleChooser.StoredPaint(3));
                // Closes the store by hand so that the file can be opened again below.
                g.Runtime.Prefs.Dispose();
            }
            using var again = new GarageFixture(PreferenceStore.Open(path));
            Assert.Equal(12, VehicleChooser.StoredPaint(0));
            Assert.True(again.Garage.paints[12].active);
            Assert.Equal(VehiclePaints.GetColorByID(12), again.Garage.showroom_vehicle!.ShownPaint());
            again.Runtime.Prefs.Dispose();
        }
        finally
        {
            // An exception thrown here would replace a failing assertion from the test body, so a
            // folder that cannot be deleted yet is left behind.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void A_paint_colours_every_door_of_the_showroom_model_as_well_as_the_shell_and_the_next_model_keeps_its_own()
    {
        using var g = GarageFixture.InMemory(() => Level.SetMoney(100000));
        var model = g.Garage.showroom_vehicle!;
        Assert.True(model.panels.Length > 1, "the shell and its doors");
        g.Click("paint_3");
        foreach (var panel in model.panels)
            Assert.Equal(VehiclePaints.GetColorByID(3), model.ShownPaint(panel));
        // Painting over a paint must reach the doors too; a door left in colour 3 would show up
        // here.
        g.Click("paint_12");
        foreach (var panel in model.panels)
            Assert.Equal(VehiclePaints.GetColorByID(12), model.ShownPaint(panel));
        // The next model on the turntable starts in its own colours, its doors too.
        g.Garage.ChangeVehicle(true);
        g.Host.Frame();
        var next = g.Garage.showroom_vehicle!;
        // The expected colour is read from the model itself, because factory colours belong to the
        // vehicle.
        foreach (var panel in next.panels)
            Assert.Equal(next.factory_paint, next.ShownPaint(panel));
    }

    [Theory]
    [InlineData(15)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void A_stored_paint_outside_the_table_shows_the_factory_colour(int stored)
    {
        // StoredPaint turns a number outside the table into -1, the same answer as for no paint,
        // so no swatch is marked and the model keeps its factory colour. The largest int checks
        // the upper bound far from the table's end.
        using var g = GarageFixture.InMemory(() => Level.SetVehiclePaint(0, stored));
        Assert.Equal(-1, VehicleChooser.StoredPaint(0));
        Assert.All(g.Garage.paints, p => Assert.False(p.active));
        Assert.Equal(Content.Vehicles.VehicleBodies.FactoryPaint(0), g.Garage.showroom_vehicle!.ShownPaint());
    }

    [Fact]
    public void Paints_and_parts_are_offered_only_for_an_owned_vehicle_and_refused_without_money()
    {
        using var g = GarageFixture.InMemory(() => Level.SetMoney(1000));
        g.ShowVehicle(3);
        Assert.False(GarageFixture.Shown(g.Find("row_paints")));
        g.Garage.ChoosePaint(3);
        // Looks for the key itself, since a refused paint must write nothing at all.
        Assert.False(Prefs.HasKey("vehiclepaint3"));
        g.ShowVehicle(0);
        // A paint costs 2,500 and the balance is 1,000, so the click opens the box and takes
        // nothing.
        g.Click("paint_3");
        Assert.True(GarageFixture.Shown(g.Find("container_notenough_coins")));
        Assert.Equal(1000, Level.GetMoney());
        g.Click("btn_close");
        Assert.False(GarageFixture.Shown(g.Find("container_notenough_coins")));

        // A part: fitted for its price, ticked, and removed again for nothing back.
        g.Click("part_1");
        // The part costs 400, so 1,000 becomes 600. In the stored value 0 means fitted and -1
        // means none; taking it off pays nothing back and the label asks for 400 again.
        Assert.Equal(600, Level.GetMoney());
        Assert.Equal(0, Level.GetVehicleAntenna(0));
        Assert.True(GarageFixture.Shown(g.Garage.parts[1].checkbox_on));
        g.Click("part_1");
        Assert.Equal(-1, Level.GetVehicleAntenna(0));
        Assert.False(GarageFixture.Shown(g.Garage.parts[1].checkbox_on));
        Assert.Equal(600, Level.GetMoney());
        Assert.Equal("400 $", g.Garage.parts[1].price_val!.Text);
    }

    /// <summary>
    /// Entry is repaired where possible: letters go to upper case, outer spaces and markup tags are
    /// dropped, characters a plate cannot carry are removed and the rest is cut at 14. The tags
    /// have to go whole, or "[ff0000]RED[-]" would keep its colour digits. "Zoë/ü#1" loses ë, /, ü
    /// and #, which leaves ZO1.
    /// </summary>
    [Theory]
    [InlineData("ab-12 cd", "AB-12 CD")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJKLMN")]
    [InlineData("[ff0000]RED[-]", "RED")]
    [InlineData("  Taxi 7  ", "TAXI 7")]
    [InlineData("Zoë/ü#1", "ZO1")]
    public void The_plate_entry_keeps_what_a_plate_can_carry(string typed, string stored)
    {
        using var g = GarageFixture.InMemory();
        var field = g.Find("input_plate").Get<TextField>()!;
        field.MaxLength = 0; // as pasted text would arrive past the field's limit
        field.Text = typed;
        g.Click("btn_plate_set");
        Assert.Equal(stored, Level.GetLicensePlateText());
        Assert.Equal(stored, g.Garage.showroom_vehicle!.numberplate_text!.Text);
    }

    /// <summary>
    /// Nothing typed, tags alone and forbidden characters alone all clean to an empty text, which
    /// must not overwrite the stored plate.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[b][/b]")]
    [InlineData("###")]
    public void A_plate_that_cleans_to_nothing_leaves_the_stored_one(string typed)
    {
        using var g = GarageFixture.InMemory(() => Level.SetLicensePlateText("OLD 1"));
        var field = g.Find("input_plate").Get<TextField>()!;
        field.Text = typed;
        // Submits through the field itself, so the rule is checked on a path other than the set
        // button.
        field.Submit();
        Assert.Equal("OLD 1", Level.GetLicensePlateText());
    }

    [Fact]
    public void Typing_into_the_plate_field_stops_at_fourteen_characters()
    {
        using var g = GarageFixture.InMemory();
        var field = g.Find("input_plate").Get<TextField>()!;
        // Emptied first, because text already in the field would count towards the limit: 17
        // characters are typed and the first 14 stay.
        field.Text = "";
        g.Click(field);
        var input = g.Host.Runtime.Input;
        g.Host.ScriptInput = _ => input.AddTypedText("1234567890ABCDEFG");
        g.Host.Frame();
        g.Host.ScriptInput = null;
        Assert.Equal("1234567890ABCD", field.Text);
    }

    /// <summary>
    /// Reading does not repair as entry does: a stored text that breaks a rule is replaced whole by
    /// PLAYER. Lower case is accepted and returned unchanged, while 16 characters are too many.
    /// </summary>
    [Theory]
    [InlineData("", "PLAYER")]
    [InlineData("   ", "PLAYER")]
    [InlineData("A\nB", "PLAYER")]
    [InlineData("[ff0000]X", "PLAYER")]
    [InlineData("old save 1", "old save 1")]
    [InlineData("WAYTOOLONGPLATE1", "PLAYER")]
    [InlineData("GOOD-1", "GOOD-1")]
    public void A_stored_plate_that_cannot_be_shown_reads_as_the_default(string stored, string read)
    {
        using var world = GameTestHost.Create().Build();
        {
            // Written under the raw key so that Level's own setter has no part in the result.
            Prefs.SetString("licenseplatetxt", stored);
            Assert.Equal(read, Level.GetLicensePlateText());
        }
    }

    [Fact]
    public void A_fitted_part_shows_on_the_showroom_model_of_its_own_vehicle_only()
    {
        using var g = GarageFixture.InMemory(() =>
        {
            // Parts are offered for owned vehicles, so vehicle 1 is made owned here to let the
            // test fit one to it as well.
            Level.SetMoney(10000);
            Level.SetPurchasedVehicle(1, 0, 1);
        });
        g.ShowVehicle(0);
        g.Click("part_0");   // beacon
        g.Click("part_3");   // bull bar
        g.Host.Frame();
        Assert.Equal(new[] { true, false, false, true }, Shown(g));

        g.Click("part_0");   // taken off again
        g.Host.Frame();
        Assert.Equal(new[] { false, false, false, true }, Shown(g));

        g.ShowVehicle(1);
        Assert.Equal(new[] { false, false, false, false }, Shown(g));
        g.Click("part_1");
        g.Host.Frame();
        Assert.Equal(new[] { false, true, false, false }, Shown(g));

        g.ShowVehicle(0);   // a new copy of the model, showing what was stored for it
        Assert.Equal(new[] { false, false, false, true }, Shown(g));
    }

    /// <summary>
    /// Gives one flag per part, in the order of FittedParts.ModelNames, so part_3 is the fourth
    /// flag. It reads the model now on the turntable, so it must be called again after a change of
    /// vehicle.
    /// </summary>
    static bool[] Shown(GarageFixture g)
    {
        var holder = g.Garage.showroom_vehicle!.Entity.Child(FittedParts.Holder)!;
        return FittedParts.ModelNames.Select(n => holder.Child(n)!.ActiveInHierarchy).ToArray();
    }

    [Fact]
    public void Every_vehicle_shares_the_part_meshes_but_the_bull_bar_fits_its_front()
    {
        using var world = GameTestHost.Create().WithGameContent().Build();
        // Builds a fresh body at each call, so two calls returning one mesh object prove that the
        // mesh is shared between bodies. Assert.Same below compares references, not shapes.
        Mesh PartMesh(int id, int group)
            => Content.Vehicles.VehicleBodies.Build(id, true).Child(FittedParts.Holder)!.Child(FittedParts.ModelNames[group])!.Get<MeshRenderer>()!.Mesh!;
        Assert.Same(PartMesh(0, FittedParts.GroupBeacon), PartMesh(10, FittedParts.GroupBeacon));
        Assert.Same(PartMesh(0, FittedParts.GroupExhaust), PartMesh(5, FittedParts.GroupExhaust));
        var car = PartMesh(0, FittedParts.GroupBullbar).Bounds;
        var bus = PartMesh(10, FittedParts.GroupBullbar).Bounds;
        Vector3 carSize = car.Max - car.Min, busSize = bus.Max - bus.Min;
        // The bar of vehicle 10 must be both wider and taller than that of vehicle 0, which rules
        // out one mesh for all fronts.
        Assert.True(busSize.X > carSize.X && busSize.Y > carSize.Y, $"bus bar {busSize} against car bar {carSize}");
    }

    /// <summary>
    /// Channels are bytes divided by 255, with full opacity. Ids 15 and -1 lie outside the table
    /// and give white.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 5, 5)]
    [InlineData(3, 0xF5, 0x1D, 0x1D)]
    [InlineData(15, 255, 255, 255)]
    [InlineData(-1, 255, 255, 255)]
    public void Paint_colours_by_id(int id, int r, int g, int b)
        => Assert.Equal(new Vector4(r / 255f, g / 255f, b / 255f, 1f), VehiclePaints.GetColorByID(id));

    [Theory]
    [InlineData("e941f2", "E941F2")]
    [InlineData("0cF2b1", "0CF2B1")]
    public void Hex_digits_of_either_case_give_one_colour(string a, string b)
        => Assert.Equal(VehiclePaints.HexToColor(a), VehiclePaints.HexToColor(b));

    /// <summary>
    /// Covers a text that is too short, one with characters that are not hex digits, and null.
    /// </summary>
    [Theory]
    [InlineData("F2")]
    [InlineData("GG0000")]
    [InlineData(null)]
    public void Malformed_hex_gives_white_instead_of_throwing(string? hex)
        => Assert.Equal(Vector4.One, VehiclePaints.HexToColor(hex));
}
