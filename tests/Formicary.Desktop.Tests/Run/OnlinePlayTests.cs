/*
 * Plays the online comment board end to end against the embedded server, with OnlinePlay supplying
 * the game, the clicks and the waiting. The steps build on each other: the board must be on before
 * comments drift, and a comment sent before its return can be checked.
 */
using Formicary.Engine.Hosting;
using Formicary.Game.Online;
using Formicary.Server.Storage;

namespace Formicary.Desktop.Tests.Run;

public class OnlinePlayTests
{
    const string Mine = "你好，蚂蚁们！";

    [Fact]
    public void a_player_switches_the_board_on_sees_the_seeded_comments_drift_posts_one_and_gets_it_back_once()
    {
        using var play = new OnlinePlay(new HeadlessPlatform(0.1f), headless: true);
        play.LoadGame();
        var board = play.Board;

        // The welcome notice opens its banner on its own.
        play.RunUntil(() => play.Notices.Content!.SceneObject.ActiveSelf);
        Assert.Equal(Seed.Welcome.Title, play.Notices.TittleText!.Text);
        Assert.Equal(60, board.MaxCommentLength);

        play.Click(board.OffButton!);
        Assert.True(board.OnGo!.ActiveSelf);
        play.RunUntil(() => play.Drifting().Count >= 3);
        var first = play.Drifting()[0];
        // Position is read from the same comment before and after one second of game time; it must
        // have moved more than 50 units left.
        var startX = first.RectTransform!.AnchoredPosition.X;
        play.Seconds(1f);
        Assert.True(first.RectTransform.AnchoredPosition.X < startX - 50f, "a comment drifts left");
        Assert.Subset(Seed.Comments.ToHashSet(), play.Drifting().Select(t => t.curText).ToHashSet());
        // The first three comments take three different rows, from top to bottom.
        Assert.Equal(new[] { 100f, 0f, -100f }, play.Drifting().Take(3).Select(t => t.basePos.Y));

        play.Click(board.InputField!);
        play.Platform.Type(Mine);
        play.RunInput();
        // The text has seven characters, punctuation included, against the limit of 60 checked
        // earlier.
        Assert.Equal("7/60", board.LengthText!.Text);
        play.Click(board.SendButton!);
        play.RunUntil(() => board.BarrageList.Any(b => b.content == Mine));
        Assert.Equal("", board.InputField!.Text);
        play.RunUntil(() => play.Drifting().Any(t => t.curText == Mine));

        // Two polls later (every 30 s of game time) it is still in the list once: the server's copy is the player's own.
        play.Seconds(65f);
        // 65 s spans two 30 s polls with 5 s to spare; a copy added by either would make Single
        // fail.
        Assert.Single(board.BarrageList, b => b.content == Mine);
        Assert.Equal(Seed.Comments.Count + 1, board.BarrageList.Count);
    }
}
