/*
 * Plays the comment board of the game against a comment server, both held by OnlineFixture. Board
 * sets up the scene before it starts, and SwitchOn must come before a test expects comments, since
 * a board that is off does not poll. From then on the board fetches comments, keeps them newest
 * first in BarrageList, and lets curShowIndex walk through them, putting each on one of three
 * rows. Replies take a varying number of frames, so tests wait with RunUntil for a state instead
 * of counting frames.
 */
using Formicary.Engine.Hosting;
using Formicary.Game.I18n;
using Formicary.Game.Online;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.Online;

public class BarrageBoardTests
{
    /// <summary>
    /// The seed lists the oldest first, so the reversed copy matches the board's order: Seeded[0]
    /// has id 5, the last one id 1.
    /// </summary>
    static readonly string[] Seeded = Formicary.Server.Storage.Seed.Comments.Reverse().ToArray();

    /// <summary>Polls every 2 s; comments barely move unless a test says otherwise, so rows keep their order.</summary>
    static Action<UIManager> Board(float requireSpace = 2f, float moveTime = 1000f, int? maxBarrageNum = null) => ui =>
    {
        // Includes inactive objects, so the board is found even while its object is switched off.
        var board = ui.SceneObject.GetComponentInChildren<BarrageMgr>(includeInactive: true)!;
        board.RequireSpace = requireSpace;
        if (maxBarrageNum is { } max) board.MaxBarrageNum = max;
        // Set on the prefab, so the comments made from it start with this move time.
        board.BarragePrefab!.GetComponent<BarrageText>()!.BarrageMoveTime = moveTime;
    };

    static void SwitchOn(OnlineFixture f)
    {
        f.Seconds(0.5f);
        // OffButton is the button seen while the board is off, so clicking it switches the board
        // on; OnButton does the reverse.
        f.Click(f.Board.OffButton!);
        Assert.True(f.Board.isShow);
        Assert.True(f.Board.OnGo!.ActiveSelf);
        Assert.False(f.Board.OffButton!.SceneObject.ActiveSelf);
    }

    /// <summary>Types into the board's field with real key presses, then presses Enter.</summary>
    static void Post(OnlineFixture f, string text)
    {
        // The click gives the field the focus; without it the typed keys would not land there.
        f.Click(f.Board.InputField!);
        f.Game.Platform.Type(text);
        f.Game.Platform.Press(Key.Enter);
        f.RunInput();
    }

    [Fact]
    public void the_seeded_comments_come_newest_first_and_take_the_rows_at_100_0_and_minus_100_in_turn()
    {
        using var f = new OnlineFixture(scene: Board());
        SwitchOn(f);
        f.RunUntil(() => f.Board.BarrageList.Count == 5);
        Assert.Equal(Seeded, f.Board.BarrageList.Select(b => b.content));
        Assert.Equal(5, f.Board.curMaxBarrageId);

        f.RunUntil(() => f.Shown().Count == 5);
        // After the fifth comment the place has wrapped from the end of the list back to 0.
        Assert.Equal(0, f.Board.curShowIndex);
        f.Seconds(0.1f);
        var byText = f.Shown().ToDictionary(t => t.curText);
        for (var i = 0; i < 5; i++)
        {
            var shown = byText[Seeded[i]];
            // The row follows from the index modulo 3: indexes 0 to 4 give 100, 0, -100, 100 and
            // 0.
            Assert.Equal(100f - 100f * (i % 3), shown.basePos.Y);
            Assert.Equal(BarrageText.Shorten(Seeded[i], 10), shown.Text!.Text);
            Assert.True(shown.isMove);
        }
        // Each row's first comment enters at the right edge.
        for (var i = 0; i < 3; i++) Assert.Equal(540f, byText[Seeded[i]].basePos.X);
    }

