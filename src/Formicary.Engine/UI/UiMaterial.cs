using Formicary.Engine.Core;

namespace Formicary.Engine.UI;

/// <summary>
/// How a widget is shaded beyond its colour. There is one effect: the grey look, which shows the
/// widget's picture and colour by brightness only. No material means the widget's own colours.
/// </summary>
public sealed class UiMaterial
{
    public UiMaterial(string name, bool grey)
    {
        Name = name;
        Grey = grey;
    }

    public string Name { get; }

    public bool Grey { get; }

    /// <summary>The brightness of a colour, as the grey look shows it.</summary>
    public static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>A picture's grey look: RGBA pixels by brightness, alpha kept.</summary>
    public static byte[] GreyPicture(byte[] rgba)
    {
        var grey = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var y = Color.ToByte(Luminance(new Color(rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f)));
            grey[i] = grey[i + 1] = grey[i + 2] = y;
            grey[i + 3] = rgba[i + 3];
        }
        return grey;
    }

    public override string ToString() => Name;
}
