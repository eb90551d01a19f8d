namespace Curbside.Game.Content;

/// <summary>
/// Registers everything that is ours to make: the build list of scenes, templates and text resources.
/// Called once by a host (desktop, headless tests) before the first scene loads.
/// </summary>
public static partial class GameContent
{
    static bool _registered;

    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        RegisterScenes();
        RegisterVehicles();
        RegisterCity();
        RegisterPeople();
        RegisterTexts();
    }

    /// <summary>Forgets that registration ran (tests that clear the registries).</summary>
    public static void Reset() => _registered = false;

    // Each content area fills in its own part in its own file.
    static partial void RegisterScenes();
    static partial void RegisterVehicles();
    static partial void RegisterCity();
    static partial void RegisterPeople();
    static partial void RegisterTexts();
}