    // The screen's half width in canvas units: a wide window's canvas is 1080 high and as wide as the window.
    [Theory]
    [InlineData(1080, 1920, 540f)]
    [InlineData(1920, 1080, 960f)]
    [InlineData(2560, 1080, 1280f)]
    public void comments_enter_at_the_window_s_right_edge_and_run_until_they_have_left_at_its_left_edge(int width, int height, float half)
    {
        using var f = new OnlineFixture(scene: Board(moveTime: 8f));
        // Set before the board is switched on, so the first comment already enters at this
        // window's edge.
        f.Game.Platform.ScreenSize = new System.Numerics.Vector2(width, height);
        SwitchOn(f);
        f.RunUntil(() => f.Shown().Count >= 1);
        f.Seconds(0.1f);
        var first = f.Board.curBarrageText[0]!;
        Assert.Equal(half, first.basePos.X);
        var w = first.RectTransform!.Size.X;
        // Positions are those of a comment's left end, so it has left the screen only at its own
        // width beyond the left edge. With half 540 and a width of 200 that is -740.
        Assert.Equal(-half - w, first.endPosX, 0.5f);
        // It crosses the whole screen and its own width in the move time, as in any window.
        Assert.Equal((2f * half + w) / 8f, first.speed, 0.5f);
        var area = f.Board.BarrageArea!;
        Assert.Equal(2f * half, area.Size.X, 0.5f);
    }

    [Fact]
    public void a_comment_whose_row_is_still_covered_at_the_entry_starts_right_of_the_one_before_plus_the_gap()
    {
        using var f = new OnlineFixture(scene: Board());
        SwitchOn(f);
        f.RunUntil(() => f.Shown().Count == 3);
        var first = f.Board.curBarrageText[0]!;
        // curBarrageText holds the latest comment of each row, so a change in entry 0 means that
        // the fourth comment has taken row 0.
        f.RunUntil(() => f.Board.curBarrageText[0] != first);
        var fourth = f.Board.curBarrageText[0]!;

        // The first comment of row 0 has hardly moved: the fourth waits behind its right end.
        var firstEnd = first.RectTransform!.AnchoredPosition.X + first.RectTransform.Size.X;
        // 440 is the entry at 540 less the gap of 100. Only while the first comment ends beyond it
        // must the next start further right: an end at 800 puts the start at 900.
        Assert.True(firstEnd > 440f);
        Assert.Equal(firstEnd + 100f, fourth.basePos.X, 1f);
        Assert.Equal(100f, fourth.basePos.Y);
        // It runs on until it has left at the left edge, not 1080 short of where it started.
        f.Seconds(0.1f);
        Assert.Equal(-540f - fourth.RectTransform!.Size.X, fourth.endPosX, 0.5f);

        // The row's last comment has not come in yet: the next for that row waits, the queue stays one deep.
        f.RunUntil(() => f.Board.curBarrageText[1] != null && f.Board.curBarrageText[1]!.basePos.X > 540f);
        f.Seconds(10f);
        Assert.Equal(5, f.Shown().Count);
        Assert.Same(fourth, f.Board.curBarrageText[0]);
        Assert.Equal(0, f.Board.curShowIndex);
    }

    [Fact]
    public void a_comment_the_player_posts_shows_at_once_and_the_poll_that_returns_it_adds_it_no_second_time()
    {
        using var f = new OnlineFixture(scene: Board());
        SwitchOn(f);
        f.RunUntil(() => f.Board.BarrageList.Count == 5);
        // Waits until two comments are out, so the new one is posted in the middle of a round.
        f.RunUntil(() => f.Board.curShowIndex == 2);
        Post(f, "我也来搬运啦");
        f.RunUntil(() => f.Board.BarrageList.Count == 6);
        var mine = f.Board.BarrageList.Single(b => b.content == "我也来搬运啦");
        // The five seeded comments hold ids 1 to 5, so the next one stored gets 6.
        Assert.Equal(6, mine.id);
        Assert.Contains(6, f.Board.myBarrageIdList);
        Assert.Equal("", f.Board.InputField!.Text);
        Assert.False(f.Board.StateText!.SceneObject.ActiveSelf);
        f.RunUntil(() => f.Shown().Any(t => t.curText == "我也来搬运啦"), 3f);

        // The next polls find only the player's own comment after id 5: nothing changes.
        Assert.Equal([6], f.Query(5));
        f.Seconds(5f);
        // The player's own comment does not raise the highest id, so each poll still asks for what
        // follows 5 and gets 6 back. The board must skip it by its id in myBarrageIdList.
        Assert.Equal(5, f.Board.curMaxBarrageId);
        Assert.Single(f.Board.BarrageList, b => b.content == "我也来搬运啦");
        Assert.Equal(6, f.Board.BarrageList.Count);

        // Another player's comment still comes.
        var theirs = f.Send("Hello from afar");
        f.RunUntil(() => f.Board.BarrageList.Count == 7, 5f);
        // Another player's id does raise the highest one, here past 6, and the player's own
        // comment is still listed once.
        Assert.Equal(theirs, f.Board.curMaxBarrageId);
        Assert.Single(f.Board.BarrageList, b => b.content == "我也来搬运啦");
    }

