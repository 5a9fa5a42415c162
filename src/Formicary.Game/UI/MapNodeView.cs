using System.Globalization;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Config;
using Formicary.Game.I18n;
using Formicary.Game.Save;
using Formicary.Game.Scenes;

namespace Formicary.Game.UI;

/// <summary>
/// One chapter on the world map: its picture, its coins per second and markers for open, next to
/// open, locked, finished and the chapter being played. Clicking an open chapter makes its last played
/// level the current one and closes the map; a tap on one that is not open says why.
/// </summary>
public sealed class MapNodeView : Behaviour
{
    public int CurChapter;

    public UiMaterial? SingleColorMaterial;
    public Button? Button;
    public Image? ButtonImage;
    public Label? BonusPerSecond;

    /// <summary>The chapter's name ("第{0}章" in the language of the interface); a label of our own under the picture.</summary>
    public Label? NameText;
    public SceneObject? PassState;
    public SceneObject? NextWorldState;
    public SceneObject? LockState;
    public SceneObject? CurChapterTag;

    /// <summary>Covers the picture while the chapter is not open, and takes the tap that asks why.</summary>
    public Button? WhyLockedButton;

    const string ChapterTextId = "Chapter";

    MapDataCtrl? mapDataCtrl;
    readonly LanguageFollow language;

    public MapNodeView() => language = new LanguageFollow(RedrawName);

    protected override void Start()
    {
        Button?.OnClick.AddListener(OnClick);
        WhyLockedButton?.OnClick.AddListener(OnLockedClick);
        RedrawName();
        language.Start();
    }

    protected override void OnDestroy() => language.Stop();

    void RedrawName()
    {
        if (NameText != null)
            NameText.Text = string.Format(CultureInfo.InvariantCulture, LanguageUtil.Instance.GetCurLanguageText(ChapterTextId), CurChapter);
    }

    public void Show(int chapterId)
    {
        var row = ChapterBonus.Instance[chapterId];
        if (row == null)
        {
            if (Button != null) Button.Interactable = false;
            SetShown(WhyLockedButton, true);
            return;
        }
        CurChapter = chapterId;
        RedrawName();
        mapDataCtrl = PlayerData.Instance.MapDataCtrl;
        if (ButtonImage != null)
            ButtonImage.Sprite = UiLook.Chapter(chapterId);
        if (BonusPerSecond != null) BonusPerSecond.Text = UIUtility.ChangeBigNum(row.BonusPerSecond) + "/s";
        if (chapterId < 2)
        {
            if (Button != null) Button.Interactable = true;
            SetShown(WhyLockedButton, false);
        }
        else
        {
            var open = mapDataCtrl.IsChapterFinish(chapterId - 1)
                && LevelConfig.Instance[MapDataCtrl.CombineLevelId(chapterId, 1)] != null;
            if (Button != null) Button.Interactable = open;
            var next = !open && chapterId == mapDataCtrl.GetAllMapData().CurMapId + 1;
            var locked = !open && !next;
            SetShown(NextWorldState, next);
            SetShown(LockState, locked);
            if (ButtonImage != null) ButtonImage.Material = locked ? SingleColorMaterial : null;
            SetShown(WhyLockedButton, !open);
        }
        SetShown(PassState, IsFinished(chapterId));
        SetShown(CurChapterTag, chapterId == mapDataCtrl.CurWorldSaveData.Chapter);
    }

    public void OnClick()
    {
        if (mapDataCtrl == null) return;
        var world = mapDataCtrl.GetWorldSaveData(CurChapter);
        mapDataCtrl.SetCurLevel(mapDataCtrl.GetLevelSaveData(world.LastPlayLevel));
        UIManager.Instance.WorldMapPanel?.Close();
    }

    /// <summary>Why the chapter is not open: the chapter to finish first, or none to play yet.</summary>
    public void OnLockedClick()
    {
        var language = LanguageUtil.Instance;
        var why = LevelConfig.Instance.HasKey(MapDataCtrl.CombineLevelId(CurChapter, 1))
            ? string.Format(CultureInfo.InvariantCulture, language.GetCurLanguageText("ChapterLocked"), CurChapter - 1)
            : language.GetCurLanguageText("ChapterComing");
        UIManager.Instance.WorldMapPanel?.ShowTip(why);
    }

    // Read from the saved progress without making a record for a chapter not reached.
    bool IsFinished(int chapterId)
    {
        var levels = mapDataCtrl!.GetChapterLevels(chapterId);
        if (levels == null || levels.Count == 0) return false;
        return mapDataCtrl.GetAllMapData().MapDataDic.TryGetValue(chapterId, out var world)
            && mapDataCtrl.GetPassLevelNum(world) >= levels.Count;
    }

    static void SetShown(Component? c, bool shown) => c.OrNull()?.SceneObject.SetActive(shown);

    static void SetShown(SceneObject? o, bool shown)
    {
        o.OrNull()?.SetActive(shown);
    }
}
