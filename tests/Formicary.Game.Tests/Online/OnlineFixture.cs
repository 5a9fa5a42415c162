using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Formicary.Engine.Core;
using Formicary.Engine.Net;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Online;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.Tests.Progress;
using Formicary.Game.Tests.UI;
using Formicary.Game.UI;
using Formicary.Server;
using Formicary.Server.Hosting;

namespace Formicary.Game.Tests.Online;

/// <summary>
/// The game's interface on a headless engine, talking to a real server on loopback with its own
/// SQLite folder (seeded with its five comments and the welcome notice). Other players are an HTTP
/// client of the test. The replies come on the server's threads: the game's clock stands while a
/// request is on its way, so what a test sees in game time does not depend on the machine's speed.
/// </summary>
public sealed class OnlineFixture : IDisposable
{
    public const string AdminToken = "a-long-token-for-the-tests-only";

    public readonly GameFixture Game = new(0.1f);
    public readonly RecordingHost VideoHost = new();
    public readonly DirectoryInfo Scratch = Directory.CreateTempSubdirectory("formicary-online-");
    public readonly ServerSettings Settings;
    public readonly HttpClient Others;
    public readonly UIManager Ui;
    ServerHost? server;
    readonly HudClicks clicks;

    /// <param name="server">Changes to the server's settings (bounds, limits).</param>
    /// <param name="scene">Changes to the scene before its first frame (the board's settings).</param>
    public OnlineFixture(Func<ServerSettings, ServerSettings>? server = null, GameTables? tables = null,
        Action<UIManager>? scene = null, int? gameCommentBound = null)
    {
        var settings = new ServerSettings
        {
            DataFolder = Path.Combine(Scratch.FullName, "data"),
            ContentFolder = Path.Combine(Scratch.FullName, "content"),
            AdminToken = AdminToken,
            // The newest comments straight from the database, so a test sees a send at once.
            CacheMilliseconds = 0,
            SendLimit = 1000,
        };
        Settings = server?.Invoke(settings) ?? settings;
        Directory.CreateDirectory(Settings.ContentFolder);
        this.server = Run(() => ServerHost.StartAsync(Settings));
        Others = new HttpClient { BaseAddress = this.server.BaseAddress };
        Others.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", AdminToken);

        (tables ?? Tables()).WriteTo(Game.DataDir);
        HostBridge.Host = VideoHost;
        OnlineSettings.Current = OnlineSettings.ForServer(this.server.BaseAddress.ToString()) with
        {
            MaxCommentLength = gameCommentBound ?? Settings.MaxCommentLength,
        };
        GameRandom.Seed(1);
        RedPointCtrl.Instance.Register();
        PlayerData.Instance.PreLoad();
        new SceneObject("Timer").AddComponent<SimpleTimer>().Init();
        Ui = UiRootLayout.Build();
        scene?.Invoke(Ui);
        Ui.Init();
        clicks = new HudClicks(Game);
    }

    public List<string> Errors => Game.Errors;

    /// <summary>The tables of these tests: one level, comments cut after 10 characters, short notice waits.</summary>
    public static GameTables Tables(int noticeShow = 5, int noticePause = 8) => GameTables.Default()
        .Chapter(1)
        .Constant(17, 10)
        .Constant(21, noticeShow)
        .Constant(22, noticePause);

    public BarrageMgr Board => Ui.SceneObject.GetComponentInChildren<BarrageMgr>(includeInactive: true)!;

    public NoticeParentView Notices => Ui.SceneObject.GetComponentInChildren<NoticeParentView>(includeInactive: true)!;

    public string Address => server!.BaseAddress.ToString().TrimEnd('/');

    /// <summary>The comments drifting now, in the area.</summary>
    public List<BarrageText> Shown() => Board.BarrageArea!.Children
        .Where(c => c.SceneObject.ActiveSelf)
        .Select(c => c.SceneObject.GetComponent<BarrageText>()!)
        .ToList();

    public void Click(Component widget) => clicks.Click(widget);

    /// <summary>The host reports the video closed, as a real one does.</summary>
    public void CloseVideo()
    {
        HostBridge.Send(SDKInsert.ObjectName, "OnVideoClose", "");
        Game.Host.RunFrame();
    }

