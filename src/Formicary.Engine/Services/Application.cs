using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Formicary.Engine.Services;

/// <summary>Application services: data folder, platform, language, reachability, quit, browser.</summary>
public static class Application
{
    static string? persistentDataPath;

    /// <summary>The persistent data folder: the host may name one, else local app data + "Formicary".</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultDataPath();
        set => persistentDataPath = Path.GetFullPath(value);
    }

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The system's UI culture name, for example "zh-CN" or "en-US"; a host may override it.</summary>
    public static string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.Name;

    /// <summary>Overrides the reachability probe (tests, offline play).</summary>
    public static bool? InternetReachableOverride { get; set; }

    public static bool InternetReachable =>
        InternetReachableOverride ?? SafeNetworkAvailable();

    // Volatile: a quit may be asked for from another thread (a signal handler).
    static volatile bool quitRequested;

    /// <summary>True once <see cref="Quit"/> was asked for; the host ends the loop at the end of the frame.</summary>
    public static bool QuitRequested
    {
        get => quitRequested;
        private set => quitRequested = value;
    }

    /// <summary>True while the quit handlers run and after.</summary>
    public static bool IsQuitting { get; internal set; }

    /// <summary>Opens an address in the system browser. Only http and https addresses are opened.</summary>
    public static Action<string> OpenUrlHandler { get; set; } = DefaultOpenUrl;

    /// <summary>Asks the host to quit at the end of the frame; safe to call from any thread.</summary>
    public static void Quit() => QuitRequested = true;

    public static void OpenUrl(string url) => OpenUrlHandler(url);

    internal static void ResetQuit()
    {
        QuitRequested = false;
        IsQuitting = false;
    }

    static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Formicary");

    static bool SafeNetworkAvailable()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    static void DefaultOpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("OpenUrl refused: " + url);
            return;
        }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("OpenUrl failed: " + e.Message);
        }
    }
}
