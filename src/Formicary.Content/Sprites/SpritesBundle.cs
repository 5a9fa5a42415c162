/*
 * Draws the flat interface pictures in code and packs them into a bundle as PNGs. Write first
 * collects pairs of name and drawing function, draws and encodes them in parallel, and then hands
 * the bytes to the bundle one by one. The drawing functions take no input and start from a fresh
 * canvas or a ContentPictures result, so they can run in any order. Most stack shapes on an
 * IconPainter, where later shapes cover earlier ones; several begin with the shared button
 * background from Disc. Shine sets its pixels directly.
 */
using System.Numerics;
using Formicary.Content.Models;
using Formicary.Content.Pictures;
using Formicary.Content.Tables;
using Formicary.Engine.Resources;

namespace Formicary.Content.Sprites;

/// <summary>
/// The bundle "sprites": the chapter cards "Chapter" + number for every chapter of the tables, the ant
/// badges "AntIcon" + id (the ordinary ant's also marks the ant count), the coin, the three property
/// icons and the interface's small symbols.
/// </summary>
public static class SpritesBundle
{
    public const string Name = "sprites";

    /// <summary>
    /// Sides in pixels. Shapes are given as fractions of the side, so a new size rescales them: a
    /// radius of 0.47 is 75.2 pixels at 160.
    /// </summary>
    const int IconSize = 160;
    const int CoinSize = 192;
    const int ShineSize = 384;
    const int ShineRays = 12;

    /// <summary>
    /// Not read from the tables, unlike the chapters: an id gets its badge in this bundle by being
    /// listed here.
    /// </summary>
    static readonly int[] antIds = { 101, 102, 103, 104, 105, 106, 107 };

    static readonly VoxelColor White = new(255, 255, 255);
    static readonly VoxelColor Gold = VoxelColor.Hex(0xffc93c);
    static readonly VoxelColor GoldDark = VoxelColor.Hex(0xd98c10);
    static readonly VoxelColor GoldLight = VoxelColor.Hex(0xffe79a);

    public static void Write(BundleWriter bundle, ContentTables tables)
    {
        var pictures = new List<(string Name, Func<Picture> Draw)>();
        foreach (var row in tables.ChapterConfig.Rows)
        {
            // A row without a whole number in ChapterId gets no card. The variable is new for each
            // row, so the function stored below keeps its own chapter although it runs after the
            // loop has ended.
            if (ContentTable.Int(row, "ChapterId") is not { } chapter) continue;
            pictures.Add((ContentPictures.ChapterName(chapter), () => ContentPictures.Chapter(chapter)));
        }
        foreach (var id in antIds) pictures.Add((ContentPictures.AntIconName(id), () => ContentPictures.AntIcon(id)));
        pictures.Add(("Coin", Coin));
        pictures.Add(("IconSpeed", Speed));
        pictures.Add(("IconCount", Count));
        pictures.Add(("IconPower", Power));
        pictures.Add(("IconMap", Map));
        pictures.Add(("IconShop", Shop));
        pictures.Add(("IconVideo", Video));
        pictures.Add(("IconUp", Up));
        pictures.Add(("IconLock", Lock));
        pictures.Add(("IconClose", Close));
        pictures.Add(("IconCheck", Check));
        pictures.Add(("IconBarrage", Barrage));
        pictures.Add(("Shine", Shine));
        pictures.Add(("IconGear", Gear));
        pictures.Add(("IconMusic", Music));
        pictures.Add(("IconSound", Sound));
        pictures.Add(("IconGlobe", Globe));
        pictures.Add(("IconFullScreen", FullScreen));
        pictures.Add(("IconKeys", Keys));

        // Each picture is drawn on its own; they are added in the list's order, so the bundle's bytes
        // do not depend on which finished first.
        var pngs = new byte[pictures.Count][];
        // Each pass writes only its own slot, so no lock is needed, and the bundle is touched only
        // by the calling thread afterwards. If a drawing throws, the call ends in an
        // AggregateException before any picture has been added.
        Parallel.For(0, pictures.Count, i => pngs[i] = pictures[i].Draw().ToPng());
        for (var i = 0; i < pictures.Count; i++) bundle.AddPng(pictures[i].Name, pngs[i]);
    }

