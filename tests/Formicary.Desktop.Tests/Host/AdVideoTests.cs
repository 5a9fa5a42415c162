/*
 * Tests the rewarded video that the desktop host lays over the game: its countdown, skip and close
 * buttons, reward message, position and texts. A test asks for a video through the bridge or
 * SDKInsert, runs frames of a HostFixture to move the clock, presses the overlay's buttons and
 * reads what a Receiver collected. A default frame lasts a quarter of a second and the video five
 * seconds, so 20 frames play it to its end. Host.Video is set as soon as the request returns, but
 * the answer to the game needs further frames, so those checks follow a call of Frames.
 */
using System.Numerics;
using Formicary.Desktop;
using Formicary.Desktop.Host;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Scenes;
using Formicary.Engine.Text;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.I18n;
using Formicary.Game.Scenes;
using Formicary.Game.UI;

namespace Formicary.Desktop.Tests.Host;

public class AdVideoTests
{
    /// <summary>
    /// Names the class and method as strings, so the request takes the bridge's route to the
    /// installed host instead of touching the overlay directly.
    /// </summary>
    static void ShowAD(string placement) => HostBridge.CallOnNewObject("com.formicary.host.channelAD", "showAD", placement);

    [Fact]
    public void a_video_counts_down_over_the_game_then_its_close_button_grants_the_reward_once()
    {
        using var f = new HostFixture();
        // Collects what the host sends to the object called SDKInsert; an entry in Got is the
        // method, its argument and a suffix that starts with " @".
        var sdk = Receiver.On("SDKInsert");
        var gameClicks = 0;
        var gameButton = GameButton(() => gameClicks++);
        f.Frames();

        ShowAD("DOUBLEREWARD");
        var video = f.Host.Video!;
        Assert.Equal("DOUBLEREWARD", video.Placement);
        Assert.Contains(Labels(video), l => l.Text == "双倍金币");
        Assert.Equal("5 秒后可领取奖励", video.CountdownText);
        Assert.False(video.CloseButton.SceneObject.ActiveSelf);

        // 8 frames of 0.25 s play 2 of the 5 seconds: 3 are left and the progress is 2 / 5 = 0.4.
        f.Frames(8);
        Assert.Equal("3 秒后可领取奖励", video.CountdownText);
        Assert.Equal(0.4f, video.Progress, 3);
        // The video covers the game: a click in the middle reaches nothing below it.
        f.Click(gameButton);
        Assert.Equal(0, gameClicks);

        f.Frames(12);
        Assert.True(video.Finished);
        Assert.Equal(1f, video.Progress);
        Assert.True(video.CloseButton.SceneObject.ActiveInHierarchy);
        Assert.False(video.SkipButton.SceneObject.ActiveInHierarchy);
        // Reaching the end makes the reward claimable but sends nothing; the message comes with
        // the close.
        Assert.Empty(sdk.Got);

        f.Click(video.CloseButton);
        f.Frames(2);
        Assert.Single(sdk.Got);
        Assert.StartsWith("OnVideoClose DOUBLEREWARD", sdk.Got[0]);
        // The overlay converts to false once it is destroyed, though the variable still holds the
        // object; the host must have dropped its own reference too.
        Assert.False(video);
        Assert.Null(f.Host.Video);

        // A second close on the destroyed overlay must not send the reward again, so the count
        // stays at one.
        video.Close();
        f.Frames(2);
        Assert.Single(sdk.Got);
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void skipping_a_video_before_its_end_grants_nothing_and_frees_the_screen()
    {
        using var f = new HostFixture();
        var sdk = Receiver.On("SDKInsert");
        f.Frames();

        ShowAD("FREESPEED");
        var video = f.Host.Video!;
        // 12 frames are 3 of the 5 seconds, so the skip comes before the reward is due. The 30
        // frames after the click would run past the video's end and bring out a late reward.
        f.Frames(12);
        f.Click(video.SkipButton);
        f.Frames(30);

        // No reward; the game only hears that the video is gone.
        Assert.Equal(new[] { "OnVideoSkip FREESPEED" }, sdk.Got.Select(g => g[..g.IndexOf(" @", StringComparison.Ordinal)]));
        Assert.False(video);
        Assert.Null(f.Host.Video);
        Assert.Contains(f.Lines, l => l.Line.Contains("FREESPEED closed early"));
    }

    [Fact]
    public void a_second_request_while_a_video_plays_is_not_shown()
    {
        using var f = new HostFixture();
        var sdk = Receiver.On("SDKInsert");
        f.Frames();

        ShowAD("DOUBLEREWARD");
        // The second request gets neither an overlay nor an answer: the single message at the end
        // belongs to the first placement.
        ShowAD("BARRAGE");
        Assert.Single(SceneManager.FindObjectsOfType<AdVideoOverlay>());
        f.Frames(20);
        f.Host.Video!.Close();
        f.Frames(2);

        Assert.Single(sdk.Got);
        Assert.StartsWith("OnVideoClose DOUBLEREWARD", sdk.Got[0]);
    }

    [Fact]
    public void in_a_landscape_window_the_video_covers_the_game_beside_the_reference_area_too()
    {
        using var f = new HostFixture();
        // A 9:16 area of full height is 900 * 9 / 16 = 506 pixels wide here, which leaves about
        // 547 free on either side.
        f.Platform.ScreenSize = new Vector2(1600, 900);
        var gameClicks = 0;
        var gameButton = GameButton(() => gameClicks++);
        // Far left, in the band that a 9:16 area leaves free in a wide window.
        gameButton.SceneObject.RectTransform!.AnchoredPosition = new Vector2(-1300, 0);
        f.Frames();
        // This click proves that the button can be reached without a video; otherwise the
        // unchanged count below would prove nothing.
        f.Click(gameButton);
        Assert.Equal(1, gameClicks);

        ShowAD("DOUBLEREWARD");
        f.Frames();
        f.Click(gameButton);

        Assert.Equal(1, gameClicks);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void the_skip_button_stands_in_the_window_s_top_right_corner_at_any_shape(int w, int h)
    {
        using var f = new HostFixture();
        f.Platform.ScreenSize = new Vector2(w, h);
        ShowAD("DOUBLESPEED");
        f.Frames();

        var skip = f.Host.Video!.SkipButton.SceneObject.RectTransform!;
        // Screen coordinates grow downwards, so min.Y is the gap to the top edge and w - max.X the
        // gap to the right one.
        var (min, max) = UiTree.ScreenBounds(Canvas.RootOf(skip)!, skip);
        // As far from the corner as in the portrait window it was placed for: a tenth of the width.
        Assert.True(max.X <= w && min.Y >= 0f, $"the skip button at {min} to {max} is not whole on screen");
        // The shorter side sets the limit in both directions: in 1280 x 720 the gap must be under
        // 72 pixels at the right and under 73 at the top.
        Assert.True(w - max.X < 0.1f * MathF.Min(w, h) && min.Y < 0.1f * MathF.Min(w, h) + 1f, $"the skip button at {min} to {max} is far from the corner of {w} x {h}");
    }

    [Theory]
    [InlineData(AdsMode.Instant, true)]
    [InlineData(AdsMode.None, false)]
    public void instant_ads_close_at_once_and_no_ads_never_answer(AdsMode mode, bool answered)
    {
        using var f = new HostFixture(mode);
        var sdk = Receiver.On("SDKInsert");
        f.Frames();

        ShowAD("OFFLINE");
        Assert.Null(f.Host.Video);
        // 40 frames are 10 seconds, twice a video's length, so an unwanted or repeated answer
        // would have arrived by now.
        f.Frames(40);

        Assert.Equal(answered ? new[] { "OnVideoClose OFFLINE @2" } : [], sdk.Got);
        Assert.Empty(SceneManager.FindObjectsOfType<AdVideoOverlay>());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void the_game_asks_for_a_video_and_its_reward_comes_with_the_close_even_with_the_game_clock_stopped()
    {
        using var f = new HostFixture();
        new SceneObject("Timer").AddComponent<SimpleTimer>().Init();
        var mask = new SceneObject("AdMaskGO");
        // The mask starts switched off, so finding it active later shows that showVideo turned it
        // on.
        mask.SetActive(false);
        var granted = 0;
        f.Frames();

        // With the scale at zero the game's clock stands still, yet the 20 frames below must still
        // play the video to its end and deliver the reward.
        Time.TimeScale = 0f;
        SDKInsert.GetInstance().showVideo(VIDEOTYPE.Mechanicsant, () => granted++);
        Assert.True(mask.ActiveSelf);
        var video = f.Host.Video!;
        Assert.Equal("Mechanicsant", video.Placement);

        f.Frames(20);
        Assert.Equal(0, granted);
        f.Click(video.CloseButton);
        f.Frames(2);

        Assert.Equal(1, granted);
        Assert.False(mask.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Built on first use and shared by the language cases. The work runs on a pool thread while
    /// Result blocks the caller, and a failure surfaces as an AggregateException.
    /// </summary>
    static readonly Lazy<IFontMetrics> systemFonts = new(() => Task.Run(() => (IFontMetrics)FontChain.Create()).Result);

    [Theory]
    [InlineData(LanguageType.Chinese, "激励视频广告", "双倍速度", "5 秒后可领取奖励", "跳过", "关闭并领取奖励", "奖励已可领取", "请先阅读并勾选同意隐私政策")]
    [InlineData(LanguageType.English, "Rewarded video", "Double speed", "Reward in 5 s", "Skip", "Take the reward", "The reward is ready",
        "Please tick the box to agree first")]
    [InlineData(LanguageType.ChineseTraditional, "激勵影片廣告", "雙倍速度", "5 秒後可領取獎勵", "跳過", "關閉並領取獎勵", "獎勵已可領取", "請先閱讀並勾選同意隱私政策")]
    public void a_video_and_the_note_of_the_consent_speak_the_players_language_in_words_that_fit(
        LanguageType type, string title, string placement, string countdown, string skip, string claim, string ready, string note)
    {
        using var f = new HostFixture();
        // Replaces the label metrics before any width is read, so the texts are measured with the
        // fonts of the font chain.
        Label.Metrics = systemFonts.Value;
        LanguageUtil.Instance.ChangeLanguage(type);
        f.Frames();

        ShowAD("DOUBLESPEED");
        var video = f.Host.Video!;
        // The close button is still inactive at this point; without includeInactive its label, the
        // last one expected, would be missing. The comparison also fixes the order of the labels
        // in the tree.
        var labels = video.SceneObject.GetComponentsInChildren<Label>(includeInactive: true);
        Assert.Equal(new[] { title, placement, countdown, skip, claim }, labels.Select(l => l.Text));
        Assert.All(labels, l => Assert.True(l.PreferredWidth <= l.Rect.Size.X, $"\"{l.Text}\" is wider than its box"));
        f.Frames(20);
        Assert.Equal(ready, video.CountdownText);

        HostBridge.CallOnNewObject("com.formicary.host.channelSdk", "note");
        var toast = SceneManager.FindObjectOfType<NoteToast>()!.Label;
        Assert.Equal(note, toast.Text);
        Assert.True(toast.PreferredWidth <= toast.Rect.Size.X, $"\"{note}\" is wider than the note");
    }

    /// <summary>
    /// Builds a clickable button on a canvas of its own, in the middle of the screen unless the
    /// caller moves it. It stands for whatever part of the game a video has to cover.
    /// </summary>
    static Button GameButton(Action onClick)
    {
        var canvas = UiLook.AddCanvas(new SceneObject("GameCanvas", ui: true));
        var o = new SceneObject("Buy", ui: true);
        o.RectTransform!.SetParent(canvas.Transform, false);
        o.RectTransform.SizeDelta = new Vector2(600, 300);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    static List<Label> Labels(AdVideoOverlay video) => video.SceneObject.GetComponentsInChildren<Label>();
}
