using Curbside.Engine;

namespace Curbside.Game.Content;

/// <summary>
/// Registers everything that is ours to make: the build list of scenes, templates and text resources.
/// Called by a host (desktop, headless tests) for its runtime before the first scene loads; a second call for the
/// same runtime does nothing.
/// </summary>
public static partial class GameContent
{
    /// <summary>The narrowest the screens get, in reference units: a 4:3 window's width.</summary>
    public const float MinimumUiWidth = 960f;

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Registration is per world: a runtime that already has the first vehicle has all the rest.
        if (runtime.Resources.HasTemplate("Vehicles/car0")) return;
        var previous = Runtime.Current;
        runtime.MakeCurrent();
        try
        {
            // below 4:3 the screens scale by the width: their cards are laid out for at least 960 units
            runtime.Ui.MinimumWidth = MinimumUiWidth;
            Layers.ApplyCollisionMatrix(runtime.Physics);
            RegisterScenes();
            RegisterVehicles();
            RegisterCity();
            RegisterPeople();
            RegisterTexts();
            RegisterLanguage();
        }
        finally { previous?.MakeCurrent(); }
    }

    // Each content area fills in its own part in its own file.
    static partial void RegisterScenes();
    static partial void RegisterVehicles();
    static partial void RegisterCity();
    static partial void RegisterPeople();
    static partial void RegisterTexts();
    static partial void RegisterLanguage();
}
