using System.Runtime.InteropServices;

namespace Formicary.Engine.Raylib.Tests;

/// <summary>
/// A test of the sound card through ALSA. Skipped where the ALSA library is not installed, unless
/// FORMICARY_REQUIRE_ALSA=1 says it must be (CI installs it); then it runs and fails.
/// </summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        var required = Environment.GetEnvironmentVariable("FORMICARY_REQUIRE_ALSA") == "1";
        if (!required && !Installed) Skip = "the ALSA library (libasound.so.2) is not installed";
    }

    public static bool Installed => OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out _);
}
