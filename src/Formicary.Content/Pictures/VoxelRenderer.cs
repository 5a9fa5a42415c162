/*
 * Turns a voxel model into a picture in one pass through shared buffers. Render builds a camera
 * basis and a padded occupancy grid, fits the projected bounds, then collects the open,
 * camera-facing cube faces with their shading already worked out. Raster fills the depth and
 * colour buffers from that list in parallel bands. The outline step needs those buffers complete,
 * because it reads neighbouring depths, and the final filter averages its result into the returned
 * picture.
 */
using System.Numerics;
using Formicary.Content.Models;

namespace Formicary.Content.Pictures;

/// <summary>
/// Draws a voxel model in a three-quarter view from above: lit faces, soft contact shadows where cubes meet,
/// faint seams between pieces and a dark outline, supersampled for smooth edges. Deterministic.
/// </summary>
public static class VoxelRenderer
{
    /// <summary>
    /// Samples per picture pixel along each axis, so buffers hold four samples per pixel. The
    /// outline's reach and the crease test's distance also derive from it.
    /// </summary>
    const int Supersample = 2;

    /// <summary>
    /// The model fitted into a transparent picture of the given size. <paramref name="yawDegrees"/> turns the
    /// view about the upright axis (0 looks at the model's front, +Z); <paramref name="pitchDegrees"/> looks down.
    /// </summary>
    public static Picture Render(VoxelModel model, int width, int height, float yawDegrees = 35f, float pitchDegrees = 30f,
        float margin = 0.06f, VoxelColor? outline = null)
    {
        var picture = new Picture(width, height);
        // An empty model leaves before its cell bounds are read, and the picture stays as it was
        // created.
        if (model.Count == 0) return picture;
        var ink = outline ?? new VoxelColor(38, 26, 30);

        float yaw = yawDegrees * MathF.PI / 180f, pitch = pitchDegrees * MathF.PI / 180f;
        var toCamera = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var forward = -toCamera;
        // This cross product shrinks to nothing as the pitch nears 90 degrees either way, so the
        // view must stay off straight up or down.
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        // The light is built partly from the camera's own axes, so it keeps coming from the
        // viewer's upper left whatever the yaw.
        var light = Vector3.Normalize(-0.45f * right + 0.9f * Vector3.UnitY + 0.35f * toCamera);

        // Occupancy with a border of one empty cell, to find open faces and contact shadows.
        var (minX, minY, minZ) = model.MinCell;
        var (maxX, maxY, maxZ) = model.MaxCell;
        // Cells 2 to 4 give a size of 5: indices 1 to 3 hold the model, and 0 and 4 are the empty
        // border.
        int sx = maxX - minX + 3, sy = maxY - minY + 3, sz = maxZ - minZ + 3;
        var occupied = new bool[sx * sy * sz];
        int Cell(int x, int y, int z) => ((y - minY + 1) * sz + (z - minZ + 1)) * sx + (x - minX + 1);
        bool Solid(int x, int y, int z) =>
            x >= minX - 1 && y >= minY - 1 && z >= minZ - 1 && x <= maxX + 1 && y <= maxY + 1 && z <= maxZ + 1 && occupied[Cell(x, y, z)];
        foreach (var v in model.Voxels) occupied[Cell(v.X, v.Y, v.Z)] = true;

        // Fit the projected bounding box.
        float pxMin = float.MaxValue, pxMax = float.MinValue, pyMin = float.MaxValue, pyMax = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // A cell covers the space from its coordinate to one more, so the far corners lie at
            // max + 1. The three bits of i choose near or far on each axis.
            var c = new Vector3((i & 1) == 0 ? minX : maxX + 1, (i & 2) == 0 ? minY : maxY + 1, (i & 4) == 0 ? minZ : maxZ + 1);
            // Negated because picture rows grow downwards while the up vector points up.
            float px = Vector3.Dot(c, right), py = -Vector3.Dot(c, up);
            pxMin = MathF.Min(pxMin, px); pxMax = MathF.Max(pxMax, px);
            pyMin = MathF.Min(pyMin, py); pyMax = MathF.Max(pyMax, py);
        }
        int w = width * Supersample, h = height * Supersample;
        float usableW = w * (1f - 2f * margin), usableH = h * (1f - 2f * margin);
        // The smaller ratio fits both directions without distortion, and the floor of 0.001 guards
        // the division. With width 100 and margin 0.06, 176 of the 200 samples are usable.
        float scale = MathF.Min(usableW / MathF.Max(1e-3f, pxMax - pxMin), usableH / MathF.Max(1e-3f, pyMax - pyMin));
        float offX = (w - (pxMax - pxMin) * scale) / 2f - pxMin * scale;
        float offY = (h - (pyMax - pyMin) * scale) / 2f - pyMin * scale;

