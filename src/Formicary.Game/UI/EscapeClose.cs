using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// Marks a popup or panel that the Escape key closes, as its own close button would: on the popup's root,
/// with the button. Of those shown, the one drawn on top goes first.
/// </summary>
public sealed class EscapeClose : Behaviour
{
    /// <summary>The button whose click closes the popup; set in the scene.</summary>
    public Button? CloseButton;

    static List<EscapeClose> Shown => ServiceRegistry.Current.GetOrAdd(static () => new List<EscapeClose>());

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    /// <summary>The shown popup on top of the others, or none.</summary>
    public static EscapeClose? Topmost()
    {
        EscapeClose? top = null;
        foreach (var candidate in Shown)
            if (candidate.IsActiveAndEnabled && (top == null || DrawnAfter(candidate.Transform, top.Transform))) top = candidate;
        return top;
    }

    /// <summary>Whether a popup or panel other than <paramref name="besides"/> covers the screen now.</summary>
    public static bool AnyShown(SceneObject? besides = null)
    {
        foreach (var candidate in Shown)
            if (candidate.IsActiveAndEnabled && candidate.SceneObject != besides) return true;
        return false;
    }

    /// <summary>A layer that holds the game until something else ends it (the video mask, the terms): it has no close button.</summary>
    public bool Blocks => CloseButton == null;

    /// <summary>Presses the close button, when it can be pressed; false when the popup cannot be closed now.</summary>
    public bool Close()
    {
        if (CloseButton == null || !CloseButton.IsActiveAndEnabled || !CloseButton.Interactable) return false;
        CloseButton.OnClick.Invoke();
        return true;
    }

    // Canvases draw in their sort order; within one, later in the hierarchy is drawn later.
    static bool DrawnAfter(Transform a, Transform b)
    {
        var ca = Canvas.RootOf(a);
        var cb = Canvas.RootOf(b);
        var oa = ca?.SortOrder ?? 0;
        var ob = cb?.SortOrder ?? 0;
        if (oa != ob) return oa > ob;
        return Compare(Path(a), Path(b)) > 0;
    }

    static List<int> Path(Transform t)
    {
        var path = new List<int>();
        for (var p = t; p != null; p = p.Parent) path.Add(p.GetSiblingIndex());
        path.Reverse();
        return path;
    }

    static int Compare(List<int> a, List<int> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }
}
