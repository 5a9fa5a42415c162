using Formicary.Engine.Core;

namespace Formicary.Game.UI;

/// <summary>Opens a popup's panel with the sub-panel animation each time the popup is shown.</summary>
public sealed class PopupOpen : Behaviour
{
    /// <summary>The panel that grows open; set in the scene.</summary>
    public Transform? Panel;

    protected override void OnEnable()
    {
        if (Panel != null) UIUtility.ShowSubPanel(Panel);
    }
}
