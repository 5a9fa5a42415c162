using System.Diagnostics;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Game.I18n;
using Formicary.Game.UI;

namespace Formicary.Desktop.Host;

/// <summary>
/// Opens addresses in the desktop's browser through its opener (xdg-open, open, or the Windows shell).
/// Where there is none, or it fails (a machine with no browser), the address is shown in a toast, so
/// the player can type it elsewhere.
/// </summary>
public static class BrowserOpener
{
    const string ToastTextId = "StartupOpenInBrowser";
    const float ToastSeconds = 8f;

    /// <summary>Makes this the current host's way to open addresses.</summary>
    public static void Install() => Application.OpenUrlHandler = Open;

    public static void Open(string url) => Open(url, FindOpener());

    /// <summary>Opens <paramref name="url"/> with the program <paramref name="opener"/>; none shows the address.</summary>
    public static void Open(string url, string? opener)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("OpenUrl refused: " + url);
            return;
        }
        var address = uri.AbsoluteUri;
        if (opener == null)
        {
            Log.Info("OpenUrl: no browser opener on this machine; showing " + address);
            ShowAddress(address);
            return;
        }
        var queue = MainThread.Queue;
        try
        {
            // The address is one argument, never read by a shell; what the opener prints is not the game's.
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(address);
            var process = Process.Start(start);
            if (process == null) return;
            _ = Task.Run(async () =>
            {
                int exit;
                using (process)
                {
                    await Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
                    await process.WaitForExitAsync();
                    exit = process.ExitCode;
                }
                // The Windows shell answers 1 also when it opened the page.
                if (exit == 0 || OperatingSystem.IsWindows()) return;
                queue.Post(() =>
                {
                    Log.Info($"OpenUrl: {opener} could not open {address} (exit {exit}); showing it");
                    ShowAddress(address);
                });
            });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"OpenUrl: {opener} did not start ({e.Message}); showing {address}");
            ShowAddress(address);
        }
    }

    static void ShowAddress(string address) =>
        NoteToast.Show(string.Format(LanguageUtil.Instance.GetCurLanguageText(ToastTextId), address), ToastSeconds);

    /// <summary>The program that opens an address in the user's browser, or none.</summary>
    public static string? FindOpener()
    {
        if (OperatingSystem.IsWindows()) return "explorer";
        var name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
