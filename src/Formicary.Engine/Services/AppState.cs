using System.Globalization;

namespace Formicary.Engine.Services;

/// <summary>One host's application settings and quit state; read through <see cref="Application"/>.</summary>
internal sealed class AppState
{
    string? persistentDataPath;

    // Volatile: a quit may be asked for from another thread (a signal handler).
    volatile bool quitRequested;

    public string PersistentDataPath
    {
        get => persistentDataPath ??= Application.DefaultDataPath();
        set => persistentDataPath = Path.GetFullPath(value);
    }

    public string SystemLanguage = CultureInfo.CurrentUICulture.Name;

    public bool? InternetReachableOverride;

    public bool QuitRequested => quitRequested;

    public bool IsQuitting;

    public SafeInsets SafeInsets = SafeInsets.None;

    public Action<string> OpenUrlHandler = Application.DefaultOpenUrl;

    public void RequestQuit() => quitRequested = true;
}
