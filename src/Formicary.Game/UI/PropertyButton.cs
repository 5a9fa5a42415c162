using System.Collections;
using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.Tweening;
using Formicary.Engine.UI;
using Formicary.Game.Audio;
using Formicary.Game.Ads;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.I18n;
using Formicary.Game.Save;
using Proto;

namespace Formicary.Game.UI;

/// <summary>
/// One upgrade button of the HUD: the level of its world property, what the next level adds, the price
/// of the next level, buying it with coins while affordable, and now and then the next level free for a
/// video, with a fill that drains while the offer lasts. A press on the card while it cannot be bought
/// shakes it and says why. The free offer takes no click in its first half second, so a player
/// clicking to buy does not start a video by accident.
/// </summary>
public sealed class PropertyButton : Behaviour
{
    const string MaxLevelText = "MaxLV";

    /// <summary>How long a new free offer ignores clicks, in real seconds.</summary>
    public const float OfferClickGuard = 0.5f;

    const float ShakeTime = 0.4f;
    const float ShakeDegrees = 5f;
    const float ShakeWaves = 3f;
    const float WhyTime = 1.2f;

    public WorldProperty PropertyType;

    public Label? LvTxt;
    public Label? CostTxt;
    public Image? ButtonBg;
    public SceneObject? CanUpgradeHint;
    public Button? UpgradeButton;
    public SceneObject? AdsHint;
    public Button? AdsButton;
    public Image? FillImage;
    public SceneObject? ClickEffectGo;

    /// <summary>What the next level adds ("+6% speed"); set in the scene.</summary>
    public Label? NextTxt;

    /// <summary>The card itself, pressed where no button is; set in the scene.</summary>
    public Button? CardButton;

    /// <summary>Says why a grey card cannot be bought; set in the scene.</summary>
    public Label? WhyTxt;

    [NotCopied] public ulong curLevelUpgradeCost;
    [NotCopied] public bool showAds;
    [NotCopied] public float curTime;
    public float maxTime = 5f;

    MapDataCtrl mapDataCtrl = null!;
    double offerShownAt;
    Routine? shake;
    TimerTask? whyHide;
    readonly Action hideWhy;
    readonly LanguageFollow language;
    // The chapter and level the next-level line was written for, so a coin change does not write it again.
    (int Chapter, int Level) nextFor = (-1, -1);
    int shownLevel = -1;

    public PropertyButton()
    {
        language = new LanguageFollow(RedrawTexts);
        hideWhy = HideWhy;
    }
    Action? playCoinSound;

    public void Init()
    {
        mapDataCtrl = PlayerData.Instance.MapDataCtrl;
        UpgradeButton?.OnClick.AddListener(OnClick);
        AdsButton?.OnClick.AddListener(OnAdsClick);
        CardButton?.OnClick.AddListener(OnCardClick);
        ClickEffectGo.OrNull()?.SetActive(false);
        WhyTxt.OrNull()?.SceneObject.SetActive(false);
        language.Start();
    }

    protected override void OnDestroy() => language.Stop();

    void RedrawTexts()
    {
        nextFor = (-1, -1);
        if (mapDataCtrl != null) RefreshNext(mapDataCtrl.CurWorldSaveData);
    }

    public void Refresh()
    {
        var world = mapDataCtrl.CurWorldSaveData;
        var level = AntWorldConfig.LevelOf(world, PropertyType);
        var row = AntWorldConfig.Instance.RowOf(world, PropertyType);
        switch (PropertyType)
        {
            case WorldProperty.Speed:
                curLevelUpgradeCost = row?.SpeedCost ?? 0UL;
                break;
            case WorldProperty.Count:
                curLevelUpgradeCost = row?.CountCost ?? 0UL;
                break;
            case WorldProperty.Power:
                curLevelUpgradeCost = row?.PowerCost ?? 0UL;
                break;
        }
        // Every payment refreshes the buttons: the texts are made again only when they change.
        if (LvTxt != null && level != shownLevel) LvTxt.Text = string.Format(CultureInfo.InvariantCulture, "LV.{0}", level);
        shownLevel = level;
        if (curLevelUpgradeCost == 0UL)
        {
            if (CostTxt != null) CostTxt.Text = MaxLevelText;
        }
        else
        {
            UIUtility.SetBigNum(CostTxt, curLevelUpgradeCost);
        }
        RefreshNext(world);
        CheckCanUpgrade();
    }