        var depth = new float[w * h];
        // MaxValue marks a sample that no face covered; the outline pass relies on this to tell
        // background from model.
        Array.Fill(depth, float.MaxValue);
        var color = new Vector3[w * h];

        Span<Vector3> normals = stackalloc Vector3[]
        {
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
        };
        // Scaling the axes here makes the dot products in Raster come out in samples. Depth uses
        // the unscaled forward vector, so it stays in cells.
        var r3 = right * scale;
        var u3 = -up * scale;
        var faces = new List<(Vector3 Origin, Vector3 E1, Vector3 E2, Vector3 Shade)>(model.Count * 3);
        foreach (var v in model.Voxels)
        {
            var baseColor = new Vector3(v.Color.R, v.Color.G, v.Color.B) / 255f;
            for (int f = 0; f < 6; f++)
            {
                var n = normals[f];
                // Of two opposite faces at most one can point at the camera, hence the list's
                // capacity of three per voxel.
                if (Vector3.Dot(n, forward) >= 0f) continue;
                int nx = (int)n.X, ny = (int)n.Y, nz = (int)n.Z;
                if (Solid(v.X + nx, v.Y + ny, v.Z + nz)) continue;
                // Face corner and its two edges, in cells.
                var t1 = MathF.Abs(n.X) > 0 ? Vector3.UnitY : Vector3.UnitX;
                // The edges are the two axes across the normal: Y and Z for an X face, X and Z for
                // a Y face, X and Y for a Z face.
                var t2 = MathF.Abs(n.Z) > 0 ? Vector3.UnitY : Vector3.UnitZ;
                var center = new Vector3(v.X + 0.5f, v.Y + 0.5f, v.Z + 0.5f);
                var origin = center + n * 0.5f - t1 * 0.5f - t2 * 0.5f;

                // Contact shadow: open faces next to a cube that rises in front of them are darker.
                int blocked = 0;
                for (int k = 0; k < 4; k++)
                {
                    var t = k switch { 0 => t1, 1 => t2, 2 => -t1, _ => -t2 };
                    // Looks at the layer just outside the face, one step along each edge
                    // direction. The grid's border covers these steps too.
                    if (Solid(v.X + nx + (int)t.X, v.Y + ny + (int)t.Y, v.Z + nz + (int)t.Z)) blocked++;
                }
                float ao = 1f - 0.09f * blocked;
                // Ranges from 0.58 facing away from the light to at most 1.08, so a shade may pass
                // 1 until ToByte clamps it.
                float lit = 0.58f + 0.5f * MathF.Max(0f, Vector3.Dot(n, light));
                faces.Add((origin, t1, t2, baseColor * (lit * ao)));
            }
        }

        // Bands of rows are drawn side by side; within a band faces go in model order, so the picture is the
        // same however the bands are shared out.
        const int bandRows = 32;
        int bands = (h + bandRows - 1) / bandRows;
        // Each band writes only its own rows of depth and color, so the threads need no lock.
        Parallel.For(0, bands, band =>
        {
            int top = band * bandRows, bottom = Math.Min(h - 1, top + bandRows - 1);
            foreach (var (origin, e1, e2, shade) in faces) Raster(origin, e1, e2, shade, top, bottom);
        });

