using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Game.World;

namespace Formicary.Game.Scenes;

/// <summary>
/// The world of the game scene: the camera that frames the stage from the nest's side, in portrait or
/// in a wide window, the light, and the world object with its controller, the ant root and the new-ant
/// effect.
/// </summary>
public static class WorldLayout
{
    // Steep enough that a walking ant shows its length and its spread legs, near enough that it is a
    // good twenty pixels long on the smallest window, and framed so the nest's mound sits just over the
    // upgrade buttons and a food two units tall stays under the top bar.
    static readonly Vector3 CameraPosition = new(0f, 13.9f, -9.5f);
    static readonly Vector3 CameraLooksAt = new(0f, 0f, -0.8f);
    const float FieldOfView = 36f;

    // A wide window has no bars above and below: nearer, so the nest sits at the bottom edge and the
    // food reaches up to the chapter at the top.
    static readonly Vector3 LandscapeLooksAt = new(0f, 0f, 0.3f);
    const float LandscapeFieldOfView = 30f;

    // The far clip sets where the haze starts: just past the food, so the floor softens into a warm
    // light towards the top of the screen.
    const float FarClip = 32f;
    static readonly Color HazeColor = Color.FromBytes(246, 221, 182);
    static readonly Vector3 SunDirection = new(-0.45f, -1f, 0.55f);

    /// <summary>
    /// How the renderer draws this world: a food model or the decor of a floor merges once it stands
    /// still, the dozen parts under one joint of an ant never do, as an ant that pauses soon walks on.
    /// </summary>
    public static readonly RenderSettings Rendering = new() { MinBatchGroup = 16 };

    /// <summary>Built shown, so the controller is awake before the game root starts it.</summary>
    public static WorldCtrl Build()
    {
        var cameraObject = new SceneObject("WorldCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.FarClip = FarClip;
        camera.ClearColor = HazeColor;
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraLooksAt);
        var framing = cameraObject.AddComponent<WorldFraming>();
        framing.PortraitPosition = CameraPosition;
        framing.PortraitLooksAt = CameraLooksAt;
        framing.PortraitFieldOfView = FieldOfView;
        framing.LandscapePosition = CameraPosition;
        framing.LandscapeLooksAt = LandscapeLooksAt;
        framing.LandscapeFieldOfView = LandscapeFieldOfView;
        framing.LandscapeAspect = ScreenShape.LandscapeAspect;
        framing.Apply();

        var sun = new SceneObject("Light");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.LookRotation(SunDirection, Vector3.UnitY);

        var world = new SceneObject("World");
        var roleRoot = new SceneObject("RoleRoot");
        roleRoot.Transform.SetParent(world.Transform, false);
        var ctrl = world.AddComponent<WorldCtrl>();
        ctrl.WorldCamera = camera;
        ctrl.RoleRoot = roleRoot.Transform;
        ctrl.CreateRoleEffect = CreateRoleEffect(world.Transform);
        return ctrl;
    }

    /// <summary>A puff of earth where a new ant appears; a hidden template the controller copies.</summary>
    static SceneObject CreateRoleEffect(Transform parent)
    {
        var effectObject = new SceneObject("CreateRoleEffect");
        effectObject.SetActive(false);
        effectObject.Transform.SetParent(parent, false);
        var effect = effectObject.AddComponent<Effect>();
        effect.Burst = 20;
        effect.Lifetime = 0.8f;
        effect.Speed = 1.2f;
        effect.ConeAngle = 60f;
        effect.Gravity = -3f;
        effect.StartSize = 0.08f;
        effect.EndSize = 0.02f;
        effect.StartColor = Color.FromBytes(190, 150, 100);
        effect.EndColor = Color.FromBytes(150, 110, 70, 0);
        effect.Radius = 0.1f;
        return effectObject;
    }
}
