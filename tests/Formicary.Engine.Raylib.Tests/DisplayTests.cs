using Formicary.Engine.Raylib;

namespace Formicary.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class DisplayTests
{
    [Fact]
    public void without_a_display_opening_gives_a_sentence_not_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var problem = RaylibWindow.Open(540, 960, true, "x");
            Assert.NotNull(problem);
            Assert.Contains("no display", problem);
            Assert.False(RaylibWindow.IsOpen);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", x11);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
