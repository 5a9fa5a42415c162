/*
 * Draws one scene of twelve small figures twice in a real window, first with their parts and then
 * as impostor pictures, and compares the two screenshots. Figure builds a figure, and Shot sets
 * the size limit on all of them, runs the loop and returns the pixels with the renderer's impostor
 * count. The test needs the window open before the host runs a frame, and both shots share host,
 * camera and figures, so only the limit differs between them.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Tests.Rendering;
using Color = Formicary.Engine.Core.Color;

namespace Formicary.Engine.Raylib.Tests;

/// <summary>Small figures drawn as pictures of themselves look as their parts do.</summary>
[Trait("Category", "Window")]
public sealed class ImpostorTests : IDisposable
{
    const int Width = 270;
    const int Height = 480;

    static readonly Color Floor = Color.FromBytes(240, 215, 170);
    static readonly Color Body = Color.FromBytes(70, 42, 28);
    static readonly Color Leg = Color.FromBytes(42, 27, 20);

    readonly RaylibRenderer renderer = new(new RenderSettings { MinBatchGroup = 16 });
    EngineHost? host;

    /// <summary>
    /// The window closes last, since the renderer's graphics resources belong to its context. The
    /// host is null if opening the window failed.
    /// </summary>
    public void Dispose()
    {
        renderer.Dispose();
        host?.Dispose();
        RaylibWindow.Close();
    }

    /// <summary>A figure of a dozen parts: a body, a head, six thin legs and a see-through shadow.</summary>
    static Impostor Figure(Vector3 at, float yaw)
    {
        var root = new SceneObject("Figure");
        root.Transform.Position = at;
        root.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        DemoStage.Shape(root.Transform, "Abdomen", MeshShape.Sphere, new Vector3(0f, 0.06f, -0.08f), new Vector3(0.08f, 0.07f, 0.11f), Body);
        DemoStage.Shape(root.Transform, "Thorax", MeshShape.Sphere, new Vector3(0f, 0.05f, 0.02f), new Vector3(0.05f, 0.045f, 0.06f), Body);
        DemoStage.Shape(root.Transform, "Head", MeshShape.Sphere, new Vector3(0f, 0.06f, 0.08f), new Vector3(0.06f, 0.05f, 0.055f), Body);
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2 == 0 ? 1f : -1f;
            // Integer division puts the legs in pairs, one on each side: i of 0 and 1 give z 0.04,
            // 2 and 3 give 0, 4 and 5 give -0.04.
            var leg = DemoStage.Shape(root.Transform, "Leg" + i, MeshShape.Capsule, new Vector3(side * 0.06f, 0.03f, 0.04f - i / 2 * 0.04f), new Vector3(0.012f, 0.05f, 0.012f), Leg);
            leg.Transform.LocalEulerAngles = new Vector3(0f, 0f, side * 60f);
        }
        DemoStage.Shape(root.Transform, "Shadow", MeshShape.Sphere, new Vector3(0f, 0.004f, 0f), new Vector3(0.18f, 0.004f, 0.26f), new Color(0.2f, 0.11f, 0.05f, 0.22f)).SortingOrder = -1;
        return root.AddComponent<Impostor>();
    }

    (byte[] Rgba, int Pictures) Shot(List<Impostor> figures, float maxPixels)
    {
        foreach (var f in figures) f.MaxPixels = maxPixels;
        var path = Path.Combine(Path.GetTempPath(), $"formicary-{Guid.NewGuid():N}.png");
        try
        {
            host!.RunFrames(3);
            // Null means the loop ended without a problem, so the screenshot can be read.
            Assert.Null(WindowLoop.Run(host, renderer, 2, path));
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return (image.Data, renderer.Stats.Impostors);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void small_figures_drawn_as_pictures_look_as_their_parts_do()
    {
        Assert.Null(RaylibWindow.Open(Width, Height, sizeGiven: true, "Formicary tests"));
        host = new EngineHost(new RaylibPlatform { FixedFrameTime = 1f / 60f }, renderer);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 36f;
        cam.ClearColor = Floor;
        cam.Transform.Position = new Vector3(0f, 7f, -4.5f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
        new SceneObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.45f, -1f, 0.55f), Vector3.UnitY);
        DemoStage.Box(new SceneObject("Ground").Transform, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(12f, 0.1f, 12f), Floor);
        var figures = new List<Impostor>();
        // Four columns by three rows, each figure turned differently: i = 5 stands at x -0.5, z 0,
        // turned 185 degrees.
        for (var i = 0; i < 12; i++)
            figures.Add(Figure(new Vector3(-1.5f + i % 4, 0f, -1f + i / 4), i * 37f));

        // A limit of 0 keeps every figure in parts; 60 lets all twelve become pictures. The two
        // counts below prove that each path was really taken.
        var (parts, none) = Shot(figures, 0f);
        var (pictures, drawn) = Shot(figures, 60f);
        Assert.Equal(0, none);
        Assert.Equal(figures.Count, drawn);

        // The same dark figures on the floor, pixel for pixel near enough.
        static int Dark(byte[] rgba)
        {
            var n = 0;
            // Red alone tells figure from floor: the floor's is 240, the body's 70 and the legs'
            // 42 before lighting.
            for (var i = 0; i < rgba.Length; i += 4)
                if (rgba[i] < 150) n++;
            return n;
        }
        var darkParts = Dark(parts);
        var darkPictures = Dark(pictures);
        // Without this floor, two shots with no figures would agree at 0 and 0 in the range check
        // below.
        Assert.True(darkParts > 600, $"only {darkParts} dark pixels: the figures are missing");
        Assert.InRange(darkPictures, darkParts * 0.85, darkParts * 1.15);
        // Shade by shade over squares of a few pixels: a picture may put a leg a pixel aside.
        const int block = 6;
        double sum = 0;
        var blocks = 0;
        // Squares of 6 cover the picture exactly, 45 across and 80 down.
        for (var by = 0; by + block <= Height; by += block)
            for (var bx = 0; bx + block <= Width; bx += block)
            {
                int a = 0, b = 0, dark = 0;
                for (var y = by; y < by + block; y++)
                    for (var x = bx; x < bx + block; x++)
                    {
                        var i = (y * Width + x) * 4;
                        a += parts[i] + parts[i + 1];
                        b += pictures[i] + pictures[i + 1];
                        if (parts[i] < 150) dark++;
                    }
                // Bare floor is left out, as its near-zero differences would pull the average down
                // and hide a bad figure.
                if (dark == 0) continue;
                // Sums are compared, so a shade that moves within its square costs nothing.
                // Dividing by two channels times 36 pixels gives steps per channel: sums 720 apart
                // make 10.
                sum += Math.Abs(a - b) / (2.0 * block * block);
                blocks++;
            }
        Assert.True(sum / blocks < 16, $"the figures' squares differ by {sum / blocks:F1} of 255 on average");
    }
}
