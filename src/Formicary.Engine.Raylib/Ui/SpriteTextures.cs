using Formicary.Engine.Resources;
using Formicary.Engine.UI;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Formicary.Engine.Raylib.Ui;

/// <summary>
/// GPU textures of sprites too large for a page of the interface atlas, made on first draw and kept by
/// sprite id while the sprite lives (a notice picture the game lets go gives its texture back); the
/// grey look has its own copy.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    readonly Dictionary<(long Id, bool Grey), (Texture2D Texture, WeakReference<Sprite> Sprite)> textures = new();
    readonly List<(long Id, bool Grey)> gone = new();

    public int Count => textures.Count;

    public Texture2D Get(Sprite sprite, bool grey)
    {
        if (textures.TryGetValue((sprite.Id, grey), out var kept)) return kept.Texture;
        var t = Upload(grey ? UiMaterial.GreyPicture(sprite.Rgba) : sprite.Rgba, sprite.Width, sprite.Height);
        textures[(sprite.Id, grey)] = (t, new WeakReference<Sprite>(sprite));
        return t;
    }

    /// <summary>Frees the textures of sprites nothing holds any more; call before anything is gathered to draw.</summary>
    public void FreeUnreferenced()
    {
        if (textures.Count == 0) return;
        foreach (var (key, kept) in textures)
            if (!kept.Sprite.TryGetTarget(out _)) gone.Add(key);
        foreach (var key in gone)
        {
            Raylib_cs.Raylib.UnloadTexture(textures[key].Texture);
            textures.Remove(key);
        }
        gone.Clear();
    }

    static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        Texture2D texture;
        fixed (byte* p = rgba)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var kept in textures.Values) Raylib_cs.Raylib.UnloadTexture(kept.Texture);
        textures.Clear();
    }
}
