namespace Curbside.Engine;

/// <summary>A world's screen settings that the game asks of the host (<see cref="Runtime.Screen"/>).</summary>
public sealed class ScreenSettings
{
    /// <summary>When set, the host keeps the screen awake (no blanking or screen saver) while the game runs.</summary>
    public bool NeverSleep { get; set; }
}

/// <summary>The current runtime's screen: the settings the game asks for and the window size the host last reported.</summary>
public static class Screen
{
    /// <summary>When set, the host keeps the screen awake (no blanking or screen saver) while the game runs.</summary>
    public static bool NeverSleep
    {
        get => Runtime.Current?.Screen.NeverSleep ?? false;
        set { if (Runtime.Current is { } rt) rt.Screen.NeverSleep = value; }
    }

    public static int Width => (int)(Runtime.Current?.Input.ScreenSize.X ?? 1280);
    public static int Height => (int)(Runtime.Current?.Input.ScreenSize.Y ?? 720);
}
