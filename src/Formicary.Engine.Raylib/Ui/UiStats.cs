/*
 * Holds counters that UiDrawer.Draw zeroes first, so a pass with no items reads all zeros.
 */
namespace Formicary.Engine.Raylib.Ui;

/// <summary>What the last interface pass drew.</summary>
public struct UiStats
{
    public int DrawCalls;
    public int Triangles;
    public int Images;
    public int Labels;
    /// <summary>
    /// Leaves out the caret and glyphs whose quad TryGet refuses.
    /// </summary>
    public int Glyphs;

    public override readonly string ToString() =>
        $"{DrawCalls} draw calls, {Triangles} triangles, {Images} images, {Labels} labels with {Glyphs} glyphs";
}
