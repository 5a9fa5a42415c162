using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Core;

namespace Formicary.Game.UI;

/// <summary>The world map: one node per chapter; closing it starts the current level.</summary>
public sealed class WorldMapPanel : Behaviour
{
    public Button? CloseButton;
    public List<MapNodeView> mapNodeViews = new();

    protected override void Start()
    {
        CloseButton?.OnClick.AddListener(Close);
    }

    public void Show()
    {
        Refresh();
        SceneObject.SetActive(true);
    }

    public void Refresh()
    {
        foreach (var node in mapNodeViews) node.Show(node.CurChapter);
    }

    public void Close()
    {
        // Before the level starts, so the HUD it refreshes shows no badge for the chapters just seen.
        MapRedPoint.Seen();
        MsgManager.Instance.CallMsg(MsgType.StartCurLevel);
        SceneObject.SetActive(false);
    }
}
