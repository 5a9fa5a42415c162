using Formicary.Engine.Core;
using Formicary.Engine.UI;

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

    public void Close() => SceneObject.SetActive(false);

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
