using Microsoft.Playwright;

namespace Formicary.Server.Tests.Support;

/// <summary>
/// The system's Chromium, driven by Playwright: no browser can be downloaded here, so Playwright is
/// pointed at Debian's (FORMICARY_CHROMIUM names another).
/// </summary>
public static class Chromium
{
    public const string PathVariable = "FORMICARY_CHROMIUM";
    public const string RequireVariable = "FORMICARY_REQUIRE_BROWSER";

    public static string ExecutablePath => Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } path ? path : "/usr/bin/chromium";

    public static string? Problem => File.Exists(ExecutablePath) ? null : $"no Chromium at {ExecutablePath} (apt-get install chromium, or set {PathVariable})";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static Task<IBrowser> LaunchAsync(IPlaywright playwright)
    {
        var args = new List<string> { "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync" };
        // Chromium will not start its sandbox as root; as any other user it keeps it.
        if (Environment.IsPrivilegedProcess) args.Add("--no-sandbox");
        return playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = ExecutablePath, Headless = true, Args = args });
    }
}

/// <summary>A test that drives Chromium: skipped without one, unless FORMICARY_REQUIRE_BROWSER=1; then it fails.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (!Chromium.Required && Chromium.Problem is { } problem) Skip = problem;
    }
}
