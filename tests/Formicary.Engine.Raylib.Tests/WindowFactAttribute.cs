using Formicary.Engine.Raylib;

namespace Formicary.Engine.Raylib.Tests;

/// <summary>
/// A test that needs a window: skipped where no display exists, unless FORMICARY_REQUIRE_DISPLAY=1,
/// where it runs and fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var required = Environment.GetEnvironmentVariable("FORMICARY_REQUIRE_DISPLAY") == "1";
        if (!required && RaylibWindow.DisplayProblem() is { } problem) Skip = problem;
    }
}
