using Formicary.Engine.Hosting;
using Formicary.Engine.Raylib;
using Formicary.Engine.Raylib.Audio;
using Formicary.Engine.Raylib.Ui;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Formicary.Game.Scenes;

namespace Formicary.Desktop;

/// <summary>Plays the game in a desktop window; with --frames, runs that many frames and can save the last.</summary>
public static class WindowRun
{
    const string Title = "Formicary";

    public static int Run(CommandLine line, string dataPath)
    {
        // Checked before any native call, so a machine without a display gets a sentence, not a crash.
        var problem = RaylibWindow.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine("formicary: " + problem);
            return 1;
        }
        // A counted run plays at a fixed step, so its picture is the same on a fast or a slow machine.
        using var host = new EngineHost(new RaylibPlatform { FixedFrameTime = line.Frames != null ? 1f / 60f : null });
        using var setup = GameSetup.StartLog(line, dataPath);
        // Opening the window keeps this thread waiting on the display and the GL set-up for most of the
        // start: the game is set up and the fonts are found and read meanwhile, on threads of their own,
        // inside the host so their lines go to the game's log. The game's server waits for the first
        // frame (the start-up's screens need it only once the content update runs).
        var preparing = Task.Run(() =>
        {
            using var scope = host.Enter();
            setup.PrepareGame(host, line, beginServer: false);
        });
        var fonts = Task.Run(() =>
        {
            using var scope = host.Enter();
            var chain = FontChain.Create(line.FontFile);
            chain.WarmUp();
            return chain;
        });
        // The first scene's build and frame otherwise stop for the compiler at each engine, interface and
        // drawing method they meet: compiled here, on a thread that would be idle, they are ready in time.
        _ = Task.Run(() =>
        {
            CodeWarmUp.Prepare(typeof(EngineHost).Assembly, "Formicary.Engine.Core", "Formicary.Engine.UI", "Formicary.Engine.Text");
            CodeWarmUp.Prepare(typeof(RaylibRenderer).Assembly, "Formicary.Engine.Raylib");
            CodeWarmUp.Prepare(typeof(GameScenes).Assembly, "Formicary.Game.Scenes");
        });
        // Opened inside the host, so what the window has to say goes to the game's log.
        problem = RaylibWindow.Open(line.Width, line.Height, line.WindowSizeGiven, Title);
        try
        {
            // Nothing here uses the host before its set-up is done, nor is the set-up taken down before.
            preparing.GetAwaiter().GetResult();
            if (problem != null)
            {
                Console.Error.WriteLine("formicary: " + problem);
                return 1;
            }
            // A size asked for on the command line wins over the one kept from last time.
            if (!line.WindowSizeGiven) Restore(host);
            // The host closes the sound device when it goes.
            host.Audio = RaylibAudioDevice.Open();
            // Inside the window's lifetime: the renderer frees its GPU buffers before the window goes.
            using var renderer = new RaylibRenderer(WorldLayout.Rendering);
            host.Renderer = renderer;
            using var ui = new UiDrawer(fonts.GetAwaiter().GetResult());
            renderer.OverlayPasses.Add(ui.Draw);
            host.InputHandler = new EventSystem();
            setup.LoadScene(line.Scene);
            var shotError = WindowLoop.Run(host, renderer, line.Frames, line.Frames != null ? line.Screenshot : null, setup.BeginServer);
            host.Quit();
            Keep(host);
            if (line.Screenshot != null && line.Frames == null)
                Console.Error.WriteLine("formicary: --screenshot is only taken with --frames N");
            if (shotError != null)
            {
                Console.Error.WriteLine("formicary: " + shotError);
                return 1;
            }
            return 0;
        }
        finally
        {
            RaylibWindow.Close();
        }
    }

    static void Restore(EngineHost host)
    {
        if (WindowPlacement.Load() is not { } kept) return;
        RaylibWindow.Place(WindowPlacement.Clamp(kept.Window, RaylibWindow.Monitors()));
        if (kept.FullScreen) host.Platform.FullScreen = true;
    }

    // The place it had as a window, also when it ends in full screen, so leaving full screen next time goes back there.
    static void Keep(EngineHost host)
    {
        using var scope = host.Enter();
        WindowPlacement.Save(RaylibWindow.LastWindowed ?? RaylibWindow.Bounds, host.Platform.FullScreen);
    }
}
