/*
 * Checks that opening a window without a usable X display returns a message and leaves no window
 * open, by pointing the process's own display variables at nothing or at a dead server and putting
 * them back afterwards.
 */
using Formicary.Engine.Raylib;

namespace Formicary.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class DisplayTests
{
    // An unset display, and one that is set but has no X server behind it: Raylib would crash on the second.
    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":4999", "cannot be opened")]
    public void without_a_display_opening_gives_a_sentence_not_a_crash(string? display, string expected)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Cleared in both cases, so a Wayland session on the machine cannot stand in for the
            // missing X display.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var problem = RaylibWindow.Open(540, 960, true, "x");
            Assert.NotNull(problem);
            Assert.Contains(expected, problem);
            Assert.False(RaylibWindow.IsOpen);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", x11);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
