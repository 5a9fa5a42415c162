/*
 * Holds one fixed list of the game's component types and hands it whole to the engine's
 * ComponentTypes registry. The list is static, built once per process and shared, while Register
 * applies it to the host that is current at the call. A process that runs several hosts therefore
 * needs a call for each of them, made while that host is current.
 */
using Formicary.Engine.Resources;
using Formicary.Game.Audio;
using Formicary.Game.Ads;
using Formicary.Game.I18n;
using Formicary.Game.Online;
using Formicary.Game.Startup;
using Formicary.Game.UI;
using Formicary.Game.World;

namespace Formicary.Game.Core;

/// <summary>The game's component types, which its templates and scenes may hold; a new component is added here.</summary>
public static class GameComponents
{
    /// <summary>
    /// The array holds Type objects only, so building it creates no component. Because the entries
    /// are typeof expressions, deleting a listed class breaks the build here, but a new component
    /// left out of the list compiles without any notice.
    /// </summary>
    public static readonly IReadOnlyList<Type> All = new[]
    {
        typeof(GameRoot), typeof(SimpleTimer), typeof(SDKInsert),
        typeof(WorldCtrl), typeof(StageCtrl), typeof(SceneFloor), typeof(NormalRole), typeof(AntGreen), typeof(AntSpark), typeof(AntUFO),
        typeof(UIManager), typeof(MainUI), typeof(PropertyButton), typeof(WorldMapPanel), typeof(MapNodeView),
        typeof(PassLevelHint), typeof(OfflineBonusHint), typeof(SpRewardHint), typeof(PopupOpen), typeof(PopEffect), typeof(CoinFlyEffect),
        typeof(SliderCountDown), typeof(DoubleSpeedButton), typeof(TempReward), typeof(TryOutHint), typeof(TryOutIconManager), typeof(TryOutAntItemView),
        typeof(ShopPanel), typeof(ShopItemView), typeof(ShopHint),
        typeof(LanguageTextForFixed), typeof(LanguageSpriteForFixed), typeof(AudioManager),
        typeof(ButtonClickAnim), typeof(ClickCloseTextAnim), typeof(RotationAnim), typeof(ScreenFit), typeof(UniformScaleToFitScreen),
        typeof(UpgradeHintAnim), typeof(UI_AnimTip), typeof(BackpackLayout),
        typeof(BarrageMgr), typeof(BarrageText), typeof(BarrageHint), typeof(NoticeParentView), typeof(NoticeDetailHint),
        typeof(init), typeof(ServerErrorHint), typeof(Server), typeof(AssetBundleUpdateHelper),
        typeof(SettingsPanel), typeof(VolumeSlider), typeof(SwitchKnob), typeof(PauseVeil), typeof(ShortcutKeys), typeof(EscapeClose),
        typeof(ScreenLayout), typeof(HudGroup), typeof(PanelFit), typeof(IncomeRate), typeof(WorldFraming), typeof(NoteToast),
    };

    /// <summary>Makes the game's component types known to the current host.</summary>
    public static void Register() => ComponentTypes.Register(All);
}
