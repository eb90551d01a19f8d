using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

[Collection(GameState.Name)]
public sealed class TruckGearboxTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Create(frameTime: 0.05f).WithScene("Test").Build();
    readonly Drivetrain _train;
    readonly TruckTransmission _box;

    public TruckGearboxTests()
    {
        var truck = new Entity("truck");
        _train = truck.Add<Drivetrain>();
        // Reverse, neutral and twelve forward gears, as the trucks have.
        _train.GearRatios = new[] { -12.5f, 0f, 14.9f, 11.8f, 9.2f, 7.3f, 5.8f, 4.6f, 3.7f, 2.9f, 2.3f, 1.8f, 1.35f, 1.0f };
        _train.ShiftTime = 0.45f;
        _box = truck.Add<TruckTransmission>();
        _box.drivetrain = _train;
        _game.Scene!.Add(truck);
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void It_starts_in_the_second_forward_gear_and_takes_over_from_the_drivetrains_automatic()
    {
        Assert.Equal(3, _train.Gear);
        Assert.False(_train.Automatic);
    }

    [Theory]
    [InlineData(3, 1800f, 5)]      // skips the third forward gear
    [InlineData(5, 1800f, 7)]
    [InlineData(7, 2000f, 9)]
    [InlineData(9, 1800f, 10)]     // from here up one gear at a time
    [InlineData(12, 1800f, 13)]
    [InlineData(13, 2500f, 13)]    // top gear
    [InlineData(13, 600f, 12)]
    [InlineData(10, 600f, 9)]
    [InlineData(9, 500f, 7)]
    [InlineData(5, 600f, 3)]
    [InlineData(3, 400f, 3)]       // lowest gear
    [InlineData(4, 2500f, 4)]      // gears off the list are left alone
    [InlineData(2, 300f, 2)]
    [InlineData(7, 1200f, 7)]      // between the two speeds nothing happens
    public void One_shift_steps_along_the_range(int from, float rpm, int to)
    {
        _train.SetGearNow(from);
        _train.SetRpm(rpm);
        _game.StepSeconds(0.5f);   // one shift time, one step
        Assert.Equal(to, _train.Gear);
    }

    [Fact]
    public void At_high_revs_it_climbs_one_step_per_shift_time_and_stays_in_top_gear()
    {
        _train.SetRpm(1800f);
        var seen = new List<int> { _train.Gear };
        var times = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            _game.Step();
            _train.SetRpm(3000f);
            if (_train.Gear == seen[^1]) continue;
            seen.Add(_train.Gear);
            times.Add(_game.Runtime.Clock.Now);
        }
        Assert.Equal(new[] { 3, 5, 7, 9, 10, 11, 12, 13 }, seen);
        // Never two shifts within the drivetrain's shift time.
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] > _train.ShiftTime, $"shift {i} came after {times[i] - times[i - 1]} s");
    }
}
