using System.Diagnostics;

namespace Curbside.Desktop;

/// <summary>
/// The frame-rate bookkeeping of a run: leaves the first frames out (start-up, shader compiles), sums each phase of
/// the frame (step, 3D, UI, finishing and presenting) and the bytes allocated, and writes the closing lines.
/// </summary>
internal sealed class BenchMeter
{
    public const int Step = 0, Draw3D = 1, Ui = 2, Present = 3;

    readonly long[] _phase = new long[4];
    // The sums as they stood when the last frame counted began: the last frame, which may carry the screenshot,
    // is left out.
    readonly long[] _phaseAtEnd = new long[4];
    long _start, _end, _allocStart, _allocEnd;
    int _frames;

    /// <summary>The first frame counted.</summary>
    public int From { get; }

    public BenchMeter(int frameLimit) => From = Math.Min(30, Math.Max(0, frameLimit / 4));

    /// <summary>Called before each frame with the clock's ticks.</summary>
    public void BeforeFrame(int frame, long ticks)
    {
        if (frame == From) { _start = ticks; Array.Clear(_phase); _allocStart = GC.GetAllocatedBytesForCurrentThread(); }
        if (frame < From) return;
        _end = ticks;
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
        _frames = frame - From;
        Array.Copy(_phase, _phaseAtEnd, _phase.Length);
    }

    /// <summary>Adds the time one phase of this frame took, in stopwatch ticks.</summary>
    public void Add(int phase, long ticks) => _phase[phase] += ticks;

    public int Frames => _frames;
    public double Seconds => (_end - _start) / (double)Stopwatch.Frequency;
    public double Fps => _frames > 0 && _end > _start ? _frames / Seconds : 0;
    public long BytesPerFrame => _frames > 0 ? (_allocEnd - _allocStart) / _frames : 0;

    /// <summary>Milliseconds per counted frame that a phase took.</summary>
    public double Ms(int phase) => _frames > 0 ? _phaseAtEnd[phase] * 1000.0 / Stopwatch.Frequency / _frames : 0;

    /// <summary>The log line of a normal run; null when too few frames were counted.</summary>
    public string? Summary(int drawCalls, int triangles)
    {
        if (_frames <= 0 || _end <= _start) return null;
        return $"{_frames} frames in {Seconds:F1} s: {Fps:F1} fps (first {From} frames left out; " +
               $"per frame step {Ms(Step):F2} ms, 3D {Ms(Draw3D):F2} ms, UI {Ms(Ui):F2} ms, finish and present {Ms(Present):F2} ms; " +
               $"last view {drawCalls} draw calls, {triangles} triangles)";
    }

    /// <summary>The line the benchmark script reads from a "boxes" run.</summary>
    public string BoxesLine(string scene, int boxes, int widgets, int width, int height, int drawCalls, int instances, int triangles)
        => $"bench-scene {scene}: {boxes} boxes, {widgets} widgets, {width}x{height}: {Fps:F1} fps over {_frames} frames " +
           $"({drawCalls} draw calls, {instances} instances, {triangles} triangles in the last view; per frame " +
           $"step {Ms(Step):F2} ms, 3D {Ms(Draw3D):F2} ms, UI {Ms(Ui):F2} ms, finish and present {Ms(Present):F2} ms; {BytesPerFrame} bytes allocated per frame)";
}
