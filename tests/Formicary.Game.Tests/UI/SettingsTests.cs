/*
 * Checks that settings take effect when chosen, survive a restart and cope with older or odd
 * saves. The first two tests click through the panel with a ScriptedPlayer, while the last loads a
 * prepared save on a bare GameFixture. Sound and language are read from the mixer and
 * LanguageUtil, which shows the effect itself and not just the state of a switch. Stored values
 * are looked up in two places: the save holds the switches and the language, Preferences the
 * effects volume and the video offers. A restart builds the interface anew, so panels must be
 * fetched again after it.
 */
using System.Numerics;
using Formicary.Engine.Audio;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.I18n;
using Formicary.Game.Save;
using Formicary.Game.UI;
using Proto;

namespace Formicary.Game.Tests.UI;

/// <summary>The settings panel played by clicks on the shipped game, kept across restarts, and old saves.</summary>
public class SettingsTests
{
    static SettingsPanel Panel(ScriptedPlayer p) => p.Ui.SettingsPanel!;

    /// <summary>A drag along a volume bar to a share of its length.</summary>
    static void DragVolume(ScriptedPlayer p, VolumeSlider slider, float share)
    {
        // The bar's bounds are taken on screen, where the pointer moves. The drag starts 2 pixels
        // inside the right end and stops at the share of the width: for a bar from 100 to 300 and
        // a share of 0.3 it goes from 298 to 160.
        var canvas = Canvas.RootOf(slider.Transform)!;
        var (min, max) = UiTree.ScreenBounds(canvas, slider.SceneObject.RectTransform!);
        var y = (min.Y + max.Y) / 2f;
        p.Game.Platform.Drag(new Vector2(max.X - 2f, y), new Vector2(min.X + (max.X - min.X) * share, y));
        while (p.Game.Platform.PendingInput > 0) p.Game.Host.RunFrame();
    }

    static string Title(PropertyButton card) => card.Transform.Find("Title")!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// The volumes the mixer really uses, which also reflect a group that was switched off.
    /// </summary>
    static (float Music, float Effects) Volumes()
    {
        var mixer = SoundMixer.Current;
        return (mixer.GetVolume(SoundGroup.Music), mixer.GetVolume(SoundGroup.Effects));
    }

