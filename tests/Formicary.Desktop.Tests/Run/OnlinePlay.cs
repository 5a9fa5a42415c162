using System.Numerics;
using Formicary.Desktop;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Net;
using Formicary.Engine.Services;
using Formicary.Engine.Scenes;
using Formicary.Engine.UI;
using Formicary.Game.Online;
using Formicary.Game.UI;
using TermsPanel = Formicary.Game.Startup.Server;

namespace Formicary.Desktop.Tests.Run;

/// <summary>
/// The whole game as the desktop starts it, with its embedded server and its own data folder, on the
/// given platform: the scene "Game" loaded, frames played at a little real time each so the server's
/// replies come in, and clicks and keys as a player makes them.
/// </summary>
public sealed class OnlinePlay : IDisposable
{
    public readonly EngineHost Host;
    public readonly DirectoryInfo Data = Directory.CreateTempSubdirectory("formicary-online-play-");
    /// <summary>The lines the game logs; the test fails on an error line it did not expect.</summary>
    public readonly LogCapture Logged;
    readonly GameSetup setup;

    public OnlinePlay(IPlatform platform, bool headless)
    {
        Host = new EngineHost(platform);
        Logged = new LogCapture(Host.Context.Log);
        // The game scene at once, with the content installed straight into the data folder.
        var (line, _) = CommandLine.Parse(headless ? ["--headless", "--ads", "instant", "--scene", "Game"] : ["--ads", "instant", "--scene", "Game"]);
        setup = GameSetup.Prepare(Host, line!, Data.FullName);
        // A player who accepted the terms panel at an earlier start: in a window it would stop the game.
        Preferences.SetString(TermsPanel.OldPlayerKey, TermsPanel.OldPlayerKey);
    }

    public void LoadGame()
    {
        if (Host.InputHandler == null) Host.InputHandler = new EventSystem();
        setup.LoadScene("Game");
        RunUntil(() => Board != null && Board.SceneObject.ActiveInHierarchy && Board.OffButton!.SceneObject.ActiveSelf);
    }

    public HeadlessPlatform Platform => (HeadlessPlatform)Host.Platform;

    public BarrageMgr Board => SceneManager.FindObjectsOfType<BarrageMgr>().Single();

    public NoticeParentView Notices => SceneManager.FindObjectsOfType<NoticeParentView>().Single();

    public UIManager Ui => UIManager.Instance;

    public List<BarrageText> Drifting() => Board.BarrageArea!.Children
        .Where(c => c.SceneObject.ActiveSelf)
        .Select(c => c.SceneObject.GetComponent<BarrageText>()!)
        .ToList();

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, at most 30 s of real time; between two frames it
    /// waits for the game's requests on their way, so the game's clock stands while the server answers.
    /// </summary>
    public void RunUntil(Func<bool> done, double realSeconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, $"still waiting after {realSeconds} s of real time");
            while (WebRequest.InFlight > 0 && DateTime.UtcNow < end) Thread.Sleep(1);
            Host.RunFrame();
        }
    }

    public void Seconds(float seconds)
    {
        var end = Engine.Timing.Time.UnscaledTimeAsDouble + seconds;
        RunUntil(() => Engine.Timing.Time.UnscaledTimeAsDouble >= end - 1e-6, 60);
    }

    /// <summary>A pointer click at the middle of a widget, then the frames that deliver it.</summary>
    public void Click(Component widget)
    {
        Seconds(0.3f);
        var rect = widget.SceneObject.RectTransform!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var canvas = UIUtility.GetTargetFirstCanvas(rect)!;
        Platform.Click(canvas.WorldToScreen((corners[0] + corners[2]) / 2f));
        RunInput();
    }

    public void RunInput()
    {
        while (Platform.PendingInput > 0) Host.RunFrame();
        Host.RunFrame();
    }

    public void Dispose()
    {
        try
        {
            using (Host.Enter())
            {
                Host.Quit();
                setup.Dispose();
            }
            Logged.Dispose();
        }
        finally
        {
            Host.Dispose();
        }
        try { Data.Delete(recursive: true); }
        catch (IOException) { }
    }
}
