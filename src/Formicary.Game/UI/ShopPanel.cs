using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Core;

namespace Formicary.Game.UI;

/// <summary>The shop: one entry per special ant, each bought with rewarded videos; answers which ants are not owned yet.</summary>
public sealed class ShopPanel : Behaviour
{
    public Button? CloseBtn;

    /// <summary>The entries, in display order; set in the scene.</summary>
    public List<ShopItemView> ShopItemViews = new();

    protected override void Start()
    {
        CloseBtn?.OnClick.AddListener(Close);
    }

    public void Show()
    {
        // Entries refresh as they are shown; shown again here when the shop is already open.
        if (SceneObject.ActiveSelf)
            foreach (var item in ShopItemViews) item.Refresh();
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the shop; the player has looked at its entries, so their badges clear.</summary>
    public void Close()
    {
        foreach (var item in ShopItemViews) ShopRedPoint.Seen(item.AntId, item.AdsNum);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Binds each entry's badge and sets it from the shop progress, so the HUD's shop button shows their
    /// total from the start, before the shop was ever opened; a video towards an ant, here or in the
    /// try-out, sets its badge again.
    /// </summary>
    public void InitRedPoints()
    {
        var badges = RedPointCtrl.Instance;
        foreach (var item in ShopItemViews)
        {
            badges.RegisterRedGo(ShopRedPoint.BadgeOf(item.AntId), item.RedPointGo, null);
            ShopRedPoint.Refresh(item.AntId, item.AdsNum);
        }
        MsgManager.Instance.RegisterMsg<int>(MsgType.OnGetShopAnt, OnShopProgress);
    }

    void OnShopProgress(int antId)
    {
        if (GetItem(antId) is { } item) ShopRedPoint.Refresh(antId, item.AdsNum);
    }

    /// <summary>The ant ids of the entries not owned yet, in entry order.</summary>
    public List<int> GetNoGetIds()
    {
        var ids = new List<int>();
        foreach (var item in ShopItemViews)
            if (!item.HasGotten()) ids.Add(item.AntId);
        return ids;
    }

    /// <summary>The first entry of an ant, or none.</summary>
    public ShopItemView? GetItem(int antId)
    {
        foreach (var item in ShopItemViews)
            if (item.AntId == antId) return item;
        return null;
    }
}
