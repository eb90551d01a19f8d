namespace Curbside.Engine;

/// <summary>Screen settings the game asks of the host, and the window size as the host last reported it.</summary>
public static class Screen
{
    /// <summary>When set, the host keeps the screen awake (no blanking or screen saver) while the game runs.</summary>
    public static bool NeverSleep { get; set; }

    public static int Width => (int)(Runtime.Current?.Input.ScreenSize.X ?? 1280);
    public static int Height => (int)(Runtime.Current?.Input.ScreenSize.Y ?? 720);
}
