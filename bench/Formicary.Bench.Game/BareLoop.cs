/*
 * Takes a snapshot of the current scene once and redraws it with plain Raylib calls, as a baseline
 * for the cost of a frame. The constructor uploads the food's boxes as one mesh, copies the main
 * camera's view and clear colour, and turns the interface tree into quads. Frame only replays that
 * data, so later changes to the scene do not show. A window must be open from construction through
 * Dispose, since the mesh and textures belong to its graphics context.
 */
using System.Numerics;
using Formicary.Bench.Render;
using Formicary.Engine.Raylib;
using Formicary.Engine.Rendering;
using Formicary.Engine.Resources;
using Formicary.Engine.UI;
using Raylib_cs;
using Camera = Formicary.Engine.Rendering.Camera;
using Image = Formicary.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Formicary.Bench.Game;

/// <summary>
/// What a bare Raylib program would draw for the same frame: the food's boxes as one mesh built in
/// advance, through the same camera, and every shown interface picture or colour as a quad of two
/// triangles at its place on screen, textured with its picture. No text, no ants, no culling.
/// </summary>
sealed class BareLoop : IDisposable
{
    readonly Raylib_cs.Mesh mesh;
    readonly Material material;
    readonly Camera3D camera;
    readonly Raylib_cs.Color clear;
    readonly List<Quad> quads = new();
    readonly Dictionary<Sprite, Texture2D> textures = new();

    /// <summary>
    /// Corners in local space: A is min X, max Y; B is min X, min Y; C is max X, min Y; D is max X,
    /// max Y. Frame pairs them in this order with fixed texture coordinates, so both must change
    /// together.
    /// </summary>
    readonly record struct Quad(Vector2 A, Vector2 B, Vector2 C, Vector2 D, Raylib_cs.Color Color, uint Texture);

    public BareLoop(List<MeshRenderer> pieces)
    {
        var boxes = BareMesh.Boxes(pieces);
        Boxes = boxes.Count;
        mesh = BareMesh.Build(boxes);
        // Writes the buffer ids into the mesh struct, which DrawMesh and UnloadMesh rely on later.
        RL.UploadMesh(ref mesh, false);
        material = RL.LoadMaterialDefault();
        // Raylib's camera shows the mirror image of ours; the cost is the same.
        var cam = Camera.Main!;
        var t = cam.Transform;
        // Raylib wants a point to look at, not a direction, hence position plus forward. Up is
        // fixed to the Y axis, so any roll of the camera is lost.
        camera = new Camera3D(t.Position, t.Position + t.Forward, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        clear = RaylibRenderer.ToRaylib(cam.ClearColor);
        CollectRectangles();
    }

    public int Boxes { get; }

    public int Rectangles => quads.Count;

    void CollectRectangles()
    {
        var items = new List<UiDrawItem>();
        UiTree.Collect(items);
        foreach (var item in items)
        {
            if (item.Graphic is not Image image || image.DrawColor.A <= 0f) continue;
            var m = item.Canvas.LocalToScreen(image.Transform);
            var (min, size) = image.Rect.LocalRect;
            // A plain colour has no sprite; Raylib's default white texture lets it go through the
            // same textured path.
            var texture = image.Sprite is { } sprite ? Texture(sprite) : Rlgl.GetTextureIdDefault();
            quads.Add(new Quad(
                Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m),
                Vector2.Transform(min, m),
                Vector2.Transform(new Vector2(min.X + size.X, min.Y), m),
                Vector2.Transform(min + size, m),
                RaylibRenderer.ToRaylib(image.DrawColor), texture));
        }
    }

    unsafe uint Texture(Sprite sprite)
    {
        // Keyed by sprite, so images sharing one upload it once.
        if (textures.TryGetValue(sprite, out var t)) return t.Id;
        // The pixels need to stay pinned only during the load, which uploads them to the graphics
        // card.
        fixed (byte* p = sprite.Rgba)
        {
            var image = new RlImage { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(t, TextureFilter.Bilinear);
        textures[sprite] = t;
        return t.Id;
    }

    public void Frame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(clear);
        RL.BeginMode3D(camera);
        RL.DrawMesh(mesh, material, Matrix4x4.Identity);
        RL.EndMode3D();
        // Drawn after the 3D mode has ended, so the corners are screen pixels and the interface
        // lies over the food, in the order collected.
        foreach (var q in quads)
        {
            Rlgl.SetTexture(q.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(q.A.X, q.A.Y);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex2f(q.B.X, q.B.Y);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex2f(q.C.X, q.C.Y);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex2f(q.D.X, q.D.Y);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        RL.EndDrawing();
    }

    /// <summary>Clearing and showing a window, nothing drawn.</summary>
    public void EmptyFrame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(clear);
        RL.EndDrawing();
    }

    public void Dispose()
    {
        RL.UnloadMesh(mesh);
        // The default texture never enters this dictionary, so it is not unloaded here.
        foreach (var t in textures.Values) RL.UnloadTexture(t);
    }
}