    static Vector2 V(float x, float y) => new(x, y);

    static Picture Coin()
    {
        var c = V(0.5f, 0.5f);
        // Painted from the back forwards. The darkest disc sits 0.03 lower and shows only as a
        // crescent under the rim, its lowest point at 0.53 + 0.46 = 0.99, just inside the picture.
        // The gold face leaves a rim from 0.39 to 0.46.
        var p = new IconPainter(CoinSize)
            .Circle(V(0.5f, 0.53f), 0.46f, GoldDark.Scale(0.8f))
            .Circle(c, 0.46f, GoldDark)
            .Circle(c, 0.39f, Gold)
            .Ring(c, 0.33f, 0.025f, GoldDark.Scale(1.05f));
        // A raised ant-head mark in the middle and a shine at the top left.
        p.Circle(V(0.5f, 0.54f), 0.13f, GoldDark).Circle(V(0.5f, 0.36f), 0.08f, GoldDark)
            .Line(V(0.45f, 0.30f), V(0.38f, 0.20f), 0.03f, GoldDark).Line(V(0.55f, 0.30f), V(0.62f, 0.20f), 0.03f, GoldDark);
        // Translucent and painted last, so the shine also lightens the edge of the left feeler it
        // overlaps.
        p.Paint(q => Vector2.Distance(q, V(0.36f, 0.30f)) - 0.07f, new VoxelColor(255, 255, 255, 150));
        return p.Picture;
    }

    /// <summary>
    /// The round button behind several icons: a darker disc 0.02 lower (3.2 pixels) as its lower
    /// edge, the coloured face, then a faint light patch. The returned picture is the one the
    /// painter draws into, so callers go on painting through the painter and return the picture
    /// they already hold.
    /// </summary>
    static Picture Disc(VoxelColor color, out IconPainter painter)
    {
        painter = new IconPainter(IconSize)
            .Circle(V(0.5f, 0.52f), 0.47f, color.Scale(0.7f))
            .Circle(V(0.5f, 0.5f), 0.47f, color)
            .Paint(q => Vector2.Distance(q, V(0.5f, 0.35f)) - 0.30f, new VoxelColor(255, 255, 255, 40));
        return painter.Picture;
    }

    static Picture Speed()
    {
        var pic = Disc(VoxelColor.Hex(0x3fa9f5), out var p);
        // Shadowed runs this function twice, first on a scratch painter in translucent black and
        // then on the real one in the given colour. It must therefore draw only on s and with col;
        // using p inside would leave that shape out of the shadow. The shadow falls (int)(0.025 *
        // 160) = 4 pixels lower.
        p.Shadowed((s, col) => s.Polygon(col, V(0.56f, 0.14f), V(0.28f, 0.56f), V(0.48f, 0.56f), V(0.42f, 0.88f), V(0.74f, 0.42f), V(0.53f, 0.42f)), Gold);
        return pic;
    }

    static Picture Count()
    {
        var pic = ContentPictures.AntIcon(101, IconSize);
        // The badge arrives as a finished picture with no painter, so the plus sign is painted on
        // a clear canvas of the same size and laid over it without an offset.
        var p = new IconPainter(IconSize);
        p.Circle(V(0.78f, 0.78f), 0.2f, VoxelColor.Hex(0x2f8f1f)).Circle(V(0.78f, 0.76f), 0.2f, VoxelColor.Hex(0x5bc236))
            .Line(V(0.68f, 0.76f), V(0.88f, 0.76f), 0.06f, White).Line(V(0.78f, 0.66f), V(0.78f, 0.86f), 0.06f, White);
        pic.DrawOver(p.Picture, 0, 0);
        return pic;
    }

    static Picture Power()
    {
        var pic = Disc(VoxelColor.Hex(0xe8544a), out var p);
        var iron = VoxelColor.Hex(0x4a4f5a);
        // The bar goes first, so the weights cover its ends and drop their shadow on it.
        p.Shadowed((s, col) => s.Line(V(0.26f, 0.5f), V(0.74f, 0.5f), 0.07f, col), VoxelColor.Hex(0xb8bec8));
        p.Shadowed((s, col) => s.Box(V(0.25f, 0.5f), V(0.07f, 0.2f), 0.04f, col).Box(V(0.75f, 0.5f), V(0.07f, 0.2f), 0.04f, col), iron);
        p.Box(V(0.14f, 0.5f), V(0.04f, 0.12f), 0.03f, iron).Box(V(0.86f, 0.5f), V(0.04f, 0.12f), 0.03f, iron);
        return pic;
    }

