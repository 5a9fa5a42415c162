/*
 * Presses keys on a headless host and checks what the shortcuts change: popups and settings, full
 * screen, pause and mute. Each test builds its own HudFixture; Press or Chord then hands the key
 * to the platform, lets the host read input and runs one frame, so the assertions see the state
 * after that frame. Results are read partly from the fixture's UI and partly from shared objects
 * such as Time, PlayerSettings.Instance and SoundMixer.Current.
 */
using System.Numerics;
using Formicary.Engine.Audio;
using Formicary.Engine.Hosting;
using Formicary.Engine.Timing;
using Formicary.Game.Core;
using Formicary.Game.Online;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

/// <summary>The keyboard's shortcuts, pressed as scripted keys on the headless host.</summary>
public class ShortcutTests
{
    const int FreeUpgradeHintSpace = 14;

    /// <summary>
    /// The 1000 is far above the longest wait in these tests (310 s), so no free upgrade comes up
    /// in the middle of a shortcut test.
    /// </summary>
    static GameTables Tables() => GameTables.Default().Chapter(1).Constant(FreeUpgradeHintSpace, 1000f);

    /// <summary>
    /// The input pass comes before the frame, so what the key set off has had one frame to take
    /// effect when Press returns.
    /// </summary>
    static void Press(HudFixture f, Key key)
    {
        f.Game.Platform.Press(key);
        f.Game.Host.RunInput();
        f.Game.Host.RunFrame();
    }

    [Fact]
    public void escape_opens_the_settings_closes_the_popup_on_top_first_and_does_nothing_under_the_video_mask()
    {
        using var f = new HudFixture(Tables());
        var settings = f.Ui.SettingsPanel!;

        Press(f, Key.Escape);
        Assert.True(settings.SceneObject.ActiveSelf);
        Press(f, Key.Escape);
        Assert.False(settings.SceneObject.ActiveSelf);

        // The settings over the shop (opened from the shop, as a key would): the settings go first, then the shop.
        f.Click(f.Hud.ShopBtn!);
        // Show is called directly because Escape would close the shop at this point instead of
        // opening the settings.
        settings.Show();
        f.Game.Host.RunFrame();
        Press(f, Key.Escape);
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.True(f.Ui.ShopPanel!.SceneObject.ActiveSelf);
        Press(f, Key.Escape);
        Assert.False(f.Ui.ShopPanel.SceneObject.ActiveSelf);

        // A reward popup closes as its own button does: the plain reward is paid.
        f.Ui.PassLevelHint!.Show(100UL, null);
        f.Seconds(0.5f);
        Press(f, Key.Escape);
        Assert.False(f.Ui.PassLevelHint.SceneObject.ActiveSelf);
        // The payment shows that Escape went through the popup's closing path and did not merely
        // hide it.
        Assert.Equal(100UL, f.Coins);

        // While a video is asked for, nothing under the mask closes, and no settings open.
        f.Ui.PassLevelHint.Show(100UL, null);
        f.Seconds(0.5f);
        f.Click(f.Ui.PassLevelHint.AdsButton!);
        Assert.True(f.Ui.AdMaskGO!.ActiveSelf);
        Press(f, Key.Escape);
        Assert.True(f.Ui.PassLevelHint.SceneObject.ActiveSelf);
        Assert.False(settings.SceneObject.ActiveSelf);
        // Still 100 and not 200: the second popup was neither closed nor paid.
        Assert.Equal(100UL, f.Coins);
    }

    [Theory]
    [InlineData(Key.F11, Key.None)]
    [InlineData(Key.Enter, Key.Alt)]
    public void f11_and_alt_enter_fill_the_screen_in_the_wide_layout_and_go_back(Key key, Key modifier)
    {
        using var f = new HudFixture(Tables());
        // Starts from an upright 540x960 window on a 1920x1080 monitor; the frame run before the
        // first check lets the layout take up that size.
        f.Game.Platform.ScreenSize = new Vector2(540, 960);
        f.Game.Platform.MonitorSize = new Vector2(1920, 1080);
        f.Game.Host.RunFrame();
        var layout = f.Ui.SceneObject.GetComponent<ScreenLayout>()!;
        Assert.False(layout.Landscape);

        Chord(f, key, modifier);
        Assert.True(f.Game.Platform.FullScreen);
        Assert.Equal(new Vector2(1920, 1080), f.Game.Platform.ScreenSize);
        Assert.True(layout.Landscape);

        Chord(f, key, modifier);
        Assert.False(f.Game.Platform.FullScreen);
        // The second press must restore the window's earlier size, not just leave full screen at
        // the monitor's size.
        Assert.Equal(new Vector2(540, 960), f.Game.Platform.ScreenSize);
        Assert.False(layout.Landscape);
    }

    static void Chord(HudFixture f, Key key, Key modifier)
    {
        // Key.None in the test data means no modifier, so F11 is pressed alone and Enter together
        // with Alt.
        if (modifier == Key.None) f.Game.Platform.Press(key);
        else f.Game.Platform.Press(key, modifier);
        f.Game.Host.RunInput();
        f.Game.Host.RunFrame();
    }

