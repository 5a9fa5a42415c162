using Formicary.Game.Core;
using Proto;

namespace Formicary.Game.Save;

/// <summary>Per special ant of the shop: the rewarded videos watched towards it and whether it is earned.</summary>
public sealed class ShopDataCtrl
{
    ShopSaveData shopSaveData = null!;

    public ShopDataCtrl()
    {
        Init();
    }

    public void Init()
    {
        var save = PlayerData.Instance.userData;
        save.ShopSaveData ??= new ShopSaveData();
        shopSaveData = save.ShopSaveData;
    }

    public ShopSaveData GetShopSaveData() => shopSaveData;

    public int GetShopItemProgress(int id) =>
        shopSaveData.ShopItemSaveDic.TryGetValue(id, out var item) ? item.Progress : 0;

    /// <summary>
    /// Counts progress towards an item; true once the item has reached its requirement, also on later
    /// calls. Each call announces the item's id on the bus (<see cref="MsgType.OnGetShopAnt"/>).
    /// </summary>
    public bool AddShopItemProgress(int id, int progress, int maxProgress)
    {
        var gotten = Count(id, progress, maxProgress);
        MsgManager.Instance.CallMsg(MsgType.OnGetShopAnt, id);
        return gotten;
    }

    bool Count(int id, int progress, int maxProgress)
    {
        if (!shopSaveData.ShopItemSaveDic.TryGetValue(id, out var item))
        {
            item = new ShopItemSaveData { ShopItemId = id };
            shopSaveData.ShopItemSaveDic.Add(id, item);
        }
        item.Progress += progress;
        if (item.Progress < maxProgress) return false;
        item.Progress = maxProgress;
        item.HadGotten = true;
        return true;
    }
}
