/*
 * Pins the exact bytes of each message record and checks that they read back to the same values.
 * Most tests fill a record, serialize it, compare the bytes with hand-written hex and deserialize
 * them again. Integers and doubles are little-endian, and text is UTF-8 behind a length prefix of
 * seven bits per byte. The cloud save is also built from stored player state, and the last tests
 * cover reading into an existing record and the choice of delivery by message number. A failure in
 * the hex comparisons means that the format seen by the other end has changed.
 */
using Curbside.Engine;
using Curbside.Game.Multiplayer;
using Curbside.Game.State;

namespace Curbside.Game.Tests.Multiplayer;

/// <summary>The records' bytes as the other end reads them, and what each reads back.</summary>
public sealed class MessageRecordTests
{
    static byte[] Hex(string s) => Convert.FromHexString(s.Replace(" ", "").Replace(",", ""));

    [Fact]
    public void Handshake_from_the_host_is_the_worked_example()
    {
        var m = new InitMessage { from_host = 1, map_id = 3, veh_cat = 1, veh_id = 7, plate_text = "PLAYER" };
        byte[] bytes = m.Serialize();
        // Five 4-byte integers make 20 bytes, one prefix byte follows, and PLAYER adds 6.
        Assert.Equal(27, bytes.Length);
        Assert.Equal(Hex("32000000 01000000 03000000 01000000 07000000 06 504C41594552"), bytes);

        var back = InitMessage.Deserialize(bytes)!;
        Assert.Equal((50, 1, 3, 1, 7, "PLAYER"), (back.msg_id, back.from_host, back.map_id, back.veh_cat, back.veh_id, back.plate_text));
    }

    [Fact]
    public void Handshake_from_a_joiner_carries_no_host_and_map_minus_one()
    {
        var bytes = new InitMessage { from_host = 0, map_id = -1, veh_cat = 1, veh_id = 7, plate_text = "PLAYER" }.Serialize();
        Assert.Equal(Hex("00000000"), bytes[4..8]);
        // Minus one is written as a signed int32 in two's complement, so all four bytes are FF.
        Assert.Equal(Hex("FFFFFFFF"), bytes[8..12]);
    }

    /// <summary>
    /// The lengths sit on both sides of the points where the prefix grows: 127 fits in one byte,
    /// 128 needs two and 16384 needs three. For 200 the low seven bits are 0x48, which becomes C8
    /// with the continuation bit, and the remaining 1 follows.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(200, "C801")]
    [InlineData(16383, "FF7F")]
    [InlineData(16384, "808001")]
    public void Plate_length_prefix_takes_seven_bits_a_byte(int length, string prefix)
    {
        string plate = new('A', length);
        var bytes = new InitMessage { plate_text = plate }.Serialize();
        byte[] p = Hex(prefix);
        Assert.Equal(p, bytes[20..(20 + p.Length)]);
        Assert.Equal(20 + p.Length + length, bytes.Length);
        Assert.Equal(plate, InitMessage.Deserialize(bytes)!.plate_text);
    }

    [Fact]
    public void Plate_counts_utf8_bytes_not_characters()
    {
        var bytes = new InitMessage { plate_text = "ÄÖ" }.Serialize();
        // Two characters of two UTF-8 bytes each give a prefix of 4; counting characters would
        // write 2 and cut the text short on reading.
        Assert.Equal(4, bytes[20]);
        Assert.Equal("ÄÖ", InitMessage.Deserialize(bytes)!.plate_text);
    }

    [Fact]
    public void Handshake_without_a_plate_cannot_be_written()
    {
        // A missing plate is refused, whereas an empty one is allowed and gets the prefix 00, as
        // the zero-length case above shows.
        Assert.Throws<InvalidOperationException>(() => new InitMessage().Serialize());
    }

    [Fact]
    public void Spawn_slot_is_eight_bytes()
    {
        var bytes = new SpawnPointMessage { spawn = 3 }.Serialize();
        Assert.Equal(Hex("33000000 03000000"), bytes);
        Assert.Equal(3, SpawnPointMessage.Deserialize(bytes)!.spawn);
    }

    [Fact]
    public void Pose_is_56_bytes_with_little_endian_doubles()
    {
        var m = new VehicleHandlerGPGS
        {
            positionX = 12.5, positionY = -3.25, positionZ = 700.125,
            rotationX = 1, rotationY = 359.5, rotationZ = -0.5, speed = 42,
        };
        byte[] bytes = m.Serialize();
        Assert.Equal(56, bytes.Length);
        Assert.Equal(0x34, bytes[0]);
        // 12.5 is 0x4029000000000000 as a double, so its low zero bytes come first and 29 40 last.
        Assert.Equal(Hex("0000000000002940"), bytes[4..12]);
        Assert.Equal(Hex("2A000000"), bytes[52..56]);
        var back = VehicleHandlerGPGS.Deserialize(bytes)!;
        Assert.Equal((12.5, -3.25, 700.125, 1.0, 359.5, -0.5, 42),
            (back.positionX, back.positionY, back.positionZ, back.rotationX, back.rotationY, back.rotationZ, back.speed));
    }

