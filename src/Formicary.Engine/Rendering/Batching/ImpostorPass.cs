using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// Chooses, before the renderers are sorted, which impostors the frame draws as pictures: those the
/// camera sees that are at most their <see cref="Impostor.MaxPixels"/> wide and whose picture is kept
/// or can be taken this frame. For each it adds a quad; for each new picture a capture of its parts,
/// posed half-way through their step of the clip and seen from the middle of their step of sides.
/// Impostors the camera does not see are skipped with their parts.
/// </summary>
internal sealed class ImpostorPass
{
    /// <summary>New pictures taken in one frame at most; the others are drawn as their parts until their turn.</summary>
    public const int MaxCapturesPerFrame = 32;

    public const int Yaws = 32;
    public const int Phases = 8;
    public const float PitchStep = 5f * MathUtil.Deg2Rad;

    /// <summary>One step of scale: the picture is drawn at most half of this larger or smaller than it was taken.</summary>
    public const float ScaleStep = 1.06f;

    static readonly float LogScaleStep = MathF.Log(ScaleStep);

    readonly List<ImpostorCapture> captures = new();
    readonly Comparison<ImpostorQuad> farToNear = ImpostorQuad.FarToNear;
    int frame;

    public readonly ImpostorCache Cache = new();

    /// <summary>The pictures of the frame, far to near.</summary>
    public readonly List<ImpostorQuad> Quads = new();

    public int CaptureCount { get; private set; }

    public ImpostorCapture Capture(int index) => captures[index];

