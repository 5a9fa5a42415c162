using System.Numerics;
using Formicary.Desktop;
using Formicary.Desktop.Host;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Services;
using Formicary.Engine.UI;

namespace Formicary.Desktop.Tests.Host;

/// <summary>
/// A headless engine with a UI event system, an empty data folder and a desktop host on the bridge.
/// Quarter-second frames keep the video's clock exact; a play by clicks takes shorter ones.
/// </summary>
public sealed class HostFixture : IDisposable
{
    public readonly HeadlessPlatform Platform;
    public readonly EngineHost Engine;
    public readonly DesktopHost Host;
    public readonly string DataDir;
    public readonly List<(LogLevel Level, string Line)> Lines = new();
    readonly object gate = new();

    public HostFixture(AdsMode ads = AdsMode.Normal, string consentReceiver = "init", float frameTime = 0.25f)
    {
        Platform = new HeadlessPlatform(frameTime, 540, 960);
        Engine = new EngineHost(Platform) { InputHandler = new EventSystem() };
        DataDir = Path.Combine(Path.GetTempPath(), "formicary-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        Log.Enabled = true;
        Log.Written += OnLog;
        Host = new DesktopHost(new DesktopHostOptions { Ads = ads, ConsentReceiver = consentReceiver, VideoSeconds = 5f });
        HostBridge.Host = Host;
    }

    public string AnalyticsPath => Path.Combine(DataDir, "analytics.jsonl");

    public List<string> Errors
    {
        get
        {
            lock (gate) return Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
        }
    }

    void OnLog(LogLevel level, string line)
    {
        lock (gate) Lines.Add((level, line));
    }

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
        while (Platform.PendingInput > 0) Engine.RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        HostBridge.Host = null;
        Log.Written -= OnLog;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
