namespace Formicary.Engine.UI;

/// <summary>
/// Where a fill starts: the edge a horizontal or vertical fill grows from, or the edge at which a
/// radial sweep begins.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