    void RefreshNext(WorldSaveData world)
    {
        if (NextTxt == null) return;
        var level = AntWorldConfig.LevelOf(world, PropertyType);
        if ((world.Chapter, level) == nextFor) return;
        nextFor = (world.Chapter, level);
        NextTxt.Text = curLevelUpgradeCost == 0UL ? "" : NextLevelText(world.Chapter, level, PropertyType);
    }

    /// <summary>What the next level of a property adds, from the table: "+6% speed", "+1 ant", "+1 carry"; empty at the top.</summary>
    public static string NextLevelText(int chapter, int level, WorldProperty property)
    {
        var table = AntWorldConfig.Instance;
        var nextKey = MapDataCtrl.CombineLevelId(chapter, level + 1);
        var curKey = MapDataCtrl.CombineLevelId(chapter, level);
        if (!table.HasKey(nextKey) || !table.HasKey(curKey)) return "";
        var cur = table[curKey]!;
        var next = table[nextKey]!;
        var texts = LanguageUtil.Instance;
        switch (property)
        {
            case WorldProperty.Speed:
                var percent = (int)MathF.Round((next.Speed / cur.Speed - 1f) * 100f);
                return percent <= 0 ? "" : string.Format(CultureInfo.InvariantCulture, texts.GetCurLanguageText("NextSpeed"), percent);
            case WorldProperty.Count:
                var ants = next.Count - cur.Count;
                if (ants <= 0) return "";
                return ants == 1 ? texts.GetCurLanguageText("NextCountOne") : string.Format(CultureInfo.InvariantCulture, texts.GetCurLanguageText("NextCount"), ants);
            case WorldProperty.Power:
                var carry = next.Power - cur.Power;
                return carry <= 0 ? "" : string.Format(CultureInfo.InvariantCulture, texts.GetCurLanguageText("NextPower"), carry);
            default:
                return "";
        }
    }

    public bool CanUpgrade() =>
        curLevelUpgradeCost != 0UL && PlayerData.Instance.playerBaseData.CoinCount >= curLevelUpgradeCost;

    public void CheckCanUpgrade()
    {
        var can = CanUpgrade();
        UIUtility.SetGrey(ButtonBg, !can);
        CanUpgradeHint.OrNull()?.SetActive(can);
        UpgradeButton.OrNull()?.SceneObject.SetActive(can);
    }

    public void OnClick()
    {
        AudioManager.Instance?.Play(AudioName.name02);
        SimpleTimer.Instance?.AddTask(playCoinSound ??= () => AudioManager.Instance?.Play(AudioName.name06), 0.5f, 0, 0f, false);
        if (ClickEffectGo)
        {
            ClickEffectGo!.SetActive(false);
            ClickEffectGo.SetActive(true);
        }
        PlayerData.Instance.UseMoney(curLevelUpgradeCost);
        mapDataCtrl.UpgradeWorldProperty(PropertyType, 1);
        Refresh();
        // Buying a Speed level reports nothing.
        if (PropertyType == WorldProperty.Power) DataPoint.Instance.DataPointEvent("Powerupgrade", "首页-点击-力量升级按钮");
        else if (PropertyType == WorldProperty.Count) DataPoint.Instance.DataPointEvent("Numberofupgrade", "首页-点击-数量升级按钮");
    }

