namespace Formicary.Engine.Raylib.Ui;

/// <summary>What the interface's shader does for a shape's pixels: read a texture, round the corners, both or neither.</summary>
[Flags]
internal enum UiMaterialKind
{
    Plain = 0,
    Textured = 1,
    Rounded = 2,
}
