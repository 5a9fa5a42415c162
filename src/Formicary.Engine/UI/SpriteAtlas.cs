using Formicary.Engine.Resources;
using Formicary.Engine.Text;

namespace Formicary.Engine.UI;

/// <summary>
/// Sprites on the pages of the interface's atlas, placed the first time they are drawn (the grey look
/// as a picture of its own) and kept until the atlas starts afresh. Each is placed with its edge pixels
/// repeated around it, so filtering at its border reads the sprite itself, not its neighbour.
/// </summary>
public sealed class SpriteAtlas
{
    readonly GlyphAtlas atlas;
    readonly Dictionary<(long Id, bool Grey), GlyphAtlas.Entry> entries = new();

    public SpriteAtlas(GlyphAtlas atlas)
    {
        this.atlas = atlas;
        atlas.Restarted += entries.Clear;
    }

    /// <summary>Where the sprite's pixels are; page -1 for one too large for a page, which the drawer gives a texture of its own.</summary>
    public GlyphAtlas.Entry Get(Sprite sprite, bool grey)
    {
        if (entries.TryGetValue((sprite.Id, grey), out var e)) return e;
        var w = sprite.Width + 2;
        var h = sprite.Height + 2;
        var placed = atlas.Place(w, h, Bordered(grey ? UiMaterial.GreyPicture(sprite.Rgba) : sprite.Rgba, sprite.Width, sprite.Height));
        e = placed.Page < 0 ? placed : new GlyphAtlas.Entry(placed.Page, placed.X + 1, placed.Y + 1, sprite.Width, sprite.Height, 0, 0);
        entries[(sprite.Id, grey)] = e;
        return e;
    }

    /// <summary>The picture with a one-pixel frame that repeats its outermost rows and columns.</summary>
    static byte[] Bordered(byte[] rgba, int width, int height)
    {
        var w = width + 2;
        var result = new byte[w * (height + 2) * 4];
        for (var y = 0; y < height + 2; y++)
        {
            var sy = Math.Clamp(y - 1, 0, height - 1);
            for (var x = 0; x < w; x++)
            {
                var sx = Math.Clamp(x - 1, 0, width - 1);
                Buffer.BlockCopy(rgba, (sy * width + sx) * 4, result, (y * w + x) * 4, 4);
            }
        }
        return result;
    }
}
