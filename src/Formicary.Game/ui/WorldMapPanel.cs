using Formicary.Engine;

namespace Formicary.Game;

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
        MsgManager.Instance.CallMsg(MsgType.StartCurLevel);
        SceneObject.SetActive(false);
    }
}