    [Fact]
    public void State_message_reporting_the_left_signal_is_the_worked_example()
    {
        var m = new VehicleStatsGPGS
        {
            horn = VehicleStatsGPGS.Unchanged, blinkers = -1, headlights = VehicleStatsGPGS.Unchanged,
            stoplights = VehicleStatsGPGS.Unchanged, rearlights = VehicleStatsGPGS.Unchanged, money = 1500,
        };
        byte[] bytes = m.Serialize();
        // CE FF FF FF is -50, the value of Unchanged. It has to differ from -1, which is a real
        // blinker state meaning left, so a message can report one lamp and leave the others alone.
        // DC 05 is 1500.
        Assert.Equal(Hex("35000000 CEFFFFFF FFFFFFFF CEFFFFFF CEFFFFFF CEFFFFFF DC050000"), bytes);
        var back = VehicleStatsGPGS.Deserialize(bytes)!;
        Assert.Equal((-50, -1, -50, -50, -50, 1500), (back.horn, back.blinkers, back.headlights, back.stoplights, back.rearlights, back.money));
    }

    [Fact]
    public void Cloud_save_of_the_worked_example_is_43_bytes()
    {
        string cars = "1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,";
        Assert.Equal(30, cars.Length);
        byte[] bytes = new CloudSaveMessage { xp = 3000, coins = 500, level = 2, owned_cars = cars }.Serialize();
        // Three integers take 12 bytes, the prefix takes 1 and the list 30: fifteen flags, each
        // followed by a comma, the last one included. The prefix 1E is that 30.
        Assert.Equal(43, bytes.Length);
        Assert.Equal(Hex("B80B0000 F4010000 02000000 1E"), bytes[..13]);
        var back = CloudSaveMessage.Deserialize(bytes)!;
        Assert.Equal((3000, 500, 2, cars), (back.xp, back.coins, back.level, back.owned_cars));
    }

    [Fact]
    public void Cloud_save_lists_the_stored_purchase_flags()
    {
        using var host = new HeadlessHost();
        {
            // With nothing bought, the list still has all fifteen entries, so a flag's position
            // gives the vehicle's index.
            Assert.Equal("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,", CloudSaveMessage.FromSavedState().owned_cars);
            Level.SetPurchasedVehicle(0, 0, 1);
            Level.SetPurchasedVehicle(14, 0, 1);
            Level.SetPurchasedVehicle(15, 0, 1);   // past the record's list
            Level.SetPurchasedVehicle(3, 1, 1);    // another category
            Level.SetTotalXP(3000);
            Level.SetMoney(500);
            Level.SetLevel(2);
            var save = CloudSaveMessage.FromSavedState();
            // Only indexes 0 to 14 of category 0 appear. The purchase of vehicle 3 in category 1
            // must not set the fourth flag.
            Assert.Equal("1,0,0,0,0,0,0,0,0,0,0,0,0,0,1,", save.owned_cars);
            Assert.Equal((3000, 500, 2), (save.xp, save.coins, save.level));
        }
    }

    [Fact]
    public void A_reused_record_keeps_its_plate_string_when_the_bytes_spell_it()
    {
        var bytes = new InitMessage { plate_text = "TAXI 42" }.Serialize();
        var into = new InitMessage();
        Assert.True(InitMessage.TryRead(bytes, into));
        string first = into.plate_text!;
        Assert.True(InitMessage.TryRead(bytes, into));
        // Assert.Same compares references, so a second equal string would fail here. TAXI 43 below
        // has the same length and differs only in its last character, which shows that the whole
        // text is compared before the old string is kept.
        Assert.Same(first, into.plate_text);
        Assert.True(InitMessage.TryRead(new InitMessage { plate_text = "TAXI 43" }.Serialize(), into));
        Assert.Equal("TAXI 43", into.plate_text);
    }

    /// <summary>
    /// A pose holds absolute position and rotation, so a later one makes up for one that was lost.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(51, true)]
    [InlineData(52, false)]
    [InlineData(53, true)]
    public void Only_the_pose_goes_unreliably(int number, bool reliable)
    {
        Assert.Equal(reliable, GameMessage.NeedsReliable(number));
    }
}