    [Fact]
    public void settings_chosen_in_the_panel_act_at_once_and_come_back_after_a_restart_from_the_save_and_the_preferences()
    {
        using var p = new ScriptedPlayer();
        p.Click(p.Hud.SettingsBtn!);
        var panel = Panel(p);
        Assert.True(panel.SceneObject.ActiveSelf);
        // All three switches start on, so one click on a switch below turns it off.
        Assert.True(panel.MusicToggle!.IsOn && panel.EffectsToggle!.IsOn && panel.VideoOffersToggle!.IsOn);

        p.Click(panel.MusicToggle);
        DragVolume(p, panel.EffectsVolume!, 0.3f);
        // Buttons and Languages share their order, so the language's index picks its button.
        p.Click(panel.LanguageButtons[panel.Languages.IndexOf(LanguageType.English)]);
        p.Click(panel.VideoOffersToggle);

        // At once: the music is silent, the effects at about a third, the interface in English, no video offered.
        var (music, effects) = Volumes();
        Assert.Equal(0f, music);
        Assert.InRange(effects, 0.27f, 0.33f);
        Assert.Equal(LanguageType.English, LanguageUtil.Instance.GetCurLanguageType());
        Assert.Equal("Speed", Title(p.Hud.SpeedButton!));
        Assert.False(p.Hud.DoubleRewardButton!.SceneObject.ActiveSelf);
        Assert.False(p.Hud.DoubleSpeedButton!.SceneObject.ActiveSelf);

        p.Restart();

        var set = PlayerData.Instance.userData.PlayerSet!;
        // Switching the music off stores 0, while the effects stay on at 1: their lower volume is
        // kept apart from the switch.
        Assert.Equal((0, 1, (int)LanguageType.English), (set.MusicSet, set.MusicEffectSet, set.LanguageSet));
        // The volume is stored as a whole percentage, so 0.3 becomes about 30; the margin allows
        // for the drag landing on whole or partial pixels.
        Assert.InRange(Preferences.GetInt(PlayerSettings.EffectVolumeKey), 27, 33);
        // The fallback of 1 would fail the check, so this proves that a 0 was really written.
        Assert.Equal(0, Preferences.GetInt(PlayerSettings.VideoOffersKey, 1));
        (music, effects) = Volumes();
        Assert.Equal(0f, music);
        Assert.InRange(effects, 0.27f, 0.33f);
        Assert.Equal(LanguageType.English, LanguageUtil.Instance.GetCurLanguageType());
        Assert.Equal("Speed", Title(p.Hud.SpeedButton!));
        Assert.False(p.Hud.DoubleRewardButton!.SceneObject.ActiveSelf);

        // The panel shows them as they are, and turning the videos back on brings the offer back.
        p.Click(p.Hud.SettingsBtn!);
        panel = Panel(p);
        Assert.False(panel.MusicToggle!.IsOn);
        Assert.True(panel.EffectsToggle!.IsOn);
        Assert.InRange(panel.EffectsVolume!.Value, 0.27f, 0.33f);
        Assert.False(panel.VideoOffersToggle!.IsOn);
        p.Click(panel.VideoOffersToggle);
        Assert.True(p.Hud.DoubleRewardButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void an_old_save_without_settings_loads_unchanged_and_gets_them_only_when_a_setting_changes()
    {
        // Built without PlayerSet, as a save from before the settings would be.
        var old = new UserSaveData { BaseData = new PlayerBaseData { PlayerLevel = 1, CoinCount = 1234 } };
        using var p = new ScriptedPlayer(save: SaveFile.ToBytes(old));
        Assert.Null(PlayerData.Instance.userData.PlayerSet);
        // Read as a new save's settings: sound on, the start-up language.
        Assert.Equal((1f, 1f), Volumes());
        Assert.Equal(LanguageType.Chinese, LanguageUtil.Instance.GetCurLanguageType());
        p.Seconds(5f);

        p.Restart();
        Assert.Null(PlayerData.Instance.userData.PlayerSet);
        // Read from the file itself: closing the game wrote no settings the player had not
        // touched.
        Assert.Null(SaveFile.Load(p.Game.SavePath)!.PlayerSet);

        p.Click(p.Hud.SettingsBtn!);
        p.Click(Panel(p).EffectsToggle!);
        p.Restart();

        var set = SaveFile.Load(p.Game.SavePath)!.PlayerSet!;
        // The one click on the effects switch creates the whole record: music on, effects off, and
        // language 0, as none was chosen.
        Assert.Equal((1, 0, 0), (set.MusicSet, set.MusicEffectSet, set.LanguageSet));
        Assert.Equal(1234UL, PlayerData.Instance.playerBaseData.CoinCount);
    }

    [Fact]
    public void a_language_the_game_does_not_know_is_logged_and_the_start_up_language_kept()
    {
        var odd = new UserSaveData { PlayerSet = new PlayerSetting { MusicSet = 1, MusicEffectSet = 1, LanguageSet = 9 } };
        // Uses the fixture directly because the error has to be announced before the scene loads,
        // and ScriptedPlayer loads it in its constructor.
        using var game = new GameFixture();
        game.InstallShippedContent();
        File.WriteAllBytes(game.SavePath, SaveFile.ToBytes(odd));
        game.ExpectError("languageSet 9 is no language");
        game.LoadGameScene();
        game.Host.RunFrames(2);
        Assert.Contains(game.Errors, e => e.Contains("languageSet 9 is no language; the start-up language is kept"));
        Assert.Equal(LanguageType.Chinese, LanguageUtil.Instance.GetCurLanguageType());
        // The unknown number is not taken as a choice, although the language in use is the
        // start-up one.
        Assert.Equal(LanguageType.None, PlayerSettings.Instance.Language);
        // The save keeps what it had until the player chooses.
        Assert.Equal(9, PlayerData.Instance.userData.PlayerSet!.LanguageSet);
    }
}
