/*
 * Drives the static Log through failing disks, blocked paths, throwing listeners and behaviours
 * that fault each frame, then reads standard error, the file or the recent lines. Log and
 * Console.Error are shared by the whole process, so the class joins the serial collection. Tests
 * that look at standard error or log files run inside WithStderr, which captures the stream, then
 * closes the log file and puts the settings back. The fault tests clear the recent lines first,
 * because those outlive a single test.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

/// <summary>Logging never throws, keeps every start's lines, and a fault repeated every frame is counted, not repeated.</summary>
[Collection(ProcessWide.Name)]
public class LogTests
{
    /// <summary>A disk that is full (or read-only) from the first byte.</summary>
    sealed class FullDisk : Stream
    {
        public int Writes;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        /// <summary>
        /// A StreamWriter refuses a stream that cannot be written, so this says yes and the failure
        /// comes with the first write.
        /// </summary>
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Both overloads count and throw, because which one is called is up to the StreamWriter.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) { Writes++; throw new IOException("No space left on device"); }
        public override void Write(ReadOnlySpan<byte> buffer) { Writes++; throw new IOException("No space left on device"); }
    }

    sealed class Thrower : Behaviour, ITick
    {
        public int Ticks;
        /// <summary>
        /// Counted before the throw, so Ticks shows how often the engine still called it.
        /// </summary>
        public void Tick() { Ticks++; throw new InvalidOperationException("broken every frame"); }
    }

    /// <summary>
    /// Stands behind a Thrower in the walk to show that the rest of the frame still runs.
    /// </summary>
    sealed class Counter : Behaviour, ITick
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    /// <summary>Runs with standard error captured and the console otherwise quiet.</summary>
    static string WithStderr(bool toConsole, Action body)
    {
        var saved = Console.Error;
        bool savedConsole = Log.ToConsole;
        var err = new StringWriter();
        Console.SetError(err);
        Log.ToConsole = toConsole;
        try { body(); }
        finally
        {
            // Closed while the capture is still in place, so a complaint made on closing lands in
            // the returned text. It also keeps a broken writer from reaching the next test and
            // lets callers read the file afterwards.
            Log.CloseFile();
            Console.SetError(saved);
            Log.ToConsole = savedConsole;
        }
        return err.ToString();
    }

    static int Count(string text, string part)
    {
        int n = 0;
        // Ordinal search that goes on behind each match, so matches do not overlap: "aa" is found
        // twice in "aaaa". The part must not be empty, or the search would not move on.
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void A_failing_log_file_never_throws_and_its_lines_go_on_to_standard_error_with_one_notice()
    {
        var disk = new FullDisk();
        var err = WithStderr(toConsole: false, () =>
        {
            // AutoFlush sends each line to the disk at once; without it the lines would wait in
            // the writer's buffer and the failure would not show at the first one.
            Log.OpenWriter(new StreamWriter(disk) { AutoFlush = true }, "full.log");
            Log.Info("first line");
            Log.Error("second line");
            Log.Warn("third line");
        });
        Assert.Equal(1, disk.Writes);   // given up after the first failure, not retried per line
        Assert.Equal(1, Count(err, "could not write the log file full.log"));
        Assert.Contains("No space left on device", err);
        // The console is off, so these lines are on standard error only because the file failed.
        // The first line, whose write failed, must be there too.
        foreach (var line in new[] { "first line", "[error] second line", "[warning] third line" }) Assert.Contains(line, err);
    }

    [Fact]
    public void A_behaviour_that_throws_with_the_disk_full_does_not_stop_the_frame_loop()
    {
        WithStderr(toConsole: false, () =>
        {
            using var f = new Fixture();
            Log.OpenWriter(new StreamWriter(new FullDisk()) { AutoFlush = true }, "full.log");
            // Made before the counter, so its exception comes first in each frame and would keep
            // the counter from ticking if it got out.
            var thrower = f.Scene.Create("bad").Add(new Thrower());
            var after = f.Scene.Create("good").Add(new Counter());
            f.Host.Run(30);
            Assert.Equal(30, thrower.Ticks);
            Assert.Equal(30, after.Ticks);
        });
    }

    [Fact]
    public void A_second_start_appends_to_the_log_and_a_big_one_is_set_aside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "curbside-log-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "curbside.log");
        try
        {
            WithStderr(toConsole: false, () =>
            {
                // The folder does not exist yet; opening the log has to create it.
                Log.OpenFile(path);
                Log.Info("from the first start");
                Log.CloseFile();
                Log.OpenFile(path);
                Log.Info("from the second start");
                Log.CloseFile();
            });
            var text = File.ReadAllText(path);
            Assert.Contains("from the first start", text);
            Assert.Contains("from the second start", text);
            Assert.False(File.Exists(path + ".1"));

            // Each x takes one byte, so together with the lines already there the file is larger
            // than RotateAt. The next open then moves it to the name ending in .1 and starts an
            // empty one.
            File.AppendAllText(path, new string('x', (int)Log.RotateAt));
            WithStderr(toConsole: false, () =>
            {
                Log.OpenFile(path);
                Log.Info("after the rotation");
            });
            // The whole file is compared, which also shows that nothing of the old text stayed and
            // that an info line carries no prefix.
            Assert.Equal("after the rotation" + Environment.NewLine, File.ReadAllText(path));
            Assert.Contains("from the second start", File.ReadAllText(path + ".1"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_and_logging_goes_on()
    {
        // A path below a plain file cannot be created, so opening the log there has to fail.
        var blocker = Path.GetTempFileName();   // a file where the log's folder should be
        try
        {
            var err = WithStderr(toConsole: false, () =>
            {
                Log.OpenFile(Path.Combine(blocker, "curbside.log"));
                Log.Error("still logged");
            });
            Assert.Contains("could not open log file", err);
            // The recent lines are kept in memory and do not depend on the file.
            Assert.Contains(Log.RecentLines, l => l.Text == "still logged");
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void A_throwing_listener_does_not_turn_a_log_line_into_a_crash()
    {
        static void Bad(Log.Line l) => throw new InvalidOperationException("listener broke");
        Log.Written += Bad;
        try
        {
            // The main check is that neither call throws. The listener fails on both lines, yet it
            // may be reported once at most.
            var err = WithStderr(toConsole: false, () => { Log.Info("one"); Log.Info("two"); });
            // Written is static, so the listener is taken off again below even when this assert
            // fails.
            Assert.True(Count(err, "log listener failed") <= 1);
        }
        finally { Log.Written -= Bad; }
    }

    [Fact]
    public void A_fault_every_frame_is_traced_once_then_summed_up_every_few_seconds_of_host_time()
    {
        using var f = new Fixture(frameTime: 0.1f);
        Log.ClearRecent();
        f.Scene.Create("bad").Add(new Thrower());
        // Scaled time stands still, but the each-frame call goes on, so the faults do too.
        f.Runtime.Clock.Scale = 0;   // paused: the summary still follows host time
        f.Host.Run(120);             // 12 s
        var lines = Log.RecentLines.Where(l => l.Text.Contains("Thrower", StringComparison.Ordinal)).ToList();
        // The text " at " marks a stack trace; only the first fault may carry one.
        Assert.Single(lines, l => l.Text.Contains("broken every frame", StringComparison.Ordinal) && l.Text.Contains(" at ", StringComparison.Ordinal));
        var summaries = lines.Where(l => l.Text.Contains("more times", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, summaries.Count);   // at 5 s and 10 s
        Assert.Contains("InvalidOperationException", summaries[0].Text);
        Assert.Contains("each-frame", summaries[0].Text);
        // One trace and two summaries, for 120 faults.
        Assert.True(lines.Count <= 3);

        // What was counted after the last summary is not lost when the world stops.
        f.Runtime.Shutdown();
        // The two summaries plus the one written at shutdown for the faults since 10 s. The trace
        // is not counted here, since it names the entity between "Thrower" and "threw".
        Assert.Equal(3, Log.RecentLines.Count(l => l.Text.Contains("Thrower threw", StringComparison.Ordinal)));
        int counted = 0;
        foreach (var l in Log.RecentLines)
        {
            // The pattern stops before the plural s, so a summary of a single repeat would match
            // too.
            var m = System.Text.RegularExpressions.Regex.Match(l.Text, @"call (\d+) more time");
            if (m.Success) counted += int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        // 120 frames give 120 faults; the first was traced in full, which leaves 119 for the
        // summaries to add up to.
        Assert.Equal(119, counted);   // every repeat after the first trace is accounted for
    }

    /// <summary>
    /// Fails in two different calls of one component, so type and entity alone cannot tell the
    /// faults apart.
    /// </summary>
    sealed class TwoFaults : Behaviour, ITick, ILateTick
    {
        public void Tick() => throw new InvalidOperationException("tick fault");
        public void LateTick() => throw new ArgumentException("late fault");
    }

    [Fact]
    public void Each_site_gets_its_own_full_trace()
    {
        using var f = new Fixture();
        Log.ClearRecent();
        f.Scene.Create("two").Add(new TwoFaults());
        f.Scene.Create("bad").Add(new Thrower());
        // Ten frames are about 0.17 s, well short of the first summary at 5 s.
        f.Host.Run(10);
        var traces = Log.RecentLines.Where(l => l.Text.Contains("threw in its", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        // Thirty faults come from three sites: two calls of TwoFaults and one of Thrower. Each is
        // traced once, and a fault at one site must not silence another.
        Assert.Equal(3, traces.Count);
        Assert.Contains(traces, t => t.StartsWith("TwoFaults on 'two' threw in its each-frame call", StringComparison.Ordinal) && t.Contains("tick fault", StringComparison.Ordinal));
        Assert.Contains(traces, t => t.StartsWith("TwoFaults on 'two' threw in its late-frame call", StringComparison.Ordinal) && t.Contains("late fault", StringComparison.Ordinal));
        Assert.Contains(traces, t => t.StartsWith("Thrower on 'bad'", StringComparison.Ordinal));
    }
}
