using System.Collections;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Services;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Proto;

namespace Formicary.Game.World;

/// <summary>
/// Runs the level flow: starts a level, sends the ants out one after the other, answers their
/// home-comings and the property upgrades, and hands a finished level to the map progress. Holds the
/// values the stage, the ants and the HUD share while a level runs.
/// </summary>
public sealed class WorldCtrl : Behaviour
{
    const string AlreadyStarted = "当前关卡已开启:";
    const string LoadingLevel = "加载关卡:";
    const string NoStageCtrl = "关卡预制体没有挂在脚本StageCtrl";
    const float CreateEffectHeight = -0.089f;
    const float CreateEffectLifetime = 3f;

    public static WorldCtrl Instance
    {
        get => ServiceRegistry.Current.Get<WorldCtrl>()!;
        private set => ServiceRegistry.Current.Set(value);
    }

    /// <summary>The camera of the world; set in the scene, else the main camera.</summary>
    public Camera? WorldCamera;

    /// <summary>The parent of every ant; set in the scene.</summary>
    public Transform? RoleRoot;

    /// <summary>The effect shown where a new ordinary ant appears; set in the scene.</summary>
    public SceneObject? CreateRoleEffect;

    /// <summary>The stage of the current level, or none before the first level is loaded.</summary>
    [NotCopied] public StageCtrl? CurStageCtrl;

    /// <summary>Shares of each piece in the current level.</summary>
    [NotCopied] public int PieceDivideCount = 1;

    /// <summary>Seconds an ant takes to eat one share.</summary>
    [NotCopied] public float LoadPieceTime;

    /// <summary>A wait of <see cref="LoadPieceTime"/>, shared by every ant.</summary>
    [NotCopied] public WaitForSeconds WaitLoadPiece = new(0f);

    /// <summary>What is left of a double-reward period; 0 or less when none runs. Counts on across levels.</summary>
    [NotCopied] public float doubleRewardCurTime;

    /// <summary>The double-speed boost's rate: 2 during a period, else 1.</summary>
    [NotCopied] public float CurSpeedRate = 1f;

    MapDataCtrl mapDataCtrl = null!;
    WaitForSeconds waitLastRoleGo = null!;
    Routine? startCoroutine;
    bool isCurStateClear;

    public RoleControl RoleControl { get; private set; } = null!;

    public void Init()
    {
        WorldCamera ??= Camera.Main;
        CurSpeedRate = 1f;
        PieceDivideCount = 1;
        RegisterMsg();
        RoleControl = new RoleControl(RoleRoot ?? Transform);
        mapDataCtrl = PlayerData.Instance.MapDataCtrl;
        waitLastRoleGo = new WaitForSeconds(Game_Config.Instance.WaitLastAntLeaveTime);
        Instance = this;
        StartNextLevel();
    }

    public void RegisterMsg()
    {
        var bus = MsgManager.Instance;
        bus.RegisterMsg<WorldProperty>(MsgType.OnWorldPropertyUpgrade, OnWorldPropertyUpgrade);
        bus.RegisterMsg<RoleBase>(MsgType.OnRoleBackHome, OnRoleBackHome);
        bus.RegisterMsg(MsgType.StartNextLevel, StartNextLevel);
        bus.RegisterMsg(MsgType.StartCurLevel, StartCurLevel);
        bus.RegisterMsg<LevelSaveData>(MsgType.ClearStage, OnPassLevel);
    }

    /// <summary>Starts the level to play next, unless it is already on the stage.</summary>
    public void StartNextLevel()
    {
        var level = mapDataCtrl.GetLastLevelState();
        if (IsOnStage(level)) return;
        mapDataCtrl.SetCurLevel(level);
        Restart(level);
    }

    /// <summary>Starts the current level (the world map's choice), unless it is already on the stage.</summary>
    public void StartCurLevel()
    {
        var level = mapDataCtrl.CurLevelSaveData;
        if (IsOnStage(level)) return;
        Restart(level);
    }

    bool IsOnStage(LevelSaveData level)
    {
        if (CurStageCtrl == null || CurStageCtrl.LevelSaveData.LevelId != level.LevelId) return false;
        Log.Info(AlreadyStarted + CurStageCtrl.LevelSaveData.LevelId);
        return true;
    }

    void Restart(LevelSaveData level)
    {
        if (startCoroutine != null) StopRoutine(startCoroutine);
        startCoroutine = StartRoutine(StartGame(level));
    }