    /// <summary>The analytics events sent so far, as "id label".</summary>
    public List<string> Events => VideoHost.CallsOf("pointEvt4").Select(c => c.Arguments[0].AsText() + " " + c.Arguments[1].AsText()).ToList();

    /// <summary>Plays the scripted keys and clicks, then one frame more.</summary>
    public void RunInput()
    {
        while (Game.Platform.PendingInput > 0) Game.Host.RunFrame();
        Game.Host.RunFrame();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, at most <paramref name="gameSeconds"/> of game time.
    /// Between two frames it waits (on the wall clock, up to 20 s in all) for the game's requests on their
    /// way, so the game's clock does not run on while the server answers, however busy the machine.
    /// </summary>
    public void RunUntil(Func<bool> done, float gameSeconds = 60f)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        var start = Engine.Timing.Time.UnscaledTimeAsDouble;
        while (!done())
        {
            while (WebRequest.InFlight > 0)
            {
                Assert.True(DateTime.UtcNow < end, "a request still on its way after 20 s of real time");
                Thread.Sleep(1);
            }
            Assert.True(Engine.Timing.Time.UnscaledTimeAsDouble - start < gameSeconds, $"still waiting after {gameSeconds} s of game time");
            Game.Host.RunFrame();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time, waiting for the replies on the way.</summary>
    public void Seconds(float seconds)
    {
        var end = Engine.Timing.Time.UnscaledTimeAsDouble + seconds;
        RunUntil(() => Engine.Timing.Time.UnscaledTimeAsDouble >= end - 1e-6, seconds + 1f);
    }

    /// <summary>Another player sends a comment; its id.</summary>
    public int Send(string text)
    {
        using var reply = Run(() => Others.PostAsync("/api/bullet/send?content=" + Uri.EscapeDataString(text), new FormUrlEncodedContent([])));
        var json = Run(() => reply.Content.ReadFromJsonAsync<JsonElement>());
        Assert.Equal(0, json.GetProperty("code").GetInt32());
        return (int)json.GetProperty("data").GetInt64();
    }

    /// <summary>The ids the server lists after <paramref name="afterId"/>, newest first.</summary>
    public List<int> Query(int afterId = 0)
    {
        var json = Run(() => Others.GetFromJsonAsync<JsonElement>("/api/bullet/queryBullet" + (afterId > 0 ? "?id=" + afterId : "")));
        return json.GetProperty("data").EnumerateArray().Select(c => (int)c.GetProperty("id").GetInt64()).ToList();
    }

    /// <summary>The operator adds a notice; its id.</summary>
    public int AddNotice(string title, string content, string smallImg = "", string bigImg = "")
    {
        using var reply = Run(() => Others.PostAsJsonAsync("/api/admin/notices", new { title, content, smallImg, bigImg }));
        var json = Run(() => reply.Content.ReadFromJsonAsync<JsonElement>());
        Assert.Equal(0, json.GetProperty("code").GetInt32());
        return (int)json.GetProperty("data").GetInt64();
    }

    public void DeleteAllNotices()
    {
        var json = Run(() => Others.GetFromJsonAsync<JsonElement>("/api/admin/notices"));
        foreach (var notice in json.GetProperty("data").EnumerateArray())
            Run(() => Others.DeleteAsync("/api/admin/notices/" + notice.GetProperty("id").GetInt64())).Dispose();
    }

    /// <summary>A file served from the server's content folder; its full address.</summary>
    public string Serve(string name, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(Settings.ContentFolder, name), bytes);
        return Address + "/Resources/AssetBundles/Android/" + name;
    }

    /// <summary>The server goes away; requests to its address fail from now on.</summary>
    public void StopServer()
    {
        if (server == null) return;
        Run(() => server.DisposeAsync().AsTask());
        server = null;
    }

    // Off the test's thread: a continuation never needs the thread that waits for it.
    static T Run<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    static void Run(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    public void Dispose()
    {
        try
        {
            StopServer();
            Others.Dispose();
            Game.Dispose();
        }
        finally
        {
            try { Scratch.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
