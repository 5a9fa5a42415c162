using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's +Z with +Y up. Screen points are pixels with the
/// origin at the top-left corner, as pointer input is; their Z is the depth along the camera's forward
/// axis in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 50f;

    public float NearClip = 0.1f;

    public float FarClip = 200f;

    public Color ClearColor = new(0.16f, 0.13f, 0.11f);

    /// <summary>The camera with the tag <see cref="MainTag"/> is the one the world is drawn with.</summary>
    public string Tag = MainTag;

    /// <summary>The first enabled camera tagged main, or none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EngineContext.Current.Draw.Cameras)
                if (c.Tag == MainTag) return c;
            return null;
        }
    }

    /// <summary>The screen the camera draws to: the platform's, or the reference portrait size without a host.</summary>
    public static Vector2 ScreenSize => EngineHost.Current?.Platform.ScreenSize ?? new Vector2(1080, 1920);

    public float Aspect => AspectOf(ScreenSize);

    static float AspectOf(Vector2 size) => size.Y > 0 ? size.X / size.Y : 1f;

    /// <summary>How far a view-space unit at depth one reaches on the vertical clip axis.</summary>
    float FocalY => 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);

    /// <summary>World to view space: X right, Y up, Z the depth in front of the camera.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Transform.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var e = Transform.Position;
            return new Matrix4x4(
                r.X, u.X, f.X, 0f,
                r.Y, u.Y, f.Y, 0f,
                r.Z, u.Z, f.Z, 0f,
                -Vector3.Dot(r, e), -Vector3.Dot(u, e), -Vector3.Dot(f, e), 1f);
        }
    }

    /// <summary>View to clip space, with clip depth from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var sy = FocalY;
        var sx = sy / aspect;
        var n = NearClip;
        var f = FarClip;
        return new Matrix4x4(
            sx, 0f, 0f, 0f,
            0f, sy, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    /// <summary>World to clip space for row vectors (point * matrix).</summary>
    public Matrix4x4 ViewProjectionMatrix(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var view = Vector3.Transform(world, ViewMatrix);
        var sy = FocalY;
        var sx = sy / AspectOf(size);
        var depth = view.Z;
        // A point behind the camera projects mirrored; its negative depth tells the caller.
        var w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = view.X * sx / w;
        var ndcY = view.Y * sy / w;
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, depth);
    }

    /// <summary>The world point at the screen position, <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (origin, dir) = ViewRay(new Vector2(screen.X, screen.Y));
        return origin + dir * screen.Z;
    }

    /// <summary>The ray through a screen point: from the camera, its direction normalised.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var (origin, dir) = ViewRay(screen);
        return (origin, Vector3.Normalize(dir));
    }

    /// <summary>A direction whose forward part is 1, so a depth multiplies straight into it.</summary>
    (Vector3 Origin, Vector3 Direction) ViewRay(Vector2 screen)
    {
        var size = ScreenSize;
        var sy = FocalY;
        var sx = sy / AspectOf(size);
        var ndcX = size.X > 0 ? screen.X / size.X * 2f - 1f : 0f;
        var ndcY = size.Y > 0 ? 1f - screen.Y / size.Y * 2f : 0f;
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(new Vector3(ndcX / sx, ndcY / sy, 1f), rot);
        return (Transform.Position, dir);
    }

    protected override void OnEnable()
    {
        var cameras = context!.Draw.Cameras;
        if (!cameras.Contains(this)) cameras.Add(this);
    }

    protected override void OnDisable() => context!.Draw.Cameras.Remove(this);
}