    /// <summary>The level start: the stage, then every ant sent out one after the other.</summary>
    public IEnumerator StartGame(LevelSaveData levelSaveData)
    {
        PieceDivideCount = LevelConfig.Instance[levelSaveData.LevelId]?.Divide ?? 1;
        isCurStateClear = false;
        CurSpeedRate = 1f;
        LoadStage(levelSaveData);
        if (CurStageCtrl == null) yield break;
        WorldHooks.OnLoadNewLevel?.Invoke();
        WorldHooks.OnLoadStage?.Invoke(levelSaveData.LevelId);
        RefreshLoadTime();
        var ants = RoleControl.GetCurRoleList(CurCountRow()?.Count ?? 0);
        foreach (var ant in ants)
        {
            SetRoleTarget(ant, false);
            yield return waitLastRoleGo;
        }
    }

    /// <summary>Takes the collect time of the current chapter's Power level.</summary>
    public void RefreshLoadTime()
    {
        var world = mapDataCtrl.CurWorldSaveData;
        var row = AntWorldConfig.Instance.RowOf(world, WorldProperty.Power);
        if (row != null) LoadPieceTime = row.CollectTime;
        WaitLoadPiece = new WaitForSeconds(LoadPieceTime);
    }

    /// <summary>Replaces the stage with the level's; the population is made anew.</summary>
    public void LoadStage(LevelSaveData levelSaveData)
    {
        Log.Info(LoadingLevel + levelSaveData.LevelId);
        WorldHooks.ShowTryOutHint?.Invoke();
        var row = LevelConfig.Instance[levelSaveData.LevelId];
        if (CurStageCtrl != null)
        {
            RoleControl.Dispose();
            RoleControl.Init();
            CurStageCtrl.RemoveLevel();
            CurStageCtrl = null;
        }
        var prefab = row?.StagePrefab;
        var template = prefab == null ? null : ABManager.Instance.LoadBundleAssets<SceneObject>(ConstPath.StagePrefabABPath, prefab);
        if (template == null) return;
        var copy = SceneObject.Instantiate(template, Transform);
        CurStageCtrl = copy.GetComponent<StageCtrl>();
        if (CurStageCtrl == null)
        {
            Log.Error(NoStageCtrl);
            SceneObject.Destroy(copy);
            return;
        }
        CurStageCtrl.Init(levelSaveData);
    }

    public void SetCurSpeedRate(float speedRate)
    {
        CurSpeedRate = speedRate;
        RoleControl.OnWorldSpeedChange(speedRate);
    }

    /// <summary>Places an ant at the nest (or, joining during play, at the creation point) and sends it to the nearest piece.</summary>
    public bool SetRoleTarget(RoleBase role, bool directGo)
    {
        var stage = CurStageCtrl;
        var floor = stage?.SceneFloor;
        if (stage == null || floor == null) return false;
        var start = directGo ? floor.TempCreateTransform : floor.RoleStartAndEndTransform;
        if (start != null) role.Transform.Position = start.Position;
        var piece = stage.GetNextTarget(role.MouthPosition);
        if (piece != null)
        {
            role.SetTarget(piece, directGo);
            return true;
        }
        if (directGo) role.SetTarget(null, true);
        return false;
    }

    public void OnWorldPropertyUpgrade(WorldProperty property)
    {
        if (property == WorldProperty.Count)
        {
            var n = (CurCountRow()?.Count ?? 0) - RoleControl.GetCurBaseRoleNum();
            for (var i = 0; i < n; i++) AddBaseRoleInPlay();
        }
        else
        {
            RefreshLoadTime();
        }
        RoleControl.OnWorldPropertyAdd(property);
    }

    void AddBaseRoleInPlay()
    {
        var ant = RoleControl.AddRole(ConstNum.BaseRoleId, RoleType.Player);
        var at = CurStageCtrl?.SceneFloor?.TempCreateTransform;
        if (CreateRoleEffect != null && at != null)
        {
            var effect = SceneObject.Instantiate(CreateRoleEffect, Transform);
            effect.Transform.Position = at.Position;
            var local = effect.Transform.LocalPosition;
            effect.Transform.LocalPosition = new System.Numerics.Vector3(local.X, CreateEffectHeight, local.Z);
            effect.SetActive(true);
            SimpleTimer.Instance?.AddTask(() => SceneObject.Destroy(effect), CreateEffectLifetime, 0, 0f, false);
        }
        if (ant != null) SetRoleTarget(ant, true);
    }

    public void OnRoleBackHome(RoleBase role)
    {
        if (RoleControl.OnRoleBackHome(role)) SetRoleTarget(role, false);
        if (!isCurStateClear && RoleControl.IsAllAtHome() && CurStageCtrl != null && !CurStageCtrl.HasPiece())
            mapDataCtrl.OnPassLevel();
    }

    void OnPassLevel(LevelSaveData levelSaveData) => isCurStateClear = true;

    AntWorldConfigRow? CurCountRow() => AntWorldConfig.Instance.RowOf(mapDataCtrl.CurWorldSaveData, WorldProperty.Count);
}
