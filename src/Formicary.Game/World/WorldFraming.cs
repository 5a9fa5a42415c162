using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.Rendering;

namespace Formicary.Game.World;

/// <summary>
/// Frames the stage for the window's shape, live as it is resized: in portrait the nest sits over the
/// upgrade cards and the food under the top bar; in a wide window the food and the nest fill the height
/// and the sand the width, the HUD at the sides. The poses are set in the scene.
/// </summary>
public sealed class WorldFraming : Behaviour
{
    public Vector3 PortraitPosition;
    public Vector3 PortraitLooksAt;
    public float PortraitFieldOfView = 36f;
    public Vector3 LandscapePosition;
    public Vector3 LandscapeLooksAt;
    public float LandscapeFieldOfView = 30f;

    /// <summary>Width over height from which the window is landscape.</summary>
    public float LandscapeAspect = 4f / 3f;

    bool? landscapeShown;

    public bool Landscape => landscapeShown ?? false;

    protected override void Update() => Apply();

    /// <summary>Takes the pose of the window's shape, if it is not taken already.</summary>
    public void Apply()
    {
        var screen = Screen.Size;
        if (screen.X <= 0f || screen.Y <= 0f) return;
        var landscape = screen.X / screen.Y >= LandscapeAspect;
        if (landscape == landscapeShown) return;
        landscapeShown = landscape;
        var camera = GetComponent<Camera>();
        Transform.Position = landscape ? LandscapePosition : PortraitPosition;
        Transform.LookAt(landscape ? LandscapeLooksAt : PortraitLooksAt);
        if (camera != null) camera.FieldOfView = landscape ? LandscapeFieldOfView : PortraitFieldOfView;
    }
}
