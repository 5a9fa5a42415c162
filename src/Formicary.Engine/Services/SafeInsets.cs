namespace Formicary.Engine.Services;

/// <summary>Screen pixels at each edge that a notch, rounded corners or a home bar keep from the game.</summary>
public readonly record struct SafeInsets(float Left, float Bottom, float Right, float Top)
{
    public static readonly SafeInsets None = new(0f, 0f, 0f, 0f);
}
