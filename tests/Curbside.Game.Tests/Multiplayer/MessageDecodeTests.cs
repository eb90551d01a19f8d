/*
 * Feeds damaged, random and misdirected bytes to the message decoders and to the inboxes that sit
 * above them. Well-formed records are serialized once into static arrays; BadInputs names the
 * kinds of damage, Damage applies one to a copy, and Decodes sends the result to the matching
 * decoder. Further tests cover reuse of a record after a failed read, a seeded random run, and
 * which message numbers the lobby and drive inboxes accept. The byte offsets used here follow the
 * records' layout, so a changed field order or width must be carried over into Damage.
 */
using Curbside.Engine;
using Curbside.Game.Multiplayer;

namespace Curbside.Game.Tests.Multiplayer;

/// <summary>Whatever a peer sends, a decoder either reads one whole record or drops it, and never throws.</summary>
public sealed class MessageDecodeTests
{
    static byte[] Hex(string s) => Convert.FromHexString(s.Replace(" ", ""));

    static readonly byte[] Handshake = new InitMessage { from_host = 1, map_id = 3, veh_cat = 1, veh_id = 7, plate_text = "PLAYER" }.Serialize();
    static readonly byte[] Spawn = new SpawnPointMessage { spawn = 2 }.Serialize();
    static readonly byte[] Pose = new VehicleHandlerGPGS { positionX = 12.5, speed = 3 }.Serialize();
    static readonly byte[] Stats = new VehicleStatsGPGS { horn = 1, money = 10 }.Serialize();
    /// <summary>
    /// The save has no message number in front: three 4-byte integers, then the length prefix at
    /// offset 12. That is why BadInputs has no wrong-number case for it.
    /// </summary>
    static readonly byte[] Save = new CloudSaveMessage { xp = 1, owned_cars = "1,0," }.Serialize();

    static bool Decodes(string kind, byte[] bytes) => kind switch
    {
        "init" => InitMessage.Deserialize(bytes) != null,
        "spawn" => SpawnPointMessage.Deserialize(bytes) != null,
        "pose" => VehicleHandlerGPGS.Deserialize(bytes) != null,
        "stats" => VehicleStatsGPGS.Deserialize(bytes) != null,
        "save" => CloudSaveMessage.Deserialize(bytes) != null,
        _ => throw new ArgumentException(kind),
    };

