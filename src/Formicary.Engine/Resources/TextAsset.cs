namespace Formicary.Engine.Resources;

/// <summary>A text file from the resources or a bundle.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }

    public string Text { get; }

    public override string ToString() => Text;
}
