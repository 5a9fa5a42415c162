using Formicary.Engine.UI;

namespace Formicary.Engine.Rendering;

/// <summary>
/// One host's shown drawing components by kind, kept by their enable and disable calls so a backend
/// never walks the scene graph.
/// </summary>
internal sealed class DrawLists
{
    public readonly ActiveList<MeshRenderer> MeshRenderers = new();
    public readonly ActiveList<Trail> Trails = new();
    public readonly ActiveList<Effect> Effects = new();
    public readonly ActiveList<Impostor> Impostors = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<DirectionalLight> Lights = new();

    /// <summary>Shown root canvases in the order they were shown.</summary>
    public readonly List<Canvas> Canvases = new();

    /// <summary>The same canvases by sort order, made again when <see cref="CanvasOrderDirty"/>.</summary>
    public readonly List<Canvas> SortedCanvases = new();

    public bool CanvasOrderDirty;

    // Some shown trail may hold points from a frame that was drawn.
    bool trailsSampled;

    /// <summary>
    /// Moves the shown trails along after the late updates when <paramref name="drawn"/>; otherwise they
    /// keep no points, and a host that never draws walks no trail at all.
    /// </summary>
    public void SampleTrails(bool drawn)
    {
        var items = Trails.Items;
        if (drawn)
        {
            for (var i = 0; i < items.Count; i++) items[i].Sample();
            trailsSampled = items.Count > 0;
            return;
        }
        if (!trailsSampled) return;
        for (var i = 0; i < items.Count; i++) items[i].Forget();
        trailsSampled = false;
    }
}
