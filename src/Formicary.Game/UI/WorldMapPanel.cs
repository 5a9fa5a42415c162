using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Core;

namespace Formicary.Game.UI;

/// <summary>The world map: one node per chapter; closing it starts the current level.</summary>
public sealed class WorldMapPanel : Behaviour
{
    const float TipSeconds = 2.5f;

    public Button? CloseButton;
    public List<MapNodeView> mapNodeViews = new();

    /// <summary>The line that says why a chapter is not open, and its text; set in the scene.</summary>
    public SceneObject? TipGo;
    public Label? TipText;

    TimerTask? hideTip;
    readonly Action hideTipAction;

    public WorldMapPanel() => hideTipAction = HideTip;

    protected override void Start()
    {
        CloseButton?.OnClick.AddListener(Close);
    }

    public void Show()
    {
        Refresh();
        HideTip();
        SceneObject.SetActive(true);
    }

    /// <summary>Shows a line on the map for a moment, on real time, so a paused game still reads it.</summary>
    public void ShowTip(string text)
    {
        if (TipText != null) TipText.Text = text;
        TipGo.OrNull()?.SetActive(true);
        hideTip?.Stop();
        hideTip = SimpleTimer.Instance?.AddTask(hideTipAction, TipSeconds, 0, 0f, true);
    }

    void HideTip()
    {
        hideTip?.Stop();
        hideTip = null;
        TipGo.OrNull()?.SetActive(false);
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