    static Picture Map()
    {
        var p = new IconPainter(IconSize);
        var paper = VoxelColor.Hex(0xfff4dc);
        var fold = VoxelColor.Hex(0xe9d6ae);
        p.Shadowed((s, col) => s.Polygon(col, V(0.1f, 0.22f), V(0.37f, 0.12f), V(0.63f, 0.22f), V(0.9f, 0.12f), V(0.9f, 0.78f), V(0.63f, 0.88f), V(0.37f, 0.78f), V(0.1f, 0.88f)), paper);
        // The middle panel reuses four corners of the outline above; move them together or the
        // fold no longer meets the paper's edge.
        p.Polygon(fold, V(0.37f, 0.12f), V(0.63f, 0.22f), V(0.63f, 0.88f), V(0.37f, 0.78f));
        p.Line(V(0.2f, 0.7f), V(0.32f, 0.5f), 0.035f, VoxelColor.Hex(0x5bc236)).Line(V(0.32f, 0.5f), V(0.55f, 0.6f), 0.035f, VoxelColor.Hex(0x5bc236));
        p.Circle(V(0.72f, 0.4f), 0.1f, VoxelColor.Hex(0xe8544a)).Circle(V(0.72f, 0.4f), 0.04f, White);
        // The pin's point starts at 0.45, just below the white dot, which ends at 0.4 + 0.04 =
        // 0.44, so it does not cover the dot.
        p.Polygon(VoxelColor.Hex(0xe8544a), V(0.64f, 0.45f), V(0.8f, 0.45f), V(0.72f, 0.6f));
        return p.Picture;
    }

    static Picture Shop()
    {
        var p = new IconPainter(IconSize);
        // A full ring, painted before the bag: the bag's top edge, 0.62 - 0.26 = 0.36, runs
        // through the ring's centre and hides the lower half, which leaves a handle.
        p.Ring(V(0.5f, 0.36f), 0.16f, 0.05f, VoxelColor.Hex(0xffe79a));
        p.Shadowed((s, col) => s.Box(V(0.5f, 0.62f), V(0.34f, 0.26f), 0.08f, col), Gold);
        p.Box(V(0.5f, 0.46f), V(0.34f, 0.05f), 0.04f, GoldDark);
        p.Polygon(White, V(0.5f, 0.52f), V(0.54f, 0.6f), V(0.63f, 0.61f), V(0.56f, 0.67f), V(0.58f, 0.76f), V(0.5f, 0.71f), V(0.42f, 0.76f), V(0.44f, 0.67f), V(0.37f, 0.61f), V(0.46f, 0.6f));
        return p.Picture;
    }

    static Picture Video()
    {
        var p = new IconPainter(IconSize);
        p.Shadowed((s, col) => s.Box(V(0.5f, 0.5f), V(0.42f, 0.32f), 0.1f, col), VoxelColor.Hex(0xe8544a));
        // The corners average (0.4 + 0.4 + 0.68) / 3 = 0.49 across, so the triangle looks centred
        // although its tip reaches further right than its base does left.
        p.Polygon(White, V(0.4f, 0.32f), V(0.68f, 0.5f), V(0.4f, 0.68f));
        return p.Picture;
    }

    static Picture Up()
    {
        var p = new IconPainter(IconSize);
        p.Polygon(White, V(0.5f, 0.1f), V(0.9f, 0.52f), V(0.66f, 0.52f), V(0.66f, 0.9f), V(0.34f, 0.9f), V(0.34f, 0.52f), V(0.1f, 0.52f));
        return p.Picture;
    }

