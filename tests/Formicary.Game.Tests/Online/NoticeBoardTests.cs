using System.Buffers.Binary;
using System.Numerics;
using Formicary.Engine.Resources;
using Formicary.Game.Online;
using Formicary.Server.Pictures;

namespace Formicary.Game.Tests.Online;

public class NoticeBoardTests
{
    static bool Open(OnlineFixture f) => f.Notices.Content!.SceneObject.ActiveSelf;

    static string? Title(OnlineFixture f) => Open(f) ? f.Notices.TittleText!.Text : null;

    [Fact]
    public void notices_show_in_turn_with_their_pictures_and_the_open_popup_follows_the_banner()
    {
        using var f = new OnlineFixture();
        f.AddNotice("停服维护", "今晚十点维护一小时");
        var hint = f.Ui.NoticeDetailHint!;
        var view = f.Notices;

        // Nothing is shown yet: a click opens nothing.
        f.Game.Host.RunFrame();
        view.OnClick();
        Assert.False(hint.IsOpen);

        // Newest first: the notice without pictures, its text over the whole banner.
        f.RunUntil(() => Title(f) == "停服维护", 4f);
        Assert.Equal(new Vector3(1f, 0f, 1f), view.Content!.LocalScale with { Y = 0f });
        Assert.True(view.Content.LocalScale.Y < 1f);
        Assert.False(view.Icon!.SceneObject.ActiveSelf);
        Assert.Equal(view.NoImageWidth, view.TextParent!.Size.X);
        f.Seconds(1f);
        Assert.Equal(Vector3.One, view.Content.LocalScale);

        // Then the welcome notice with its small picture, downloaded from the server.
        f.RunUntil(() => Title(f) == "欢迎来到 Formicary", 5f);
        Assert.True(view.Icon.SceneObject.ActiveSelf);
        Assert.Equal(view.HasImageWidth, view.TextParent.Size.X);
        f.RunUntil(() => view.Icon.Sprite != null, 4f);
        Assert.Equal((WelcomePicture.SmallWidth, WelcomePicture.SmallHeight), (view.Icon.Sprite!.Width, view.Icon.Sprite.Height));

        // A click on the banner opens the whole notice with its large picture.
        f.Click(view.Button!);
        Assert.True(hint.IsOpen);
        Assert.Equal("欢迎来到 Formicary", hint.TittleText!.Text);
        Assert.StartsWith("小蚂蚁们已经出发啦", hint.ContentText!.Text);
        Assert.Equal(hint.HasImageHeight, hint.ContentRectTransform!.Size.Y);
        f.RunUntil(() => hint.Image!.Sprite != null, 3f);
        Assert.Equal((WelcomePicture.BigWidth, WelcomePicture.BigHeight), (hint.Image!.Sprite!.Width, hint.Image.Sprite.Height));

        // The last notice shown, the banner closes; after the pause the list is asked for again, and
        // the popup, still open, follows the banner to the newest notice.
        f.RunUntil(() => !Open(f), 6f);
        f.AddNotice("新活动", "周末金币翻倍");
        f.RunUntil(() => Title(f) == "新活动", 10f);
        Assert.Equal("新活动", hint.TittleText.Text);
        Assert.False(hint.Image.SceneObject.ActiveSelf);
        Assert.Equal(hint.NoImageHeight, hint.ContentRectTransform.Size.Y);
        f.Click(hint.CloseBtn!);
        Assert.False(hint.IsOpen);

        // Each picture came once: a later showing takes the one already downloaded.
        f.RunUntil(() => Title(f) == "欢迎来到 Formicary", 12f);
        Assert.Equal(2, NoticePictures.Instance.Downloads);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void a_notice_waits_while_a_popup_covers_the_screen_and_shows_its_whole_time_after()
    {
        // Shown 5 s each; the settings panel stands for the offline earnings that open at a start.
        using var f = new OnlineFixture();
        var settings = f.Ui.SettingsPanel!;
        settings.Show();
        f.Seconds(12f);
        Assert.False(Open(f));

        f.Click(settings.CloseButton!);
        f.RunUntil(() => Title(f) == "欢迎来到 Formicary", 4f);
        f.Seconds(2f);
        // Covered again halfway, the notice keeps its place and the rest of its time.
        settings.Show();
        f.Seconds(10f);
        Assert.Equal("欢迎来到 Formicary", Title(f));
        f.Click(settings.CloseButton!);
        f.Seconds(2f);
        Assert.Equal("欢迎来到 Formicary", Title(f));
        f.RunUntil(() => !Open(f), 3f);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void an_empty_notice_list_closes_at_once_and_is_asked_for_again_after_the_pause()
    {
        using var f = new OnlineFixture();
        f.DeleteAllNotices();
        f.Seconds(3f);
        Assert.False(Open(f));
        Assert.Null(f.Notices.curShowNoticeData);

        f.AddNotice("你好", "第一条公告");
        f.RunUntil(() => Title(f) == "你好", 7f);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void a_failed_fetch_is_logged_and_tried_again_after_the_pause_without_showing_anything()
    {
        using var f = new OnlineFixture();
        f.Game.ExpectError("board: Error: ");
        f.StopServer();
        f.RunUntil(() => f.Errors.Any(), 2f);
        f.Seconds(9f);

        var errors = f.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("board: Error: ", e));
        Assert.False(Open(f));
    }

    public static TheoryData<string> Hostile => new() { "a 20000x20000 header", "5 MB of noise", "a truncated file" };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void a_hostile_picture_leaves_the_image_as_it_was_and_logs_one_line(string kind)
    {
        using var f = new OnlineFixture();
        var good = WelcomePicture.Small();
        var body = kind switch
        {
            "a 20000x20000 header" => Claiming(good, 20000, 20000),
            "a truncated file" => good[..(good.Length / 2)],
            _ => Noise(5 << 20),
        };
        f.DeleteAllNotices();
        var address = f.Serve("hostile.png", body);
        f.AddNotice("图片", "一张坏图片", smallImg: address, bigImg: address);
        f.Game.ExpectError("Notice picture ");
        var before = new Sprite("before", 1, 1, [1, 2, 3, 255]);
        f.Notices.Icon!.Sprite = before;

        f.RunUntil(() => Title(f) == "图片", 3f);
        f.RunUntil(() => f.Errors.Any(), 4f);
        f.Seconds(1f);

        Assert.Same(before, f.Notices.Icon.Sprite);
        var line = Assert.Single(f.Errors);
        Assert.StartsWith($"Notice picture {address}: ", line);
    }

    [Fact]
    public void a_picture_that_failed_is_not_fetched_every_cycle_and_shows_once_it_works()
    {
        using var f = new OnlineFixture();
        f.DeleteAllNotices();
        var address = f.Address + "/Resources/AssetBundles/Android/later.png";
        f.AddNotice("图片", "稍后才有的图片", smallImg: address);
        f.Game.ExpectError("Notice picture ");
        var pictures = NoticePictures.Instance;
        // The shop's recommendation, due every five minutes, would cover the banner and hold its cycle.
        f.Ui.showShopHintTimerTask!.Stop();

        // Five cycles of 13 s: the missing picture is asked for once.
        f.RunUntil(() => pictures.Downloads == 1 && f.Errors.Any(), 10f);
        f.Seconds(65f);
        Assert.Equal(1, pictures.Downloads);
        Assert.Single(f.Errors);
        Assert.Null(f.Notices.Icon!.Sprite);

        // The operator puts the picture up: after the back-off the banner shows it.
        f.Serve("later.png", WelcomePicture.Small());
        f.RunUntil(() => f.Notices.Icon.Sprite != null, (float)NoticePictures.FirstRetrySeconds + 30f);
        Assert.Equal(2, pictures.Downloads);
        Assert.Equal(WelcomePicture.SmallWidth, f.Notices.Icon.Sprite!.Width);
        Assert.Single(f.Errors);
    }

    static byte[] Claiming(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(20), (uint)height);
        return copy;
    }

    static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(18).NextBytes(bytes);
        return bytes;
    }
}