    [Fact]
    public void enter_alone_does_not_switch_the_screen()
    {
        // Guards the modifier of Alt+Enter: Enter without it must leave the window as it is.
        using var f = new HudFixture(Tables());
        Press(f, Key.Enter);
        Assert.False(f.Game.Platform.FullScreen);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.P)]
    public void space_and_p_pause_under_a_veil_the_game_clock_stands_the_real_time_save_goes_on(Key key)
    {
        using var f = new HudFixture(Tables());
        var veil = f.Ui.PauseVeil!;
        var ticks = 0;
        // A task on the shared timer is a second witness beside the clock: its count must stand
        // still during the pause too.
        SimpleTimer.Instance!.AddTask(() => ticks++, 1f, -1, 1f, false);
        f.Seconds(2f);

        Press(f, key);
        Assert.True(veil.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Both baselines are taken after the pausing press, so the frame run inside Press cannot
        // spoil the exact comparisons below.
        var gameTime = Time.ScaledTimeAsDouble;
        var ticked = ticks;
        // With the old save gone, a file found later can only have been written during the pause.
        // The 310 s wait is longer than one save period, so a save falls due in it.
        File.Delete(f.Game.SavePath);
        // The periodic save runs on real time, every 300 seconds.
        f.Seconds(310f);
        Assert.Equal(gameTime, Time.ScaledTimeAsDouble);
        Assert.Equal(ticked, ticks);
        Assert.True(File.Exists(f.Game.SavePath), "the real-time save stood still with the game");

        Press(f, key);
        Assert.False(veil.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        f.Seconds(1f);
        Assert.True(Time.ScaledTimeAsDouble > gameTime);
    }

    [Fact]
    public void the_veil_takes_clicks_and_its_button_and_escape_go_on()
    {
        using var f = new HudFixture(Tables(), coins: 100);
        var veil = f.Ui.PauseVeil!;
        Press(f, Key.Space);
        // A click on a card under the veil buys nothing.
        f.Click(f.Hud.SpeedButton!.UpgradeButton!);
        Assert.Equal(100UL, f.Coins);

        f.Click(veil.ResumeButton!);
        Assert.False(veil.IsPaused);
        Press(f, Key.P);
        // Escape is used up by ending the pause; it must not open the settings in the same press.
        Press(f, Key.Escape);
        Assert.False(veil.IsPaused);
        Assert.False(f.Ui.SettingsPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void m_mutes_music_and_effects_and_brings_back_what_it_silenced()
    {
        using var f = new HudFixture(Tables());
        var mixer = SoundMixer.Current;
        // The two sounds start out different, music off and effects at half, so an unmute that
        // simply turned both on would be caught.
        PlayerSettings.Instance.SetMusic(false);
        PlayerSettings.Instance.SetEffectVolume(0.5f);

        Press(f, Key.M);
        Assert.True(PlayerSettings.Instance.Muted);
        Assert.Equal((0f, 0f), (mixer.GetVolume(SoundGroup.Music), mixer.GetVolume(SoundGroup.Effects)));
        var set = PlayerData.Instance.userData.PlayerSet!;
        Assert.Equal((0, 0), (set.MusicSet, set.MusicEffectSet));

        Press(f, Key.M);
        // The music was off before: only the effects come back, at their volume.
        Assert.Equal((0f, 0.5f), (mixer.GetVolume(SoundGroup.Music), mixer.GetVolume(SoundGroup.Effects)));
        // The saved flags hold only on or off: effects are back at volume 0.5, yet their flag
        // reads 1.
        Assert.Equal((0, 1), (set.MusicSet, set.MusicEffectSet));
    }

    [Fact]
    public void m_says_on_screen_that_the_sound_went_off_and_that_it_came_back()
    {
        using var f = new HudFixture(Tables().Text("SoundOffNote", "声音已关闭").Text("SoundOnNote", "声音已恢复"));

        // A key pressed by chance silences the game: the player is told why it went quiet.
        Press(f, Key.M);
        Assert.Equal("声音已关闭", Note()?.Label.Text);
        Press(f, Key.M);
        Assert.Equal("声音已恢复", Note()?.Label.Text);

        // Looks the toast up anew at each call. A missing toast, or one whose own truth value is
        // false, becomes null, and the comparison with the expected text then fails.
        static NoteToast? Note() => ServiceRegistry.Current.Get<NoteToast>() is { } n && n ? n : null;
    }

    [Fact]
    public void keys_typed_into_a_text_field_are_the_fields_own()
    {
        using var f = new HudFixture(Tables());
        var board = f.Ui.SceneObject.GetComponentInChildren<BarrageMgr>(includeInactive: true)!;
        f.Click(board.OffButton!);
        // The click puts the keyboard in the field, which must happen before the keys are sent.
        f.Click(board.InputField!);

        // Each of these keys is a shortcut elsewhere. Each gets its own input pass, and the frame
        // runs only after all four.
        foreach (var key in new[] { Key.Space, Key.P, Key.M, Key.Escape })
        {
            f.Game.Platform.Press(key);
            f.Game.Host.RunInput();
        }
        f.Game.Host.RunFrame();

        Assert.False(f.Ui.PauseVeil!.IsPaused);
        Assert.False(PlayerSettings.Instance.Muted);
        Assert.False(f.Ui.SettingsPanel!.SceneObject.ActiveSelf);
    }
}
