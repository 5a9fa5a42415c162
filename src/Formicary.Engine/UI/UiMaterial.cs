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

    public override string ToString() => Name;
}
