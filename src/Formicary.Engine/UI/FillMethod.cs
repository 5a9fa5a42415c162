namespace Formicary.Engine.UI;

/// <summary>How an image shows only part of itself.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    /// <summary>A sweep around the centre, a full turn at fill 1.</summary>
    Radial,
}