    public void Choose(in Frustum frustum, in Matrix4x4 viewProjection, Vector2 screenSize, Vector3 camPos, Vector3 forward, float pixelsPerUnit, float nearClip, in WorldLighting lighting)
    {
        frame++;
        Quads.Clear();
        CaptureCount = 0;
        var impostors = EngineContext.Current.Draw.Impostors.Items;
        for (var i = 0; i < impostors.Count; i++)
        {
            var im = impostors[i];
            im.DrawnAsPicture = false;
            if (im.Radius <= 0f) continue;
            var root = im.Transform.LocalToWorldMatrix;
            var scale = MathF.Sqrt(MathF.Max(new Vector3(root.M11, root.M12, root.M13).LengthSquared(), MathF.Max(new Vector3(root.M21, root.M22, root.M23).LengthSquared(), new Vector3(root.M31, root.M32, root.M33).LengthSquared())));
            if (scale <= 1e-6f) continue;
            var centre = Vector3.Transform(im.LocalCentre, root);
            var radius = im.Radius * scale;
            if (!frustum.Sees(centre, radius))
            {
                im.DrawnAsPicture = true;
                continue;
            }
            var depth = MathF.Max(Vector3.Dot(centre - camPos, forward), nearClip);
            var pixelsPerLocal = pixelsPerUnit / depth * scale;
            if (2f * im.Radius * pixelsPerLocal > MathF.Min(im.MaxPixels, ImpostorCache.CellSize)) continue;

            var toCamera = camPos - centre;
            var distance = toCamera.Length();
            if (distance <= radius) continue;
            var view = toCamera / distance;
            // The camera's side in the impostor's own space: its turn about the local up, its height.
            var local = new Vector3(Vector3.Dot(view, Row(root, 0)), Vector3.Dot(view, Row(root, 1)), Vector3.Dot(view, Row(root, 2))) / scale;
            var yaw = (int)MathF.Round(MathF.Atan2(local.X, local.Z) / (MathF.Tau / Yaws));
            yaw = ((yaw % Yaws) + Yaws) % Yaws;
            var pitch = (int)MathF.Round(MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) / PitchStep);
            var scaleStep = (int)MathF.Round(MathF.Log(pixelsPerLocal) / LogScaleStep);
            var state = im.Animator?.StateIndex ?? -1;
            var phase = state < 0 ? 0 : Math.Clamp((int)(im.Animator!.Phase * Phases), 0, Phases - 1);
            if (!im.Signature(out var look))
            {
                // No part shows: nothing to draw, as a picture or otherwise.
                im.DrawnAsPicture = true;
                continue;
            }
            var key = new ImpostorKey(look, state, phase, yaw, pitch, scaleStep);
            if (!Cache.TryGet(key, frame, CaptureCount < MaxCapturesPerFrame, out var cell, out var isNew)) continue;
            var pixelsPerLocalTaken = MathF.Pow(ScaleStep, scaleStep);
            if (isNew) Take(im, root, scale, key, cell, pixelsPerLocalTaken, lighting);
            im.DrawnAsPicture = true;
            var quad = Quad(centre, radius, view, distance, cell, scale / pixelsPerLocalTaken);
            Quads.Add(OnPixels(quad, viewProjection, screenSize, MathF.Max(Vector3.Dot(quad.A - camPos, forward), nearClip) / pixelsPerUnit));
        }
        if (Quads.Count > 1) Quads.Sort(farToNear);
    }

    /// <summary>
    /// The part of the cell its picture covers, facing the camera through the front of the impostor's
    /// sphere, so it stands clear of the floor it sits on, and sized so the cell shows as large as it was
    /// taken.
    /// </summary>
    ImpostorQuad Quad(Vector3 centre, float radius, Vector3 view, float distance, int cell, float worldPerCellPixel)
    {
        var (right, up) = Axes(view);
        var near = (distance - radius) / distance;
        var front = centre + view * radius;
        var k = worldPerCellPixel * near;
        const float half = ImpostorCache.CellSize * 0.5f;
        var (x0, y0, x1, y1) = Cache.Content(cell);
        Vector3 At(int px, int py) => front + right * ((px - half) * k) + up * ((py - half) * k);
        var (x, y) = ImpostorCache.Origin(cell);
        var uvMin = new Vector2(x + x0, y + y0) / ImpostorCache.AtlasSize;
        var uvMax = new Vector2(x + x1, y + y1) / ImpostorCache.AtlasSize;
        return new ImpostorQuad(At(x0, y0), At(x0, y1), At(x1, y1), At(x1, y0), uvMin, uvMax, distance * distance);
    }

    /// <summary>
    /// Moves a quad by less than a pixel so that its corner lands on a pixel's corner: the cell's texels
    /// then fall on the screen's pixels and the picture stays as crisp as it was taken.
    /// </summary>
    static ImpostorQuad OnPixels(in ImpostorQuad q, in Matrix4x4 viewProjection, Vector2 screenSize, float worldPerPixel)
    {
        var clip = Vector4.Transform(new Vector4(q.A, 1f), viewProjection);
        if (clip.W <= 1e-6f) return q;
        var x = (clip.X / clip.W + 1f) * 0.5f * screenSize.X;
        var y = (1f - clip.Y / clip.W) * 0.5f * screenSize.Y;
        var right = Vector3.Normalize(q.D - q.A);
        var up = Vector3.Normalize(q.B - q.A);
        // Screen rows grow downwards, the quad's up upwards.
        var shift = (right * (MathF.Round(x) - x) - up * (MathF.Round(y) - y)) * worldPerPixel;
        return q with { A = q.A + shift, B = q.B + shift, C = q.C + shift, D = q.D + shift };
    }

    /// <summary>Screen right and up for a view from <paramref name="view"/> (pointing at the viewer), up as near the world's as can be.</summary>
    static (Vector3 Right, Vector3 Up) Axes(Vector3 view)
    {
        var forward = -view;
        var up = Vector3.UnitY - forward * Vector3.Dot(forward, Vector3.UnitY);
        if (up.LengthSquared() < 1e-8f) up = Vector3.UnitZ - forward * Vector3.Dot(forward, Vector3.UnitZ);
        up = Vector3.Normalize(up);
        return (Vector3.Cross(up, forward), up);
    }

    /// <summary>Draws the impostor's parts into its cell: posed at the middle of the clip's step, seen from the middle of the side's step.</summary>
    void Take(Impostor im, in Matrix4x4 root, float scale, in ImpostorKey key, int cell, float pixelsPerLocal, in WorldLighting lighting)
    {
        if (CaptureCount == captures.Count) captures.Add(new ImpostorCapture());
        var capture = captures[CaptureCount++];
        capture.Solid.Clear();
        capture.Transparent.Clear();
        capture.Cell = cell;

        var animator = im.Animator;
        if (key.State >= 0) animator!.SamplePhase((key.Phase + 0.5f) / Phases);

        // The parts in the impostor's space, lifted to its height above the floor, which the light's contact shade reads.
        if (!Matrix4x4.Invert(root, out var toLocal)) toLocal = Matrix4x4.Identity;
        var lift = Matrix4x4.CreateTranslation(0f, root.M42, 0f);
        var yaw = key.Yaw * MathF.Tau / Yaws;
        var pitch = key.Pitch * PitchStep;
        var view = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        var target = im.LocalCentre + new Vector3(0f, root.M42, 0f);
        var eye = target + view * 50f;
        var worldPerPixel = 1f / pixelsPerLocal;

        for (var i = 0; i < im.Parts.Count; i++)
        {
            var r = im.Parts[i];
            if (!r.IsActiveAndEnabled || r.DrawnMesh is not { } mesh) continue;
            var place = r.Transform.LocalToWorldMatrix * toLocal * lift;
            if (r.IsTransparent)
            {
                if (r.Shape is not (MeshShape.Mesh or MeshShape.Box))
                    mesh = Primitives.For(r.Shape, WorldFrame.DetailFor(CameraFacing.RoundRadius(place) / worldPerPixel))!;
                if (WorldFrame.IsFlat(r.Shape, place, worldPerPixel)) CameraFacing.AppendFlat(capture.Transparent, mesh, place, r.Color, eye);
                else capture.Transparent.AppendMesh(mesh, place, r.Color);
                continue;
            }
            if (r.Shape != MeshShape.Mesh)
            {
                var roundRadius = CameraFacing.RoundRadius(place);
                if (roundRadius < WorldFrame.ThinPixels * worldPerPixel)
                {
                    CameraFacing.AppendThin(capture.Solid, r.Shape, place, r.Color, eye, worldPerPixel);
                    continue;
                }
                if (r.Shape != MeshShape.Box) mesh = Primitives.For(r.Shape, WorldFrame.DetailFor(roundRadius / worldPerPixel))!;
            }
            capture.Solid.AppendMesh(mesh, place, r.Color);
        }
        if (key.State >= 0) animator!.Sample();

        var (right, up) = Axes(view);
        var forward = -view;
        var viewMatrix = new Matrix4x4(
            right.X, up.X, forward.X, 0f,
            right.Y, up.Y, forward.Y, 0f,
            right.Z, up.Z, forward.Z, 0f,
            -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), -Vector3.Dot(forward, eye), 1f);
        var half = ImpostorCache.CellSize * 0.5f * worldPerPixel;
        const float near = 1f, far = 100f;
        var ortho = new Matrix4x4(
            1f / half, 0f, 0f, 0f,
            0f, 1f / half, 0f, 0f,
            0f, 0f, 2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
        capture.ViewProjection = viewMatrix * ortho;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Extent(capture.Solid, capture.ViewProjection, ref min, ref max);
        Extent(capture.Transparent, capture.ViewProjection, ref min, ref max);
        // A pixel of room round what the vertices reach: a pixel is drawn where it is only partly covered.
        if (min.X <= max.X) Cache.SetContent(cell, (int)MathF.Floor(min.X) - 1, (int)MathF.Floor(min.Y) - 1, (int)MathF.Ceiling(max.X) + 1, (int)MathF.Ceiling(max.Y) + 1);
        else Cache.SetContent(cell, 0, 0, 0, 0);
        // The light as the impostor's space sees it; no haze: the picture is hazed where it is drawn.
        var toward = Vector3.Normalize(new Vector3(Vector3.Dot(lighting.Toward, Row(root, 0)), Vector3.Dot(lighting.Toward, Row(root, 1)), Vector3.Dot(lighting.Toward, Row(root, 2))) / scale);
        capture.Lighting = lighting with { Toward = toward, FogRange = new Vector2(1e6f, 2e6f) };
    }

    /// <summary>Grows a rectangle, in the cell's pixels, to hold where a builder's vertices land in the cell.</summary>
    static void Extent(MeshBuilder builder, in Matrix4x4 viewProjection, ref Vector2 min, ref Vector2 max)
    {
        for (var p = 0; p < builder.PartCount; p++)
        {
            var part = builder.Part(p);
            for (var i = 0; i < part.VertexCount; i++)
            {
                var clip = Vector4.Transform(new Vector4(part.Vertices[i].Position, 1f), viewProjection);
                var pixel = (new Vector2(clip.X, clip.Y) + Vector2.One) * (ImpostorCache.CellSize * 0.5f);
                min = Vector2.Min(min, pixel);
                max = Vector2.Max(max, pixel);
            }
        }
    }

    static Vector3 Row(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    /// <summary>The atlas was lost: every picture is taken again.</summary>
    public void Forget() => Cache.Clear();
}
