using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Game.World;

namespace Formicary.Game.UI;

/// <summary>The running trials as a column of icons on the HUD, in the order they started, without gaps.</summary>
public sealed class TryOutIconManager : Behaviour
{
    /// <summary>The parent of the icons; set in the scene.</summary>
    public Transform? Content;

    /// <summary>The icon copied for each trial; set in the scene.</summary>
    public TryOutAntItemView? IconTemplate;

    public float IconPosX;
    public float IconStartY;
    public float IconSpaceY = 150f;

    readonly List<TryOutAntItemView> pool = new();
    readonly List<TryOutAntItemView> curShowList = new();
    readonly Action<TryOutAntItemView> onBuffEnd;

    public TryOutIconManager() => onBuffEnd = OnBuffEnd;

    /// <summary>The icons shown, oldest first.</summary>
    public IReadOnlyList<TryOutAntItemView> ShownIcons => curShowList;

    public void ShowBuffIcon(int id, float buffTime)
    {
        TryOutAntItemView icon;
        if (pool.Count > 0)
        {
            icon = pool[0];
            pool.RemoveAt(0);
        }
        else
        {
            var copy = SceneObject.Instantiate(IconTemplate!.SceneObject, Content ?? Transform);
            icon = copy.GetComponent<TryOutAntItemView>()!;
        }
        curShowList.Add(icon);
        icon.ShowDropIcon(id, buffTime, onBuffEnd);
        icon.SceneObject.SetActive(true);
        RefreshIconPos();
    }

    public void RefreshIconPos()
    {
        var y = IconStartY;
        for (var i = 0; i < curShowList.Count; i++)
        {
            var icon = curShowList[i];
            if (icon.isFinish)
            {
                pool.Add(icon);
                icon.SceneObject.SetActive(false);
                curShowList.RemoveAt(i--);
                continue;
            }
            icon.SceneObject.RectTransform!.AnchoredPosition = new Vector2(IconPosX, y);
            y -= IconSpaceY;
        }
    }

    /// <summary>A trial's time is up: its ants leave as they come home, and the column closes up.</summary>
    public void OnBuffEnd(TryOutAntItemView icon)
    {
        var world = WorldCtrl.Instance;
        if (world) world.RoleControl.TempRoleStateDic[icon.curId] = false;
        RefreshIconPos();
        UIManager.Instance.MainUi?.RefreshBaseRoleCount();
    }

    protected override void OnDisable()
    {
        pool.Clear();
        curShowList.Clear();
    }
}
