using Formicary.Desktop;
using Formicary.Engine.Raylib;

namespace Formicary.Desktop.Tests.Window;

/// <summary>Where a window kept from the last start goes on the screens there are now.</summary>
public class WindowPlacementTests
{
    static readonly WindowRect Laptop = new(0, 0, 1366, 768);
    static readonly WindowRect Wide = new(1366, 0, 2560, 1080);

    public static TheoryData<WindowRect, WindowRect[], WindowRect> Cases() => new()
    {
        // On a screen that is still there, the window stays where it was.
        { new WindowRect(100, 80, 540, 960 - 300), new[] { Laptop }, new WindowRect(100, 80, 540, 660) },
        { new WindowRect(1500, 100, 1280, 720), new[] { Laptop, Wide }, new WindowRect(1500, 100, 1280, 720) },
        // Its second screen is gone: centred on the first.
        { new WindowRect(1500, 100, 1280, 720), new[] { Laptop }, new WindowRect(43, 32, 1280, 720) },
        // Half off its screen's edge: pushed back on whole, clear of the top for the title bar.
        { new WindowRect(1200, -40, 540, 700), new[] { Laptop }, new WindowRect(826, 32, 540, 700) },
        // Larger than the screen: the screen's size.
        { new WindowRect(0, 0, 2000, 1400), new[] { Laptop }, new WindowRect(0, 32, 1366, 736) },
        // Smaller than its layout reads at: made up to the smallest portrait or landscape window.
        { new WindowRect(10, 50, 200, 300), new[] { Laptop }, new WindowRect(10, 50, 360, 640) },
        { new WindowRect(10, 50, 500, 200), new[] { Laptop }, new WindowRect(10, 50, 640, 360) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_kept_window_comes_back_whole_on_a_screen_that_exists_now(WindowRect kept, WindowRect[] monitors, WindowRect expected)
    {
        Assert.Equal(expected, WindowPlacement.Clamp(kept, monitors));
    }
}
