using Formicary.Engine.Raylib;

namespace Formicary.Testing;

/// <summary>
/// A test that opens a window. Skipped where there is no display, unless FORMICARY_REQUIRE_DISPLAY=1
/// says one must exist; then it runs and fails. Its class joins the <see cref="WindowCollection"/>:
/// the window is one per process.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var required = Environment.GetEnvironmentVariable("FORMICARY_REQUIRE_DISPLAY") == "1";
        if (!required && RaylibWindow.DisplayProblem() is { } problem) Skip = problem;
    }
}
