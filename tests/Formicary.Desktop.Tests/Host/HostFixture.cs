using System.Numerics;
using Formicary.Desktop.Host;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.I18n;

namespace Formicary.Desktop.Tests.Host;

/// <summary>
/// The game's headless engine with a UI event system, a data folder holding the shipped content (the
/// host speaks the game's language; a test may ask for an empty folder) and a desktop host on the
/// bridge. Quarter-second frames keep the video's clock exact; a play by clicks takes shorter ones.
/// </summary>
public sealed class HostFixture : IDisposable
{
    public readonly GameFixture Game;
    public readonly DesktopHost Host;

    /// <param name="gameTexts">Whether the game's content and texts are there, as in a game; else the data folder is empty.</param>
    public HostFixture(AdsMode ads = AdsMode.Normal, string consentReceiver = "init", float frameTime = 0.25f, bool gameTexts = true)
    {
        Game = new GameFixture(frameTime, 540, 960);
        if (gameTexts)
        {
            Game.InstallShippedContent();
            _ = LanguageUtil.Instance;
        }
        Engine.InputHandler = new EventSystem();
        Host = new DesktopHost(new DesktopHostOptions { Ads = ads, ConsentReceiver = consentReceiver, VideoSeconds = 5f });
        HostBridge.Host = Host;
    }

    public HeadlessPlatform Platform => Game.Platform;

    public EngineHost Engine => Game.Host;

    public string DataDir => Game.DataDir;

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => Game.Lines;

    public List<string> Errors => Game.Errors;

    public string AnalyticsPath => Path.Combine(DataDir, "analytics.jsonl");

    /// <summary>Error lines that contain <paramref name="fragment"/> are what the test provokes.</summary>
    public void ExpectError(string fragment) => Game.ExpectError(fragment);

    public void Frames(int n = 1) => Engine.RunFrames(n);

    /// <summary>Clicks the middle of a widget, and runs the frames that deliver the click.</summary>
    public void Click(Component widget)
    {
        var canvas = Canvas.RootOf(widget.Transform)!;
        var at = canvas.WorldToScreen(widget.Transform.Position);
        ClickScreen(at);
    }

    public void ClickScreen(Vector2 at)
    {
        Platform.Click(at);
        Engine.RunInput();
    }

    public void Dispose()
    {
        // An async test may end on another thread than the one its host was made on.
        try
        {
            using (Engine.Enter()) Host.Dispose();
        }
        finally { Game.Dispose(); }
    }
}
