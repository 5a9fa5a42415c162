using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.Tweening;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Proto;

namespace Formicary.Game.World;

/// <summary>
/// The ant population of the current stage: the ordinary ants, whose number follows the Count level;
/// the special ants the player owns; and try-out ants. Makes ants from their templates and keeps
/// hidden ones in a pool for reuse.
/// </summary>
public sealed class RoleControl
{
    const string NoRoleBase = "角色预制体没有挂载脚本RoleBase";

    readonly Vector3 negativePos;
    readonly Dictionary<int, int> tempRoleDic;
    readonly Dictionary<int, bool> tempRoleStateDic;
    Dictionary<int, List<RoleBase>> rolePool = new();
    RoleSaveData extraRoleSaveData = null!;
    int curUid;

    public RoleControl(Transform roleRoot)
    {
        negativePos = new Vector3(0f, 0f, 99999f);
        tempRoleDic = new Dictionary<int, int>();
        tempRoleStateDic = new Dictionary<int, bool>();
        RoleRoot = roleRoot;
        Init();
    }

    public Transform RoleRoot { get; }

    /// <summary>The ants in play by kind, kinds in the order first added.</summary>
    public OrderedDictionary<int, List<RoleBase>> CurAllRoles { get; private set; } = new();

    /// <summary>Try-out ants of each kind still in play.</summary>
    public IReadOnlyDictionary<int, int> TempRoleDic => tempRoleDic;

    /// <summary>True while a kind's try-out runs; the try-out icons set it false when it ends.</summary>
    public Dictionary<int, bool> TempRoleStateDic => tempRoleStateDic;

    public void Init()
    {
        var save = PlayerData.Instance.userData;
        save.ExtraRoleSaveData ??= new RoleSaveData();
        extraRoleSaveData = save.ExtraRoleSaveData;
        curUid = 1;
        rolePool = new Dictionary<int, List<RoleBase>>();
        CurAllRoles = new OrderedDictionary<int, List<RoleBase>>();
        CreateExtraRole();
    }

    public void CreateExtraRole()
    {
        foreach (var (kind, n) in extraRoleSaveData.RoleDic)
            for (var i = 0; i < n; i++) AddRole(kind, RoleType.Player);
        foreach (var (kind, n) in tempRoleDic)
            for (var i = 0; i < n; i++) AddRole(kind, RoleType.Player);
    }

    /// <summary>The player owns <paramref name="num"/> more ants of a kind; they join at once.</summary>
    public void AddExtraRole(int id, int num)
    {
        var owned = extraRoleSaveData.RoleDic;
        owned[id] = (owned.TryGetValue(id, out var had) ? had : 0) + num;
        for (var i = 0; i < num; i++) SendOut(AddRole(id, RoleType.Player));
    }

    /// <summary>A try-out of a kind begins, unless one of it is still counted.</summary>
    public void AddTempRole(int id, int num, float time)
    {
        if (tempRoleDic.ContainsKey(id)) return;
        tempRoleDic[id] = num;
        tempRoleStateDic[id] = true;
        for (var i = 0; i < num; i++) SendOut(AddRole(id, RoleType.Player));
    }

    public List<RoleBase> GetCurRoleList(int baseRoleCount)
    {
        RefreshUseRoles(baseRoleCount);
        var all = new List<RoleBase>();
        foreach (var list in CurAllRoles.Values) all.AddRange(list);
        return all;
    }

    public void RefreshUseRoles(int baseRoleCount)
    {
        if (!CurAllRoles.TryGetValue(ConstNum.BaseRoleId, out var list))
        {
            list = new List<RoleBase>();
            CurAllRoles.Add(ConstNum.BaseRoleId, list);
        }
        var d = baseRoleCount - list.Count;
        for (var i = 0; i < d; i++) AddRole(ConstNum.BaseRoleId, RoleType.Player);
        for (var i = 0; i < -d && list.Count > 0; i++)
        {
            var oldest = list[0];
            RecycleRole(oldest);
            list.RemoveAt(0);
        }
    }

    public int GetCurBaseRoleNum() => CurAllRoles.TryGetValue(ConstNum.BaseRoleId, out var list) ? list.Count : 0;

    public RoleBase? AddRole(int roleId, RoleType roleType)
    {
        var role = CreateRoleInstance(roleId, roleType);
        if (role == null || roleType != RoleType.Player) return role;
        if (!CurAllRoles.TryGetValue(roleId, out var list))
        {
            list = new List<RoleBase>();
            CurAllRoles.Add(roleId, list);
        }
        list.Add(role);
        return role;
    }

    /// <summary>Whether an ant that came home goes out again: not once its kind's try-out has ended.</summary>
    public bool OnRoleBackHome(RoleBase roleBase)
    {
        var kind = roleBase.RoleData.Id;
        if (!tempRoleDic.TryGetValue(kind, out var left) || tempRoleStateDic.GetValueOrDefault(kind)) return true;
        if (CurAllRoles.TryGetValue(kind, out var list)) list.Remove(roleBase);
        RecycleRole(roleBase);
        left--;
        if (left <= 0)
        {
            tempRoleDic.Remove(kind);
            tempRoleStateDic.Remove(kind);
        }
        else
        {
            tempRoleDic[kind] = left;
        }
        return false;
    }

