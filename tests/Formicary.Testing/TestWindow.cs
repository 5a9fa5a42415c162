using Formicary.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Formicary.Testing;

/// <summary>
/// The window of a test process, for the tests of a project that open one in turn: a window opened a
/// second time in one process now and then crashes the GL driver on Xvfb. The first test opens it,
/// later ones give it their size and title, and it stays open until the process ends.
/// </summary>
public static class TestWindow
{
    public static void Open(int width, int height, string title)
    {
        if (!RaylibWindow.IsOpen)
        {
            Assert.Null(RaylibWindow.Open(width, height, sizeGiven: true, title));
            return;
        }
        RL.SetWindowTitle(title);
        RL.SetWindowSize(width, height);
        RL.BeginDrawing();
        RL.EndDrawing();
        Assert.Equal((width, height), (RL.GetScreenWidth(), RL.GetScreenHeight()));
    }
}