    static Picture Lock()
    {
        var p = new IconPainter(IconSize);
        // As with the shop bag, the body hides the ring's lower half: its top edge is at 0.64 -
        // 0.24 = 0.4, the ring's centre.
        p.Ring(V(0.5f, 0.4f), 0.2f, 0.08f, VoxelColor.Hex(0xd7dbe2));
        p.Shadowed((s, col) => s.Box(V(0.5f, 0.64f), V(0.3f, 0.24f), 0.07f, col), Gold);
        p.Circle(V(0.5f, 0.6f), 0.06f, GoldDark).Box(V(0.5f, 0.7f), V(0.025f, 0.08f), 0.02f, GoldDark);
        return p.Picture;
    }

    static Picture Close()
    {
        var p = new IconPainter(IconSize);
        p.Line(V(0.2f, 0.2f), V(0.8f, 0.8f), 0.16f, White).Line(V(0.8f, 0.2f), V(0.2f, 0.8f), 0.16f, White);
        return p.Picture;
    }

    static Picture Check()
    {
        var p = new IconPainter(IconSize);
        // Both strokes meet at the same point, where their round ends form a smooth corner.
        p.Line(V(0.18f, 0.52f), V(0.42f, 0.76f), 0.16f, White).Line(V(0.42f, 0.76f), V(0.84f, 0.26f), 0.16f, White);
        return p.Picture;
    }

    // A speech bubble with lines of text drifting in it: the bullet-comment board.
    static Picture Barrage()
    {
        var p = new IconPainter(IconSize);
        var ink = VoxelColor.Hex(0x3fa9f5);
        // Bubble and tail are one shape for Shadowed; in two calls the tail's shadow would fall on
        // the bubble.
        p.Shadowed((s, col) => s.Box(V(0.5f, 0.44f), V(0.4f, 0.3f), 0.12f, col).Polygon(col, V(0.26f, 0.66f), V(0.44f, 0.7f), V(0.2f, 0.88f)), White);
        p.Line(V(0.24f, 0.32f), V(0.62f, 0.32f), 0.07f, ink).Line(V(0.36f, 0.46f), V(0.76f, 0.46f), 0.07f, Gold).Line(V(0.24f, 0.58f), V(0.54f, 0.58f), 0.07f, ink);
        return p.Picture;
    }

    // Soft rays round a bright middle, fading outwards: the light behind a reward. Drawn symmetric, so
    // it looks the same at any turn of a spin.
    static Picture Shine()
    {
        var pic = new Picture(ShineSize, ShineSize);
        var light = new VoxelColor(255, 196, 60);
        for (var y = 0; y < ShineSize; y++)
            for (var x = 0; x < ShineSize; x++)
            {
                var d = new Vector2((x + 0.5f) / ShineSize - 0.5f, (y + 0.5f) / ShineSize - 0.5f);
                // 0 in the centre and 1 at the middle of each side; the corners lie beyond 1 and
                // stay clear, so the light ends in a circle.
                var r = d.Length() * 2f;
                if (r >= 1f) continue;
                // The angle counted in rays, from -6 to 6, so each whole number is the middle of a
                // ray and the two ends meet without a seam.
                var angle = MathF.Atan2(d.Y, d.X) * ShineRays / (2f * MathF.PI);
                // 0 in the middle of a ray, 1 half way between two; the rays widen outwards a little.
                var between = MathF.Abs(angle - MathF.Round(angle)) * 2f;
                // Full up to about 0.38 and gone at 0.55, which gives the ray a soft edge.
                var ray = Math.Clamp((0.55f - between) * 6f, 0f, 1f);
                var fade = (1f - r) * (1f - r);
                var glow = Math.Clamp(0.35f - r, 0f, 0.35f) * 2f;
                // At r = 0.2 a ray has 0.64 * 0.85 + 0.3 = 0.84 and the gap between rays 0.3. From
                // r = 0.35 the glow is gone and only rays remain. In the centre the sum passes 1,
                // hence the clamp.
                var alpha = Math.Clamp(ray * fade * 0.85f + glow, 0f, 1f);
                if (alpha > 0f) pic.Blend(x, y, light, alpha);
            }
        return pic;
    }

