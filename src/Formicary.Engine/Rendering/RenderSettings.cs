namespace Formicary.Engine.Rendering;

/// <summary>Choices a game makes about how its world is drawn; the backend's renderer takes them when it is made.</summary>
public sealed class RenderSettings
{
    /// <summary>
    /// Renderers that stand still are merged into one mesh per parent once the parent holds at least
    /// this many of them; fewer stay loose and are drawn with the moving ones. A merged group costs a
    /// draw call of its own and a rebuild whenever a member moves, so a game whose small groups often
    /// pause and move again (the parts of one character) sets this above their size.
    /// </summary>
    public int MinBatchGroup { get; init; } = 1;
}
