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
/// open, locked and the chapter being played. Clicking an open chapter makes its last played level
/// the current one and closes the map.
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

    const string ChapterTextId = "Chapter";

    MapDataCtrl? mapDataCtrl;
    readonly LanguageFollow language;

    public MapNodeView() => language = new LanguageFollow(RedrawName);

    protected override void Start()
    {
        Button?.OnClick.AddListener(OnClick);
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
        }
        SetShown(PassState, false);
        SetShown(CurChapterTag, chapterId == mapDataCtrl.CurWorldSaveData.Chapter);
    }

    public void OnClick()
    {
        if (mapDataCtrl == null) return;
        var world = mapDataCtrl.GetWorldSaveData(CurChapter);
        mapDataCtrl.SetCurLevel(mapDataCtrl.GetLevelSaveData(world.LastPlayLevel));
        UIManager.Instance.WorldMapPanel?.Close();
    }

    static void SetShown(SceneObject? o, bool shown)
    {
        o.OrNull()?.SetActive(shown);
    }
}
