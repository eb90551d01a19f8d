using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The camera rig as the drive sees it. The rig lives with the controls and reaches the drive itself; the drive only
/// hands it its back-reference and asks for views.
/// </summary>
public interface ICameraRig
{
    Entity Entity { get; }
    Transform Transform { get; }
    /// <summary>The gameplay controller the views follow.</summary>
    MainGameplay? Drive { get; set; }
    /// <summary>The interior view is on.</summary>
    bool IsInterior { get; }
    /// <summary>The exterior view is on (neither the interior nor the top view).</summary>
    bool IsExterior => !IsInterior;
    /// <summary>Goes on to the next view.</summary>
    void NextCamera();
    /// <summary>Pulls the exterior view back to fit a coupled trailer, or in again.</summary>
    void ZoomTrailer(bool zoomout);
    /// <summary>Shakes the exterior view for the given seconds after a crash; other views keep still.</summary>
    void ShakeExterior(float seconds);
}

/// <summary>The on-screen steering wheel of the wheel steering mode, as the drive sees it.</summary>
public interface IOnScreenWheel
{
    MainGameplay? main { get; }
    /// <summary>Draw the wheel.</summary>
    bool visible { get; set; }
    /// <summary>Touches on the wheel steer.</summary>
    bool swheel_mode { get; set; }
    TextureData? wheelTexture { get; set; }
}

/// <summary>A camera that copies the pose of its target each late frame (the minimap camera), as the drive sees it.</summary>
public interface IFollowCamera
{
    Transform? Target { get; set; }
}