    // A cog: a ring with eight teeth round a hole.
    static Picture Gear()
    {
        var p = new IconPainter(IconSize);
        var metal = VoxelColor.Hex(0xeef0f4);
        p.Shadowed((s, col) =>
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                var dir = V(MathF.Cos(a), MathF.Sin(a));
                // Each tooth starts at 0.22, under the body of radius 0.3, so no gap shows; its
                // round end reaches 0.4 + 0.06 = 0.46.
                s.Line(V(0.5f, 0.5f) + dir * 0.22f, V(0.5f, 0.5f) + dir * 0.4f, 0.12f, col);
            }
            return s.Circle(V(0.5f, 0.5f), 0.3f, col);
        }, metal);
        // The hole is a grey disc on top, not an opening: painting only adds colour.
        p.Circle(V(0.5f, 0.5f), 0.12f, VoxelColor.Hex(0x8a8f9a));
        return p.Picture;
    }

    static Picture Music()
    {
        var pic = Disc(VoxelColor.Hex(0x9b63eb), out var p);
        p.Circle(V(0.36f, 0.7f), 0.1f, White).Circle(V(0.66f, 0.62f), 0.1f, White);
        // Each stem stands 0.08 right of its note head's centre, within the radius of 0.1, so the
        // two join.
        p.Line(V(0.44f, 0.7f), V(0.44f, 0.26f), 0.05f, White).Line(V(0.74f, 0.62f), V(0.74f, 0.2f), 0.05f, White);
        p.Line(V(0.44f, 0.28f), V(0.74f, 0.2f), 0.08f, White);
        return pic;
    }

    static Picture Sound()
    {
        var pic = Disc(VoxelColor.Hex(0x3fa9f5), out var p);
        p.Polygon(White, V(0.2f, 0.4f), V(0.34f, 0.4f), V(0.52f, 0.24f), V(0.52f, 0.76f), V(0.34f, 0.6f), V(0.2f, 0.6f));
        p.Line(V(0.62f, 0.38f), V(0.66f, 0.5f), 0.05f, White).Line(V(0.66f, 0.5f), V(0.62f, 0.62f), 0.05f, White);
        p.Line(V(0.72f, 0.28f), V(0.8f, 0.5f), 0.05f, White).Line(V(0.8f, 0.5f), V(0.72f, 0.72f), 0.05f, White);
        return pic;
    }

    static Picture Globe()
    {
        var pic = Disc(VoxelColor.Hex(0x2fb58a), out var p);
        var c = V(0.5f, 0.5f);
        p.Ring(c, 0.3f, 0.05f, White).Line(V(0.2f, 0.5f), V(0.8f, 0.5f), 0.05f, White).Line(V(0.5f, 0.2f), V(0.5f, 0.8f), 0.05f, White);
        // A meridian: stretching x by 2.2 before measuring turns the ring into an ellipse 0.3 /
        // 2.2 = 0.14 wide to each side. The line thins by the same factor at its sides and keeps
        // its 0.05 at top and bottom.
        p.Paint(q => MathF.Abs(Vector2.Distance(new Vector2((q.X - 0.5f) * 2.2f + 0.5f, q.Y), c) - 0.3f) - 0.025f, White);
        return pic;
    }

    // Four corners pointing out: the screen filled.
    static Picture FullScreen()
    {
        var pic = Disc(VoxelColor.Hex(0xf58c29), out var p);
        foreach (var (x, y) in new[] { (0.26f, 0.26f), (0.74f, 0.26f), (0.26f, 0.74f), (0.74f, 0.74f) })
        {
            // The arms run from each corner towards the middle: from 0.26 to 0.42, and from 0.74
            // to 0.58.
            var dx = x < 0.5f ? 0.16f : -0.16f;
            var dy = y < 0.5f ? 0.16f : -0.16f;
            p.Line(V(x, y), V(x + dx, y), 0.06f, White).Line(V(x, y), V(x, y + dy), 0.06f, White);
        }
        return pic;
    }

    static Picture Keys()
    {
        var pic = Disc(VoxelColor.Hex(0x6b7280), out var p);
        p.Box(V(0.5f, 0.52f), V(0.3f, 0.2f), 0.05f, White);
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 4; col++)
                p.Box(V(0.29f + col * 0.14f, 0.43f + row * 0.12f), V(0.04f, 0.035f), 0.01f, VoxelColor.Hex(0x6b7280));
        p.Box(V(0.5f, 0.66f), V(0.16f, 0.03f), 0.01f, VoxelColor.Hex(0x6b7280));
        return pic;
    }
}