        // Draws the part of one face that falls within rows top to bottom. A parallel projection
        // keeps the face a parallelogram, so its corner and two edges are enough to find position
        // and depth.
        void Raster(Vector3 origin, Vector3 e1, Vector3 e2, Vector3 shade, int top, int bottom)
        {
            float ox = Vector3.Dot(origin, r3) + offX, oy = Vector3.Dot(origin, u3) + offY, od = Vector3.Dot(origin, forward);
            float ax = Vector3.Dot(e1, r3), ay = Vector3.Dot(e1, u3), ad = Vector3.Dot(e1, forward);
            float bx = Vector3.Dot(e2, r3), by = Vector3.Dot(e2, u3), bd = Vector3.Dot(e2, forward);
            float det = ax * by - ay * bx;
            // The determinant is the face's signed area in samples; a face seen edge-on has almost
            // none and would break the division below.
            if (MathF.Abs(det) < 1e-6f) return;
            float inv = 1f / det;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(ox, ox + ax), MathF.Min(ox + bx, ox + ax + bx))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(ox, ox + ax), MathF.Max(ox + bx, ox + ax + bx))));
            int y0 = Math.Max(top, (int)MathF.Floor(MathF.Min(MathF.Min(oy, oy + ay), MathF.Min(oy + by, oy + ay + by))));
            int y1 = Math.Min(bottom, (int)MathF.Ceiling(MathF.Max(MathF.Max(oy, oy + ay), MathF.Max(oy + by, oy + ay + by))));
            if (y0 > y1) return;
            for (int py = y0; py <= y1; py++)
                for (int px = x0; px <= x1; px++)
                {
                    float dx = px + 0.5f - ox, dy = py + 0.5f - oy;
                    // Solves for the sample centre's position along the two edges. Both a and b
                    // run from 0 to 1 inside the face, and the same pair interpolates depth.
                    float a = (dx * by - dy * bx) * inv;
                    float b = (ax * dy - ay * dx) * inv;
                    if (a < 0f || a > 1f || b < 0f || b > 1f) continue;
                    float d = od + a * ad + b * bd;
                    int i = py * w + px;
                    // At equal depth the face drawn first stays, which makes the list's order
                    // matter.
                    if (d >= depth[i]) continue;
                    depth[i] = d;
                    // Faint seams show the separate pieces.
                    float edge = MathF.Min(MathF.Min(a, 1f - a), MathF.Min(b, 1f - b));
                    color[i] = edge < 0.07f ? shade * 0.86f : shade;
                }
        }

        // Outline: empty pixels near the model, and steps in depth inside it.
        int reach = Supersample + 1;
        // Only the red, green and blue of the ink are used; the outline is drawn opaque.
        var inkV = new Vector3(ink.R, ink.G, ink.B) / 255f;
        var alpha = new float[w * h];
        // Coverage counts summed over rows and columns, so "is the model near" is four look-ups.
        var sums = new int[(w + 1) * (h + 1)];
        for (int py = 0; py < h; py++)
        {
            int row = 0;
            for (int px = 0; px < w; px++)
            {
                if (depth[py * w + px] != float.MaxValue) row++;
                // Each entry counts the covered samples above and left of it. The extra first row
                // and column stay zero, so look-ups at the edge need no special case.
                sums[(py + 1) * (w + 1) + px + 1] = sums[py * (w + 1) + px + 1] + row;
            }
        }
        bool CoveredAround(int px, int py)
        {
            int xa = Math.Max(0, px - reach), xb = Math.Min(w, px + reach + 1);
            int ya = Math.Max(0, py - reach), yb = Math.Min(h, py + reach + 1);
            // The far bounds are exclusive. Taking away the strips above and left removes their
            // shared corner twice, so it is added back once.
            return sums[yb * (w + 1) + xb] - sums[ya * (w + 1) + xb] - sums[yb * (w + 1) + xa] + sums[ya * (w + 1) + xa] > 0;
        }
        var final = new Vector3[w * h];
        // Measured in cells of depth, so the picture's size does not change which steps get a
        // line.
        float crease = 2.2f;
        Parallel.For(0, h, py =>
        {
            for (int px = 0; px < w; px++)
            {
                int i = py * w + px;
                if (depth[i] == float.MaxValue)
                {
                    if (CoveredAround(px, py)) { alpha[i] = 1f; final[i] = inkV; }
                    continue;
                }
                alpha[i] = 1f;
                final[i] = color[i];
                for (int k = 0; k < 4; k++)
                {
                    int qx = px + (k == 0 ? Supersample : k == 1 ? -Supersample : 0);
                    int qy = py + (k == 2 ? Supersample : k == 3 ? -Supersample : 0);
                    if (qx < 0 || qy < 0 || qx >= w || qy >= h) continue;
                    float dq = depth[qy * w + qx];
                    // The difference is positive only from the nearer side, so the line falls on
                    // the front part. Empty neighbours are left out, as the outer outline already
                    // borders them.
                    if (dq != float.MaxValue && dq - depth[i] > crease)
                    {
                        final[i] = Vector3.Lerp(color[i], inkV, 0.75f);
                        break;
                    }
                }
            }
        });

        // Box-filter down to the picture.
        float norm = 1f / (Supersample * Supersample);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float a = 0f;
                var sum = Vector3.Zero;
                for (int j = 0; j < Supersample; j++)
                    for (int k = 0; k < Supersample; k++)
                    {
                        int i = (y * Supersample + j) * w + x * Supersample + k;
                        a += alpha[i];
                        sum += final[i] * alpha[i];
                    }
                if (a <= 0f) continue;
                // Dividing by the coverage rather than by four keeps edge colours from darkening:
                // one ink sample among three empty ones gives pure ink with alpha 64.
                var c = sum / a;
                picture[x, y] = new VoxelColor(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(a * norm));
            }
        return picture;
    }

    /// <summary>
    /// Clamps after rounding, so a bright 1.08 (275) becomes 255 instead of wrapping round in the
    /// cast.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
