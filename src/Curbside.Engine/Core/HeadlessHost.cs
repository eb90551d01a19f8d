namespace Curbside.Engine;

/// <summary>
/// Runs a runtime without a window: fixed frame time, nothing drawn, input scripted by the caller.
/// Tests and benchmarks step it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public float FrameTime { get; set; }

    /// <summary>Called at the start of every frame before the step, so a test can script input per frame.</summary>
    public Action<int>? ScriptInput { get; set; }

    public HeadlessHost(float frameTime = 1f / 60f, int seed = 1, PreferenceStore? store = null)
    {
        FrameTime = frameTime;
        Runtime = new Runtime(seed, store);
    }

    public int Frames => Runtime.Clock.FrameCount;

    public void Frame()
    {
        Runtime.MakeCurrent();
        Runtime.Input.BeginFrame();   // edges (key down/up) are measured from the last frame, as a real host does
        ScriptInput?.Invoke(Runtime.Clock.FrameCount + 1);
        Runtime.Frame(FrameTime);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs for a span of game-clock seconds at the host's frame time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>The orderly end a desktop host gives when its window closes: every quit handler is called.</summary>
    public void Quit()
    {
        Runtime.MakeCurrent();
        Runtime.Quit();
    }

    public void Dispose() => Runtime.Shutdown();
}