    static byte[] Of(string kind) => kind switch
    {
        "init" => Handshake, "spawn" => Spawn, "pose" => Pose, "stats" => Stats, "save" => Save,
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Four kinds of damage apply to every record; the rest need a particular field. A new name
    /// here needs a matching case in Damage, which otherwise throws ArgumentException.
    /// </summary>
    public static TheoryData<string, string> BadInputs()
    {
        var d = new TheoryData<string, string>();
        foreach (var kind in new[] { "init", "spawn", "pose", "stats", "save" })
        {
            d.Add(kind, "empty");
            d.Add(kind, "one byte short");
            d.Add(kind, "one byte over");
            d.Add(kind, "first four only");
        }
        d.Add("init", "prefix says more than is there");
        d.Add("init", "prefix of six bytes");
        d.Add("init", "prefix past int32");
        d.Add("init", "prefix never ends");
        d.Add("init", "plate not utf8");
        d.Add("init", "wrong number");
        d.Add("init", "number with high bytes set");
        d.Add("spawn", "wrong number");
        d.Add("pose", "NaN on x");
        d.Add("pose", "infinity on rotation z");
        d.Add("pose", "negative infinity on y");
        d.Add("stats", "wrong number");
        d.Add("save", "prefix says more than is there");
        d.Add("save", "prefix past int32");
        return d;
    }

    /// <summary>
    /// Works on a clone because the good arrays are shared by all cases. Pass the array that Of
    /// returns, not a copy: the text cases recognise Save by reference, and a copy of it would be
    /// cut at 20 bytes instead of 12.
    /// </summary>
    static byte[] Damage(byte[] good, string how)
    {
        var b = (byte[])good.Clone();
        switch (how)
        {
            case "empty": return [];
            case "one byte short": return b[..^1];
            case "one byte over": return [.. b, 0];
            case "first four only": return b[..4];
            case "wrong number": b[0] = 0x36; return b;
            // The number is a little-endian int32, so setting its second byte turns 50 into 306. A
            // decoder that compared only the first byte would still accept it.
            case "number with high bytes set": b[1] = 1; return b;
            // A pose has its number at 0, then six doubles from offset 4: x at 4, y at 12, z at
            // 20, and the rotations at 28, 36 and 44.
            case "NaN on x": BitConverter.TryWriteBytes(b.AsSpan(4), double.NaN); return b;
            case "negative infinity on y": BitConverter.TryWriteBytes(b.AsSpan(12), double.NegativeInfinity); return b;
            case "infinity on rotation z": BitConverter.TryWriteBytes(b.AsSpan(44), double.PositiveInfinity); return b;
            // Offset 20 holds the one-byte prefix, so 21 and 22 are the first two plate bytes.
            // 0xFF and 0xFE never occur in valid UTF-8, while the length stays correct.
            case "plate not utf8": b[21] = 0xFF; b[22] = 0xFE; return b;
        }
        // The length-prefix cases rebuild the text part by hand: 20 fixed bytes, then the prefix under test.
        byte[] head = good == Save ? good[..12] : good[..20];
        // Each prefix byte carries seven bits, and a set high bit means another follows. The first
        // case promises 7 bytes but supplies 6. The six-byte prefix adds up to zero, so only its
        // own length is wrong. FF FF FF FF 0F makes 4294967295, beyond int32, and 80 80 runs out
        // while still announcing more.
        return how switch
        {
            "prefix says more than is there" => [.. head, 0x07, .. "PLAYER"u8.ToArray()],
            "prefix of six bytes" => [.. head, 0x80, 0x80, 0x80, 0x80, 0x80, 0x00],
            "prefix past int32" => [.. head, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F],
            "prefix never ends" => [.. head, 0x80, 0x80],
            _ => throw new ArgumentException(how),
        };
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_record_is_dropped_whole(string kind, string how)
    {
        byte[] bytes = Damage(Of(kind), how);
        // The undamaged record must decode first; otherwise a decoder that refused everything
        // would pass.
        Assert.True(Decodes(kind, Of(kind)));
        Assert.False(Decodes(kind, bytes));
    }

    [Fact]
    public void A_failed_read_leaves_the_reused_record_untouched()
    {
        var into = new VehicleHandlerGPGS();
        Assert.True(VehicleHandlerGPGS.TryRead(Pose, into));
        var bad = (byte[])Pose.Clone();
        // The new x of 99 is a valid value and comes before the NaN in rotation x at offset 28.
        // Storing fields while still reading would therefore leave 99 in the record instead of
        // 12.5.
        BitConverter.TryWriteBytes(bad.AsSpan(4), 99.0);
        BitConverter.TryWriteBytes(bad.AsSpan(28), double.NaN);
        Assert.False(VehicleHandlerGPGS.TryRead(bad, into));
        Assert.Equal(12.5, into.positionX);
    }

    [Fact]
    public void Null_bytes_decode_to_nothing()
    {
        Assert.Null(InitMessage.Deserialize(null));
        Assert.Null(VehicleStatsGPGS.Deserialize(null));
    }

    [Fact]
    public void Random_bytes_never_throw_and_whatever_decodes_reencodes_to_the_same_bytes()
    {
        // The fixed seed gives the same byte sequence on each run with the same generator, so a
        // failure can be repeated.
        var rng = new Random(1234);
        var inbox = MessageInbox.ForLobby();
        var drive = MessageInbox.ForDrive();
        Log.ToConsole = false;
        for (int i = 0; i < 20000; i++)
        {
            byte[] bytes = new byte[rng.Next(0, 80)];
            rng.NextBytes(bytes);
            // Half the time start with a real number so the decoders get past the first field.
            if (bytes.Length >= 4 && rng.Next(2) == 0)
            {
                // The upper bound is exclusive, giving 50 to 53. Clearing the next three bytes
                // completes the little-endian number.
                bytes[0] = (byte)rng.Next(50, 54);
                bytes[1] = bytes[2] = bytes[3] = 0;
            }
            var a = InitMessage.Deserialize(bytes);
            // Equal bytes after encoding again show that nothing was skipped, normalised or left
            // over during decoding.
            if (a != null) Assert.Equal(bytes, a.Serialize());
            var b = SpawnPointMessage.Deserialize(bytes);
            if (b != null) Assert.Equal(bytes, b.Serialize());
            var c = VehicleHandlerGPGS.Deserialize(bytes);
            if (c != null) Assert.Equal(bytes, c.Serialize());
            var d = VehicleStatsGPGS.Deserialize(bytes);
            if (d != null) Assert.Equal(bytes, d.Serialize());
            var e = CloudSaveMessage.Deserialize(bytes);
            if (e != null) Assert.Equal(bytes, e.Serialize());
            // Seven sender names take turns, so the inboxes also meet repeated bad records from
            // the same peer. Nothing is asserted about the result; the reads only must not throw.
            inbox.Read("p" + (i % 7), bytes);
            drive.Read("p" + (i % 7), bytes);
        }
    }

    [Fact]
    public void Inbox_reads_only_its_own_numbers_and_names_a_bad_sender_once()
    {
        Log.ToConsole = false;
        using var host = new HeadlessHost();
        var logged = host.Runtime.Logged;
        var lobby = MessageInbox.ForLobby();
        Assert.Equal(50, lobby.Read("p2", Handshake));
        Assert.Equal("PLAYER", lobby.Init.plate_text);
        Assert.Equal(51, lobby.Read("p2", Spawn));
        Assert.Equal(0, lobby.Read("p2", Pose));          // a pose in the lobby is ignored
        Assert.Equal(0, lobby.Read("p2", Hex("36000000")));
        Assert.Equal(0, lobby.Read("p2", []));
        // A number the inbox does not handle, or an empty message, returns 0 without counting as
        // dropped. Only a damaged record of a handled kind counts.
        Assert.Equal(0, lobby.Dropped);
        Assert.Equal(0, logged.WarningCount);

        Assert.Equal(0, lobby.Read("p3", Handshake[..^1]));
        Assert.Equal(0, lobby.Read("p3", Spawn[..^1]));
        Assert.Equal(0, lobby.Read("p4", Spawn[..5]));
        Assert.Equal(3, lobby.Dropped);
        // Three drops but two warnings: p3 failed twice and is named once, and p4 failed once.
        Assert.Equal(2, logged.WarningCount);

        var drive = MessageInbox.ForDrive();
        Assert.Equal(52, drive.Read("p2", Pose));
        Assert.Equal(53, drive.Read("p2", Stats));
        Assert.Equal(0, drive.Read("p2", Handshake));
    }
}