    [Fact]
    public void a_merge_beyond_300_comments_drops_the_oldest_and_keeps_the_place_on_the_new_ones()
    {
        // A page of 400 lets one reply carry all 300 comments. The short move time, with no pause
        // between comments, brings the place near the end of the list quickly.
        using var f = new OnlineFixture(server: s => s with { QueryPageSize = 400 }, scene: Board(moveTime: 0.5f));
        for (var i = 0; i < 295; i++) f.Send("comment " + i);
        f.Board.BarrageShowSpaceTime = 0f;
        SwitchOn(f);
        f.RunUntil(() => f.Board.BarrageList.Count == 300);
        Assert.Equal(300, f.Board.curMaxBarrageId);

        // Newest first: the five oldest (the seeded ones) close the list. The place stops between them.
        f.RunUntil(() => f.Board.curShowIndex == 298);
        // Such a long pause holds the place at 298 while the late comments come in.
        f.Board.BarrageShowSpaceTime = 1000f;
        Assert.Equal([5, 4, 3, 2, 1], f.Board.BarrageList.Skip(295).Select(b => b.id));
        var newest = new List<int>();
        for (var i = 0; i < 5; i++) newest.Add(f.Send("late " + i));
        f.RunUntil(() => f.Board.curMaxBarrageId == newest[^1], 5f);

        Assert.Equal(300, f.Board.BarrageList.Count);
        // The late comments get ids 301 to 305. With room for 300, ids 1 to 5 go and 6 to 305
        // stay.
        Assert.Equal(Enumerable.Range(6, 300), f.Board.BarrageList.Select(b => b.id).Order());
        // Three of the removed stood before the place: it moved back by three and is on the new comments.
        Assert.Equal(295, f.Board.curShowIndex);
        // New comments go in at the place, not at the head of the list, so they are shown next:
        // 305 down to 301 at indexes 295 to 299.
        Assert.Equal(Enumerable.Reverse(newest), f.Board.BarrageList.Skip(295).Select(b => b.id));
        Assert.Contains(f.Game.Lines, l => l.Line == "获取新弹幕");
    }

    [Fact]
    public void switching_off_hides_every_comment_and_stops_polling_and_switching_on_resumes_where_it_was()
    {
        using var f = new OnlineFixture(scene: Board());
        SwitchOn(f);
        f.RunUntil(() => f.Shown().Count == 4);
        var place = f.Board.curShowIndex;
        var polls = f.Board.BarrageList.Count;

        f.Click(f.Board.OnButton!);
        Assert.False(f.Board.isShow);
        Assert.Empty(f.Shown());
        // Hidden comments are not destroyed: their four objects wait in the pool for the next
        // ones.
        Assert.Equal(4, f.Board.barragePool.Count);
        Assert.All(f.Board.curBarrageText, Assert.Null);
        var sentBefore = f.Send("while off");
        // Three polling intervals of 2 s, so a board that still polled would have fetched the new
        // comment.
        f.Seconds(6f);
        Assert.Equal(polls, f.Board.BarrageList.Count);
        Assert.Equal(place, f.Board.curShowIndex);
        Assert.Empty(f.Shown());

        // Restarts the poll timer, so a fetch within the next half second can only come from
        // switching on.
        f.Board.curDeltaTime = 0f;
        f.Click(f.Board.OffButton!);
        // The scheduler's next update fetches: the comment sent meanwhile is in without waiting a poll.
        f.RunUntil(() => f.Board.curMaxBarrageId == sentBefore, 0.5f);
        // The comment went in exactly at the kept place, which is why it is the first one shown.
        Assert.Equal(place, f.Board.BarrageList.FindIndex(b => b.id == sentBefore));
        f.RunUntil(() => f.Shown().Count == 1, 2f);
        Assert.Equal("while off", f.Shown()[0].curText);
        // Showing it took one of the four pooled objects.
        Assert.Equal(3, f.Board.barragePool.Count);
    }

