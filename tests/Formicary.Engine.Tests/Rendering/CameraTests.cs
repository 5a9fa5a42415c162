/*
 * Checks how Camera maps between world points, screen points and rays, and which camera
 * Camera.Main picks. A screen point holds pixels from the top left in X and Y and the depth in
 * front of the camera in Z. MakeCamera builds each camera on an object of its own, and the tests
 * compare its answers with the starting point or with simple trigonometry.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Tests.Core;

namespace Formicary.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    readonly EngineFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The position is set before LookAt, because the aim depends on where the camera stands.
    /// Cameras are tagged as main unless a test says otherwise, so the order of calls decides which
    /// one Camera.Main finds first.
    /// </summary>
    Camera MakeCamera(Vector3 position, Vector3 lookAt, string tag = Camera.MainTag)
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.Tag = tag;
        return c;
    }

    /// <summary>
    /// Each row is the camera's position, the point it looks at and the point to map. The mapped
    /// points all lie in front of the camera; the last is only 0.2 away in depth.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { new Vector3(0, 10, -12), new Vector3(0, 0, 1), new Vector3(0, 0, 0) },
        { new Vector3(0, 10, -12), new Vector3(0, 0, 1), new Vector3(2.5f, 0.3f, 3f) },
        { new Vector3(0, 10, -12), new Vector3(0, 0, 1), new Vector3(-3f, 1f, -6f) },
        { new Vector3(4, 2, 4), new Vector3(-1, 0, -2), new Vector3(0.5f, 0.5f, 0.5f) },
        { new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0.1f, -0.2f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void world_to_screen_and_back_returns_the_point(Vector3 camPos, Vector3 lookAt, Vector3 point)
    {
        var cam = MakeCamera(camPos, lookAt);
        var screen = cam.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0f);
        // The depth in Z makes the way back possible, since a pixel alone only fixes a ray.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product gives the distance along the ray to the spot nearest the point, so the
        // ray passes through the point if that spot coincides with it. This needs a direction of
        // length one, which is checked last.
        var along = Vector3.Dot(point - origin, dir);
        Assert.True(Vector3.Distance(origin + dir * along, point) < 1e-3f);
        Assert.Equal(1f, dir.Length(), 3);
    }

    [Fact]
    public void screen_points_have_their_origin_top_left_with_right_and_up_as_seen()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var size = fx.Platform.ScreenSize;

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(size.X / 2, centre.X, 2);
        Assert.Equal(size.Y / 2, centre.Y, 2);
        // The camera stands 10 units from the origin, so Z is a distance in world units and not a
        // normalised depth.
        Assert.Equal(10f, centre.Z, 3);

        // Looking along +Z with +Y up, +X is on the right and +Y towards the top of the screen.
        Assert.True(cam.WorldToScreenPoint(Vector3.UnitX).X > centre.X);
        Assert.True(cam.WorldToScreenPoint(Vector3.UnitY).Y < centre.Y);

        // The vertical field of view spans the screen's height at any depth.
        var halfHeight = 10f * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        // A point 10 * tan(half the field of view) above the axis at depth 10 lies on the upper
        // edge of the view, which is row 0.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, halfHeight, 0)).Y, 1);
    }

    [Fact]
    public void main_is_the_first_enabled_camera_tagged_main()
    {
        var other = MakeCamera(Vector3.Zero, Vector3.UnitZ, tag: "Minimap");
        // The only camera has another tag, and it is not taken as a substitute.
        Assert.Null(Camera.Main);

        var first = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var second = MakeCamera(Vector3.One, Vector3.UnitZ);
        Assert.Same(first, Camera.Main);

        first.SceneObject.SetActive(false);
        // A camera drops out when its object is inactive, and below also when the component itself
        // is disabled; either is enough.
        Assert.Same(second, Camera.Main);
        second.Enabled = false;
        Assert.Null(Camera.Main);

        first.SceneObject.SetActive(true);
        // The second camera is still disabled here, so the first is again the only candidate.
        Assert.Same(first, Camera.Main);
        Assert.NotSame(other, Camera.Main);
    }
}
