using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Controls;

/// <summary>Puts the driving scene's controls in place: the camera rig on the main camera, the on-screen wheel and the key-map table.</summary>
public static class DrivingControls
{
    /// <summary>
    /// Gives the main camera the rig and its three views, wired as the rig expects: exterior enabled, the others off.
    /// </summary>
    public static CameraController AddRig(Entity mainCamera, MainGameplay? main)
    {
        ArgumentNullException.ThrowIfNull(mainCamera);
        if (mainCamera.Get<Camera>() == null) mainCamera.Add<Camera>();
        var rig = new CameraController
        {
            main = main,
            // A mouse reports many more pixels per drag than a phone's finger: slower than the defaults, so a
            // sweep across the window is about one turn, and the stick turns about 70 degrees a second.
            cam_exterior = mainCamera.Add(new CamTouchExt { xSpeed = 1.2f, ySpeed = 0.6f }),
            cam_interior = mainCamera.Add<CamTouchInt>(),
            cam_fixed = mainCamera.Add<CamFixed>(),
        };
        mainCamera.Add(rig);
        return rig;
    }

    /// <summary>The on-screen steering wheel and the controller panel's key map, on an object of their own.</summary>
    public static TouchSteeringWheel AddScreenControls(Scene scene, MainGameplay? main)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The set-up loads the wheel picture by this path; the drawn one stands in unless a picture is registered.
        if (Resources.Texture(WheelPicture.ResourcePath) == null) Resources.RegisterTexture(WheelPicture.ResourcePath, WheelPicture.Get);
        var e = scene.Create("SteeringWheel");
        var wheel = new TouchSteeringWheel { main = main, visible = false };
        e.Add(wheel);
        e.Add(new ControllerMappingTable { main = main });
        return wheel;
    }
}