    /// <summary>
    /// Each row pairs a case name with the id of the text expected as the reason. The test compares
    /// these names literally to set up the server, the bound and the text, so a renamed case must
    /// change there too.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "longer than the server takes", "BarrageRefused" },
        { "longer than the bound shown", "BarrageTooLong" },
        { "sent too often", "BarrageTooFast" },
        { "server away", "BarrageServerAway" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void a_comment_that_is_not_taken_shows_no_drift_keeps_its_text_and_says_why(string why, string stateText)
    {
        using var f = new OnlineFixture(
            server: s => why switch
            {
                "longer than the server takes" => s with { MaxCommentLength = 8 },
                "sent too often" => s with { SendLimit = 1 },
                _ => s,
            },
            scene: Board(), gameCommentBound: why == "longer than the server takes" ? 60 : null);
        // For the server's refusal the game's own bound is set to 60 while the server takes 8, so
        // the text passes the game's check and reaches the server.
        SwitchOn(f);
        f.RunUntil(() => f.Board.BarrageList.Count == 5);
        // 61 characters are one over the bound of 60. The other text has 11: within 60, but over
        // the server's 8.
        var text = why == "longer than the bound shown" ? new string('蚁', 61) : "一条十一个字的弹幕来了";
        // Uses up the limit of one send, so the player's comment comes too soon.
        if (why == "sent too often") f.Send("the one send of the window");
        if (why == "server away")
        {
            f.StopServer();
            // Both the running poll and the player's post fail once the server is stopped, and
            // each logs its own line.
            f.Game.ExpectError("queryBullet?id=5: Error: ");
            f.Game.ExpectError("board: Error: ");
        }

        Post(f, text);
        var sending = LanguageUtil.Instance.GetCurLanguageText("BarrageSending");
        // The sending text shows until the answer is in, so the first different text is the
        // outcome.
        f.RunUntil(() => f.Board.StateText!.Text != sending, 5f);
        // Format fills in 60 where a text has a placeholder and ignores it where there is none.
        Assert.Equal(string.Format(LanguageUtil.Instance.GetCurLanguageText(stateText), 60), f.Board.StateText!.Text);
        Assert.True(f.Board.StateText.SceneObject.ActiveSelf);
        Assert.Equal(text, f.Board.InputField!.Text);
        Assert.Equal(5, f.Board.BarrageList.Count);
        Assert.Empty(f.Board.myBarrageIdList);
        // Long enough for another poll, so a refused comment that was listed after all would have
        // time to appear.
        f.Seconds(3f);
        Assert.DoesNotContain(f.Shown(), t => t.curText == text);

        // Editing the text clears the reason; the length shown counts characters as the server does.
        f.Click(f.Board.InputField);
        f.Game.Platform.Press(Key.Backspace);
        f.RunInput();
        Assert.False(f.Board.StateText.SceneObject.ActiveSelf);
        // One Backspace takes one character off: 11 becomes 10 and 61 becomes 60 before the slash.
        Assert.Equal($"{BarrageMgr.CommentLength(text) - 1}/{f.Board.MaxCommentLength}", f.Board.LengthText!.Text);
    }

    [Fact]
    public void a_comment_posted_while_a_fetch_is_in_flight_waits_for_it_and_then_goes()
    {
        using var f = new OnlineFixture(scene: Board());
        SwitchOn(f);
        f.RunUntil(() => f.Board.BarrageList.Count == 5);
        f.Click(f.Board.InputField!);
        f.Game.Platform.Type("等一等再发");
        f.RunInput();

        // The next poll starts; Enter comes in the frame after, before its reply can be taken.
        f.RunUntil(() => f.Board.isRequire, 3f);
        f.Game.Platform.Press(Key.Enter);
        f.Game.Host.RunFrame();
        Assert.Equal(LanguageUtil.Instance.GetCurLanguageText("BarrageSending"), f.Board.StateText!.Text);
        // The field keeps its text while the comment waits, and is emptied only once it has been
        // sent.
        Assert.Equal("等一等再发", f.Board.InputField!.Text);

        f.RunUntil(() => f.Board.BarrageList.Any(b => b.content == "等一等再发"), 3f);
        Assert.Equal("", f.Board.InputField.Text);
        // The server holds a single comment after id 5, so the delayed post went out once.
        Assert.Equal([6], f.Query(5));
    }

    [Fact]
    public void the_board_reports_its_switch_and_send_and_a_watched_video_shows_the_clicked_comment_whole()
    {
        // Four characters before the dots, so the whole comment is wider than its short form.
        using var f = new OnlineFixture(tables: OnlineFixture.Tables().Constant(17, 4), scene: Board(requireSpace: 30f, moveTime: 3f));
        SwitchOn(f);
        f.RunUntil(() => f.Board.BarrageList.Count == 5);
        // Even an empty text reports the send click; this call gives the one Sendabarrageclick in
        // the list at the end.
        f.Board.OnClickSend("");
        var goAnts = Seeded[2];
        // Waits until the comment's left end has passed the middle, so that it is well on screen
        // for the click.
        f.RunUntil(() => f.Shown().FirstOrDefault(t => t.curText == goAnts) is { RectTransform.AnchoredPosition.X: < 0f });
        var comment = f.Shown().Single(t => t.curText == goAnts);
        Assert.Equal("Go a...", comment.Text!.Text);
        // Taken before the video, to compare with the values after the text has grown.
        var (speed, shortEnd) = (comment.speed, comment.endPosX);

        f.Click(comment.Button!);
        Assert.Equal("BARRAGE", Assert.Single(f.VideoHost.CallsOf("showAD")).Arguments[0].AsText());
        f.CloseVideo();
        f.Seconds(0.1f);
        Assert.Equal(goAnts, comment.Text.Text);
        Assert.Equal(speed, comment.speed);
        // The whole text is wider, so the comment must run further to be gone, while its speed
        // stays the same.
        Assert.True(comment.endPosX < shortEnd - 20f, "the whole comment runs further left");
        Assert.True(f.Ui.BarrageHint!.SceneObject.ActiveSelf);
        Assert.Equal(goAnts, f.Ui.BarrageHint.Content!.Text);
        f.Click(f.Ui.BarrageHint.CloseBtn!);
        Assert.False(f.Ui.BarrageHint.SceneObject.ActiveSelf);

        // A video that ends after the clicked comment has left, its object showing another one by then,
        // opens the comment that was clicked and leaves the other as it is.
        var other = f.Shown().First(t => t.curText != goAnts && t.RectTransform!.AnchoredPosition.X is > -300f and < 300f);
        var clicked = other.curText;
        f.Click(other.Button!);
        // Comment objects are reused: the wait ends when the same object shows another text. The
        // hint must therefore go by the comment clicked, not by what the object shows when the
        // video closes.
        f.RunUntil(() => other.curText != clicked && other.SceneObject.ActiveSelf, 10f);
        var shownNow = other.Text!.Text;
        f.CloseVideo();
        f.Seconds(0.1f);
        Assert.Equal(clicked, f.Ui.BarrageHint.Content.Text);
        Assert.Equal(shownNow, other.Text.Text);

        f.Click(f.Ui.BarrageHint.CloseBtn!);
        f.Click(f.Board.OnButton!);
        // The expected events in order: the switch shown, switched on, the empty send, two clicks
        // on comments, switched off.
        Assert.Equal(new[]
        {
            "Barrageswitchshow 首页-展示-弹幕按钮开关",
            "Barrageswitchclick 首页-点击-弹幕按钮开关",
            "Sendabarrageclick 首页-点击-弹幕发送",
            "Barragecontentclick 首页-点击-弹幕内容",
            "Barragecontentclick 首页-点击-弹幕内容",
            "Barrageswitchclick 首页-点击-弹幕按钮开关",
        }, f.Events.Where(e => e.Contains("弹幕", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Length counts UTF-16 units, and an ant emoji takes two. Exactly ten units stay whole,
    /// without dots. Two characters and four ants make ten; after three characters the fourth ant
    /// would straddle the limit, so it is dropped and nine units remain.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八九十", "一二三四五六七八九十")]
    [InlineData("一二三四五六七八九十一", "一二三四五六七八九十...")]
    [InlineData("蚂蚁🐜🐜🐜🐜🐜🐜", "蚂蚁🐜🐜🐜🐜...")]
    [InlineData("蚂蚁蚁🐜🐜🐜🐜🐜", "蚂蚁蚁🐜🐜🐜...")]
    public void a_comment_shows_its_first_ten_units_and_three_dots_never_half_a_character(string text, string shown)
    {
        Assert.Equal(shown, BarrageText.Shorten(text, 10));
    }
}