    public void OnWorldPropertyAdd(WorldProperty property)
    {
        var world = PlayerData.Instance.MapDataCtrl.CurWorldSaveData;
        var speedRow = SpeedRow();
        var rate = CurSpeedRate();
        foreach (var list in CurAllRoles.Values)
            foreach (var role in list)
            {
                role.RoleData.RefreshProperty(world);
                // A double-speed period stays doubled through a Speed upgrade.
                if (rate != 1f) SetSpeed(role, speedRow, rate);
                role.PlayUpgradeEffect(property);
            }
    }

    /// <summary>Sets every ant's speed for a speed rate (the double-speed boost).</summary>
    public void OnWorldSpeedChange(float rate)
    {
        var row = SpeedRow();
        if (row == null || row.Speed <= 0f) return;
        foreach (var list in CurAllRoles.Values)
            foreach (var role in list)
                SetSpeed(role, row, rate);
    }

    /// <summary>The special ants of the colony: those owned and those on a running trial.</summary>
    public int GetSpecialRoleNum()
    {
        var n = OwnedSpecialRoleNum(PlayerData.Instance.userData);
        foreach (var (kind, left) in tempRoleDic)
            if (tempRoleStateDic.GetValueOrDefault(kind)) n += left;
        return n;
    }

    /// <summary>The special ants a save owns.</summary>
    public static int OwnedSpecialRoleNum(UserSaveData save)
    {
        var n = 0;
        if (save.ExtraRoleSaveData == null) return n;
        foreach (var (kind, count) in save.ExtraRoleSaveData.RoleDic)
            if (kind != ConstNum.BaseRoleId && count > 0) n += count;
        return n;
    }

    static AntWorldConfigRow? SpeedRow() =>
        AntWorldConfig.Instance.RowOf(PlayerData.Instance.MapDataCtrl.CurWorldSaveData, WorldProperty.Speed);

    static float CurSpeedRate()
    {
        var world = WorldCtrl.Instance;
        return world ? world.CurSpeedRate : 1f;
    }

    static void SetSpeed(RoleBase role, AntWorldConfigRow? row, float rate)
    {
        if (row == null || row.Speed <= 0f) return;
        role.RoleData.CurSpeed = row.Speed * (role.RoleData.RoleTableData?.SpeedRate ?? 0f) * rate;
    }

    /// <summary>True when no shown ant is out on a trip.</summary>
    public bool IsAllAtHome()
    {
        foreach (var list in CurAllRoles.Values)
            foreach (var role in list)
                if (role.SceneObject.ActiveInHierarchy && role.RoleState == RoleState.Working) return false;
        return true;
    }

    public void RecycleRole(RoleBase roleBase)
    {
        roleBase.OnRecycle();
        roleBase.Transform.Position = negativePos;
        var kind = roleBase.RoleData.Id;
        if (!rolePool.TryGetValue(kind, out var pool))
        {
            pool = new List<RoleBase>();
            rolePool.Add(kind, pool);
        }
        pool.Add(roleBase);
    }

    public RoleBase? CreateRoleInstance(int roleId, RoleType type)
    {
        var uid = curUid++;
        var roleData = new RoleData(roleId, uid, type);
        RoleBase? role;
        if (rolePool.TryGetValue(roleId, out var pool) && pool.Count > 0)
        {
            role = pool[0];
            pool.RemoveAt(0);
            role.RoleData = roleData;
        }
        else
        {
            var prefab = roleData.RoleTableData?.PrefabName;
            var template = prefab == null ? null : ABManager.Instance.LoadBundleAssets<SceneObject>(ConstPath.RolePrefabABPath, prefab);
            if (template == null) return null;
            var copy = SceneObject.Instantiate(template, RoleRoot);
            copy.Transform.Position = negativePos;
            role = copy.GetComponent<RoleBase>();
            if (role == null)
            {
                Log.Error(NoRoleBase);
                SceneObject.Destroy(copy);
                return null;
            }
            role.Init(roleData);
        }
        role.OnActive();
        // An ant that joins during a double-speed period walks at the doubled rate too.
        var rate = CurSpeedRate();
        if (rate != 1f) SetSpeed(role, SpeedRow(), rate);
        return role;
    }

    /// <summary>Removes every ant, in play or pooled.</summary>
    public void Dispose()
    {
        rolePool.Clear();
        CurAllRoles.Clear();
        foreach (var child in RoleRoot.Children)
        {
            // Hidden and stilled now, destroyed at the end of the frame: none may report home meanwhile.
            Tween.KillAll(child);
            child.SceneObject.SetActive(false);
            SceneObject.Destroy(child.SceneObject);
        }
    }

    void SendOut(RoleBase? role)
    {
        if (role != null) WorldCtrl.Instance.SetRoleTarget(role, true);
    }
}
