namespace Formicary.Engine.Raylib;

/// <summary>A rectangle of the desktop in screen pixels: a window's drawing area or a monitor.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The area two rectangles share, 0 when apart.</summary>
    public long Overlap(WindowRect other)
    {
        var w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        var h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w <= 0 || h <= 0 ? 0L : (long)w * h;
    }
}
