using System.Globalization;
using Formicary.Engine.Services;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Ads;

/// <summary>
/// Reports analytics events to the host, one log line and one host call each. Besides passing events
/// through it sends its own: the first start of a level of each chapter, once per save (remembered in
/// the save), and every pass of the levels 1-1 and 2-1.
/// </summary>
public sealed class DataPoint : Singleton<DataPoint>
{
    DataRecordData dataRecordData = null!;

    protected override void OnInit()
    {
        var save = PlayerData.Instance.userData;
        save.DataRecordData ??= new DataRecordData();
        dataRecordData = save.DataRecordData;
        MsgManager.Instance.RegisterMsg<LevelSaveData>(MsgType.ClearStage, OnFinishStage);
        WorldHooks.OnLoadStage = OnLoadStage;
    }

    public void DataPointEvent(string eventid, string label)
    {
        Log.Info("DataPointEvent  " + eventid + "  " + label);
        HostCalls.PointEvent(eventid, label);
    }

    /// <summary>A level starts: the first level started in a chapter reports the chapter.</summary>
    public void OnLoadStage(string levelId)
    {
        var chapter = MapDataCtrl.ChangeLevelId(levelId).chapter;
        var firstEnter = dataRecordData.FirstEnterChapterDic;
        if (firstEnter.ContainsKey(chapter)) return;
        firstEnter[chapter] = true;
        DataPointEvent("EnterScene", "Is" + chapter.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A level is passed; replays count too.</summary>
    public void OnFinishStage(LevelSaveData levelSaveData)
    {
        var levelId = levelSaveData.LevelId;
        Log.Info("520202通关" + levelId);
        if (levelId == "1-1") DataPointEvent("Complete1_1", "通过第一章第一关");
        else if (levelId == "2-1") DataPointEvent("Complete2_1", "通过第二章第一关");
    }
}
