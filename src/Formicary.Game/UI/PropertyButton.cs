using System.Globalization;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Audio;
using Formicary.Game.Ads;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>
/// One upgrade button of the HUD: the level of its world property, the price of the next level, buying
/// it with coins while affordable, and now and then the next level free for a video, with a fill that
/// drains while the offer lasts.
/// </summary>
public sealed class PropertyButton : Behaviour
{
    const string MaxLevelText = "MaxLV";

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

    [NotCopied] public ulong curLevelUpgradeCost;
    [NotCopied] public bool showAds;
    [NotCopied] public float curTime;
    public float maxTime = 5f;

    MapDataCtrl mapDataCtrl = null!;
    Action? playCoinSound;

    public void Init()
    {
        mapDataCtrl = PlayerData.Instance.MapDataCtrl;
        UpgradeButton?.OnClick.AddListener(OnClick);
        AdsButton?.OnClick.AddListener(OnAdsClick);
        ClickEffectGo.OrNull()?.SetActive(false);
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
        if (LvTxt != null) LvTxt.Text = string.Format(CultureInfo.InvariantCulture, "LV.{0}", level);
        if (CostTxt != null) CostTxt.Text = curLevelUpgradeCost == 0UL ? MaxLevelText : UIUtility.ChangeBigNum(curLevelUpgradeCost);
        CheckCanUpgrade();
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
        DataPoint.Instance.DataPointEvent(eventId, label);
        SDKInsert.GetInstance().showVideo(placement, AdsCallback);
    }

    public void AdsCallback()
    {
        mapDataCtrl.UpgradeWorldProperty(PropertyType, 1);
        Refresh();
        SetAdsBtnState(false);
    }
}
