/*
 * Plays the real game scene under the desktop host and follows a rewarded video from the HUD
 * button to its effect in the world. StartGame builds the content, installs the game and loads the
 * scene; the tests then click widgets through the fixture and read the result from WorldCtrl and
 * UIManager. The two ways out of a video are covered: closing it grants the reward, skipping it
 * does not.
 */
using Formicary.Desktop;
using Formicary.Engine.Scenes;
using Formicary.Game;
using Formicary.Game.Ads;
using Formicary.Game.UI;
using Formicary.Game.World;

namespace Formicary.Desktop.Tests.Host;

public class GameVideoTests
{
    /// <summary>The game scene on its content, under the desktop host; its HUD.</summary>
    static MainUI StartGame(HostFixture f)
    {
        // A direct start puts the built content into the game's own folder, where the scene looks
        // for it without an update having run.
        ContentSetup.EnsureContent(direct: true);
        FormicaryGame.Install();
        SceneManager.Load("Game");
        f.Frames(4);
        return SceneManager.FindObjectOfType<MainUI>()!;
    }

    [Fact]
    public void the_double_reward_button_of_the_game_plays_a_video_whose_close_starts_the_double_reward()
    {
        using var f = new HostFixture();
        var mainUi = StartGame(f);
        var button = mainUi.DoubleRewardButton!;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        // Only errors logged from here on count against the video.
        var errorsBefore = f.Errors.Count;

        f.Click(button);
        var video = f.Host.Video;
        Assert.NotNull(video);
        Assert.Equal("DOUBLEREWARD", video!.Placement);
        // Twenty quarter-second frames are the fixture's full 5 s of video. Even then the reward
        // stays at zero until the close button is clicked.
        f.Frames(20);
        Assert.Equal(0f, WorldCtrl.Instance.doubleRewardCurTime);

        f.Click(video.CloseButton);
        f.Frames(2);

        Assert.True(WorldCtrl.Instance.doubleRewardCurTime > 0f);
        Assert.False(button.SceneObject.ActiveInHierarchy);
        Assert.Equal(errorsBefore, f.Errors.Count);
    }

    [Fact]
    public void a_video_says_what_it_grants_and_skipping_it_frees_the_screen_at_once_with_nothing_said_to_be_loading()
    {
        using var f = new HostFixture();
        var mainUi = StartGame(f);
        var mask = UIManager.Instance.AdMaskGO!;

        f.Click(mainUi.DoubleRewardButton!);
        var video = f.Host.Video!;
        Assert.Equal("双倍金币", video.Title);
        Assert.True(mask.ActiveSelf);

        f.Click(video.SkipButton);
        f.Frames(1);
        Assert.Null(f.Host.Video);
        // Well within the mask's own three seconds: the game has been told the video is gone.
        Assert.False(mask.ActiveSelf);
        Assert.Equal(0f, WorldCtrl.Instance.doubleRewardCurTime);
    }
}
