/*
 * Paints chapter cards and ant badges pixel by pixel, then sets a rendered voxel model on top.
 * Both take the same path: the background with smoothed edges, then the shadow, then the model.
 * That order matters because each layer blends over what is already there. Pixels outside the
 * rounded card or the disc are never painted and stay transparent.
 */
using Formicary.Content.Models;

namespace Formicary.Content.Pictures;

/// <summary>
/// The pictures drawn by code: "Chapter" + number (a framed card with the chapter's food) and
/// "AntIcon" + role id (a round badge with the ant).
/// </summary>
public static class ContentPictures
{
    public static string ChapterName(int chapter) => "Chapter" + chapter;

    public static string AntIconName(int roleId) => "AntIcon" + roleId;

    // Card colours turn round the colour wheel from chapter to chapter.
    static readonly VoxelColor[] cardColors =
    {
        VoxelColor.Hex(0x8fd3a8), VoxelColor.Hex(0xf7c77e), VoxelColor.Hex(0x9cc8f2), VoxelColor.Hex(0xf2a0b8),
        VoxelColor.Hex(0xc3a6ee), VoxelColor.Hex(0xf0e08a), VoxelColor.Hex(0x8ee0dc), VoxelColor.Hex(0xf4ad8e),
    };

    /// <summary>The chapter's card: a rounded frame, a soft backdrop and the chapter's signature food.</summary>
    public static Picture Chapter(int chapter, int width = 256, int height = 256) =>
        Chapter(chapter, FoodCatalog.SignatureFood(chapter), width, height);

    /// <summary>The chapter's card showing a given food (the food of one of its levels, say).</summary>
    public static Picture Chapter(int chapter, FoodRecipe food, int width = 256, int height = 256)
    {
        var card = new Picture(width, height);
        // Chapters 1 to 8 take the colours in order and 9 starts again at the first; zero and
        // negative numbers also get the first.
        var tint = cardColors[(Math.Max(1, chapter) - 1) % cardColors.Length];
        float radius = MathF.Min(width, height) * 0.12f, border = MathF.Max(3f, MathF.Min(width, height) * 0.035f);
        var frame = tint.Scale(0.62f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f, width, height, radius);
                // The distance is negative inside, so cover runs from 1 half a pixel inside the
                // edge, through 0.5 on it, to 0 half a pixel outside, which smooths the outline.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                // A light centre fading to the tint, inside a darker border.
                float cx = (x + 0.5f) / width - 0.5f, cy = (y + 0.5f) / height - 0.45f;
                // The tint is full from a distance of 1 / 1.6 = 0.625 of the card; the lightest
                // point lies a little above the middle, at 45% of the height.
                var fill = VoxelColor.Lerp(VoxelColor.Hex(0xfffbf0), tint, MathF.Min(1f, MathF.Sqrt(cx * cx + cy * cy) * 1.6f));
                var c = d > -border ? frame : fill;
                card.Blend(x, y, c, cover);
            }
        // The food is built at the middle of its size range.
        var model = food.Build((food.MinSize + food.MaxSize) / 2f, 0.1f);
        // Leaves room for the border on both sides and 8 pixels more: a 256 card has a border of
        // 8.96, so 256 - 17.92 - 8 is cut to 230.
        int inner = (int)(MathF.Min(width, height) - border * 2f - 8f);
        var drawn = VoxelRenderer.Render(model, inner, inner, margin: 0.08f);
        DrawShadow(card, width / 2f, height / 2f + inner * 0.36f, inner * 0.34f, inner * 0.07f);
        card.DrawOver(drawn, (width - inner) / 2, (height - inner) / 2);
        return card;
    }

    /// <summary>The ant kind's badge: a ring and disc behind the ant, seen from the front and side.</summary>
    public static Picture AntIcon(int roleId, int size = 256)
    {
        var icon = new Picture(size, size);
        // A role without a model of its own shows the ordinary ant; the disc colour is chosen from
        // the id separately.
        var ant = AntModels.ForRole(roleId) ?? AntModels.Ordinary();
        var disc = roleId switch
        {
            AntModels.LightningId => VoxelColor.Hex(0xfff2a6),
            AntModels.MechanicalId => VoxelColor.Hex(0xcfe3ef),
            AntModels.GreenGiantId => VoxelColor.Hex(0xd4f2c4),
            AntModels.GoldenId => VoxelColor.Hex(0xfff0c2),
            AntModels.QueenId => VoxelColor.Hex(0xf3d2f0),
            AntModels.StarManId => VoxelColor.Hex(0xc9c6f5),
            _ => VoxelColor.Hex(0xf2e3c8),
        };
        // At size 256 the radius is 122.88 and the ring 10.24 wide, which leaves a thin clear
        // margin around the badge.
        float r = size * 0.48f, ring = MathF.Max(3f, size * 0.04f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (cover <= 0f) continue;
                // Adding dy / size makes the disc lighter towards the top, as y grows downwards:
                // at half the radius the mix is 0.26 straight above the centre and 0.74 straight
                // below.
                var c = d > r - ring ? disc.Scale(0.7f) : VoxelColor.Lerp(VoxelColor.Hex(0xffffff), disc, Math.Clamp(d / r + dy / size, 0f, 1f));
                icon.Blend(x, y, c, cover);
            }
        int inner = (int)(size * 0.8f);
        var drawn = VoxelRenderer.Render(AntVoxelizer.Voxelize(ant), inner, inner, yawDegrees: 50f, pitchDegrees: 28f, margin: 0.04f);
        DrawShadow(icon, size / 2f, size / 2f + inner * 0.3f, inner * 0.34f, inner * 0.06f);
        icon.DrawOver(drawn, (size - inner) / 2, (size - inner) / 2);
        return icon;
    }

    /// <summary>
    /// Fills an ellipse that fades from the centre by one minus the squared distance, so halfway
    /// out it still has 0.75 of its strength. Both radii must be above zero. The loops may run past
    /// the picture, as Blend skips pixels outside it.
    /// </summary>
    static void DrawShadow(Picture p, float cx, float cy, float rx, float ry)
    {
        var shade = new VoxelColor(40, 30, 30, 70);
        for (int y = (int)(cy - ry - 1); y <= cy + ry + 1; y++)
            for (int x = (int)(cx - rx - 1); x <= cx + rx + 1; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float d = dx * dx + dy * dy;
                if (d < 1f) p.Blend(x, y, shade, 1f - d);
            }
    }

    /// <summary>
    /// Signed distance to the outline: negative inside, 0 on it, positive outside. The box is
    /// shrunk by r, measured to, then grown again, which rounds the corners, so r must not exceed
    /// half the shorter side. For 256 by 256 the centre gives -97.28 - 30.72 = -128 with r = 30.72.
    /// </summary>
    static float RoundedBoxDistance(float x, float y, float w, float h, float r)
    {
        float qx = MathF.Abs(x - w / 2f) - (w / 2f - r), qy = MathF.Abs(y - h / 2f) - (h / 2f - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
