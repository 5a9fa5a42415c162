using System.Globalization;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.Core;

namespace Formicary.Game.UI;

/// <summary>
/// The registry of badges ("red points"): simple ones set by game code, and combined ones that show the
/// total of their sources, so a button in front of several things shows a badge when any of them has one.
/// Every change updates the badge's marker and label and is reported to the listeners. A change travels
/// one level: a combined badge that lists another combined badge is not updated by it.
/// </summary>
public sealed class RedPointCtrl : Singleton<RedPointCtrl>
{
    const string MutualError = "互相依赖!!!：{0},{1}";
    const string NotRegisteredError = "还没注册红点数据，请先调用RegisterRedPoint添加数据，物体和Text可以先赋值null";
    const string CombinedChangeError = "组合红点不用直接改变，改变其依赖红点时，自身会改变";
    const string NotCombinedError = "这不是一个组合红点，或者还没有注册：";

    static readonly RedPoint[] shopAnts =
    {
        RedPoint.ShopAnt102, RedPoint.ShopAnt103, RedPoint.ShopAnt104, RedPoint.ShopAnt105, RedPoint.ShopAnt106, RedPoint.ShopAnt107,
    };

    Dictionary<RedPoint, RedPointData> registerPoints = null!;

    // The ids given to RegisterRedPoint. The others in the map are empty records made on first mention
    // (a source named before it was registered): they keep the links to them until the badge comes.
    HashSet<RedPoint> registered = null!;

    protected override void OnInit()
    {
        registerPoints = new Dictionary<RedPoint, RedPointData>();
        registered = new HashSet<RedPoint>();
    }

    /// <summary>Called after every change of a badge, with its shown flag and its record.</summary>
    public event Action<bool, RedPointData>? OnRedPointChange;

    /// <summary>
    /// The game's badges, without widgets (the HUD and the shop bind theirs): the map button's, one per
    /// special ant, and the shop button's total over the ants.
    /// </summary>
    public void Register()
    {
        RegisterRedPoint(new RedPointData(RedPoint.WorldMap, null, false, 0, null));
        foreach (var ant in shopAnts) RegisterRedPoint(new RedPointData(ant, null, false, 0, null));
        RegisterRedPoint(new RedPointData(RedPoint.Shop, null, false, 0, null, new List<RedPoint>(shopAnts)));
    }

    /// <summary>
    /// Enters a badge, or replaces one with the same id, which keeps the combined badges that list it
    /// (its own sources are not linked again). A badge that lists a source listing it back is refused.
    /// </summary>
    public void RegisterRedPoint(RedPointData data)
    {
        if (!registered.Contains(data.RedFlag))
        {
            foreach (var id in data.ReferencePoints)
            {
                var source = GetRedPoint(id);
                if (source.ReferencePoints.Contains(data.RedFlag))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, MutualError, data.RedFlag, source.RedFlag));
                    return;
                }
                if (!source.BeReferencePoints.Contains(data.RedFlag)) source.BeReferencePoints.Add(data.RedFlag);
            }
            registered.Add(data.RedFlag);
        }
        if (registerPoints.TryGetValue(data.RedFlag, out var old)) data.BeReferencePoints = old.BeReferencePoints;
        registerPoints[data.RedFlag] = data;
        if (!data.IsCombined)
        {
            ChangeRedState(data.RedFlag, data.IsShow, data.ShowNum, false);
            return;
        }
        ShowWidgets(data);
    }

    /// <summary>Binds a marker and a count label (either may be none) to a registered badge.</summary>
    public void RegisterRedGo(RedPoint id, SceneObject? redObject, Label? showText)
    {
        if (!registerPoints.TryGetValue(id, out var data))
        {
            Log.Error(NotRegisteredError);
            return;
        }
        data.RedObject = redObject;
        data.ShowText = showText;
        if (showText != null)
        {
            data.IsStateRefNum = true;
            data.IsShow = data.ShowNum > 0;
            showText.Text = Count(data.ShowNum);
        }
        if (redObject) redObject!.SetActive(data.IsShow);
    }

    /// <summary>
    /// Changes a simple badge: its count becomes <paramref name="num"/>, or grows by it (never below 0)
    /// with <paramref name="isAdd"/>; its shown flag follows the count when it has a label, else <paramref name="show"/>.
    /// </summary>
    public void ChangeRedState(RedPoint id, bool show, int num, bool isAdd)
    {
        if (!registerPoints.TryGetValue(id, out var data)) return;
        if (data.IsCombined)
        {
            Log.Error(CombinedChangeError);
            return;
        }
        data.ShowNum = isAdd ? Math.Max(0, data.ShowNum + num) : num;
        data.IsShow = data.IsStateRefNum ? data.ShowNum > 0 : show;
        ShowWidgets(data);
        foreach (var combined in data.BeReferencePoints) OnCombineRedChange(GetRedPoint(combined), data);
        OnRedPointChange?.Invoke(data.IsShow, data);
    }

    /// <summary>Recomputes a combined badge from its sources.</summary>
    public void OnCombineRedChange(RedPointData combined, RedPointData changed)
    {
        if (!combined.IsCombined)
        {
            Log.Error(NotCombinedError + combined.RedFlag);
            return;
        }
        var sum = 0;
        var anyShown = false;
        foreach (var id in combined.ReferencePoints)
        {
            var source = GetRedPoint(id);
            sum += source.ShowNum;
            anyShown |= source.IsShow;
        }
        combined.ShowNum = sum;
        combined.IsShow = combined.IsStateRefNum ? sum > 0 : anyShown;
        ShowWidgets(combined);
        OnRedPointChange?.Invoke(combined.IsShow, combined);
    }

    /// <summary>The registered record, or a new empty one, registered now.</summary>
    public RedPointData GetRedPoint(RedPoint id)
    {
        if (registerPoints.TryGetValue(id, out var data)) return data;
        data = new RedPointData(id, null, false, 0, null);
        registerPoints[id] = data;
        return data;
    }

    static void ShowWidgets(RedPointData data)
    {
        // A marker of a scene that has been unloaded is left alone.
        if (data.RedObject) data.RedObject!.SetActive(data.IsShow);
        if (data.ShowText) data.ShowText!.Text = Count(data.ShowNum);
    }

    static string Count(int num) => num.ToString(CultureInfo.InvariantCulture);
}
