namespace Formicary.Engine;

/// <summary>Clips the drawing and the pointer hits of everything below its object to its rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
