using System.Diagnostics;
using System.Net.NetworkInformation;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.Services;

/// <summary>
/// Application services of the host current on this thread: data folder, language, reachability, quit,
/// browser; and the platform the program runs on.
/// </summary>
public static class Application
{
    static AppState State => EngineContext.Current.App;

    /// <summary>The persistent data folder: the host may name one, else local app data + "Formicary".</summary>
    public static string PersistentDataPath
    {
        get => State.PersistentDataPath;
        set => State.PersistentDataPath = value;
    }

    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>The system's UI culture name, for example "zh-CN" or "en-US"; a host may override it.</summary>
    public static string SystemLanguage
    {
        get => State.SystemLanguage;
        set => State.SystemLanguage = value;
    }

    /// <summary>Overrides the reachability probe (tests, offline play).</summary>
    public static bool? InternetReachableOverride
    {
        get => State.InternetReachableOverride;
        set => State.InternetReachableOverride = value;
    }

    public static bool InternetReachable =>
        InternetReachableOverride ?? SafeNetworkAvailable();

    /// <summary>True once <see cref="Quit"/> was asked for; the host ends the loop at the end of the frame.</summary>
    public static bool QuitRequested => State.QuitRequested;

    /// <summary>True while the quit handlers run and after.</summary>
    public static bool IsQuitting => State.IsQuitting;

    /// <summary>Opens an address in the system browser. Only http and https addresses are opened.</summary>
    public static Action<string> OpenUrlHandler
    {
        get => State.OpenUrlHandler;
        set => State.OpenUrlHandler = value;
    }

    /// <summary>Asks the host to quit at the end of the frame (from another thread: <see cref="EngineHost.RequestQuit"/>).</summary>
    public static void Quit() => State.RequestQuit();

    public static void OpenUrl(string url) => OpenUrlHandler(url);

    /// <summary>The user's local application data folder + "Formicary".</summary>
    public static string DefaultDataPath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Formicary");

    static bool SafeNetworkAvailable()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    internal static void DefaultOpenUrl(string url)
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