    public void SetAdsBtnState(bool show)
    {
        if (show && curLevelUpgradeCost == 0UL) return;
        if (show) SendOfferShown();
        if (show && !showAds) offerShownAt = Time.UnscaledTimeAsDouble;
        AdsButton.OrNull()?.SceneObject.SetActive(show);
        if (UpgradeButton != null) UpgradeButton.Interactable = !show;
        showAds = show;
        curTime = 0f;
    }

    void SendOfferShown()
    {
        var (eventId, label) = PropertyType switch
        {
            WorldProperty.Speed => ("Freespeedshow", "首页-展示-免费速度"),
            WorldProperty.Count => ("Freequantityshow", "首页-展示-免费数量"),
            WorldProperty.Power => ("Freepowershow", "首页-展示-免费力量"),
            _ => ("", ""),
        };
        if (eventId.Length > 0) DataPoint.Instance.DataPointEvent(eventId, label);
    }

    protected override void Update()
    {
        if (!showAds) return;
        if (curTime < maxTime)
        {
            curTime += Time.DeltaTime;
            if (FillImage != null) FillImage.FillAmount = (maxTime - curTime) / maxTime;
            return;
        }
        showAds = false;
        SetAdsBtnState(false);
    }

    public void OnAdsClick()
    {
        var (placement, eventId, label) = PropertyType switch
        {
            WorldProperty.Speed => (VIDEOTYPE.FREESPEED, "Freespeed", "首页-点击-免费速度"),
            WorldProperty.Count => (VIDEOTYPE.FREENUMBER, "Freequantity", "首页-点击-免费数量"),
            WorldProperty.Power => (VIDEOTYPE.FREEPOWER, "Freepower", "首页-点击-免费力量"),
            _ => (VIDEOTYPE.NONE, "", ""),
        };
        if (placement == VIDEOTYPE.NONE) return;
        // A click meant for the buy button under it, made just as the offer came.
        if (showAds && Time.UnscaledTimeAsDouble - offerShownAt < OfferClickGuard) return;
        DataPoint.Instance.DataPointEvent(eventId, label);
        SDKInsert.GetInstance().showVideo(placement, AdsCallback);
    }

    /// <summary>A press on the card away from its buttons: when the level cannot be bought, the card shakes and says why.</summary>
    public void OnCardClick()
    {
        if (CanUpgrade()) return;
        if (WhyTxt != null)
        {
            WhyTxt.Text = LanguageUtil.Instance.GetCurLanguageText(curLevelUpgradeCost == 0UL ? "TopLevel" : "NotEnoughCoins");
            WhyTxt.SceneObject.SetActive(true);
            // The line and the pill behind it fade out together.
            foreach (var graphic in WhyTxt.SceneObject.GetComponents<Graphic>())
            {
                Tween.KillAll(graphic);
                graphic.Alpha = 1f;
                graphic.FadeTo(0f, WhyTime).SetEase(Ease.InQuad).SetUnscaled();
            }
            whyHide?.Stop();
            whyHide = SimpleTimer.Instance?.AddTask(hideWhy, WhyTime, 0, 0f, true);
        }
        if (shake != null) StopRoutine(shake);
        shake = StartRoutine(Shake());
    }

    void HideWhy() => WhyTxt.OrNull()?.SceneObject.SetActive(false);

    // A short wobble that dies away, on real time: "no".
    IEnumerator Shake()
    {
        var rect = SceneObject.RectTransform!;
        for (var t = 0f; t < ShakeTime; t += Time.UnscaledDeltaTime)
        {
            var angle = ShakeDegrees * MathF.Sin(t / ShakeTime * ShakeWaves * 2f * MathF.PI) * (1f - t / ShakeTime);
            rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            yield return null;
        }
        rect.LocalRotation = Quaternion.Identity;
        shake = null;
    }

    public void AdsCallback()
    {
        // A video that answers late may find the last level bought meanwhile: nothing lies beyond it.
        Refresh();
        if (curLevelUpgradeCost != 0UL)
        {
            mapDataCtrl.UpgradeWorldProperty(PropertyType, 1);
            Refresh();
        }
        SetAdsBtnState(false);
    }
}
