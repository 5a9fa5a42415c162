using Formicary.Bench.Game;
using Formicary.Engine.Raylib;

// The real game, measured as a player runs it: the game scene on the last stage with the most ants the
// tables give, the HUD and a popup open, drawn in a 540x960 window beside a bare Raylib loop of the
// same boxes and interface rectangles; the same with 200 and 1,000 ants; the whole scene headless with
// 200 and 1,000 ants; and the start to the first frame against a bare Raylib-cs program. Every ratio
// is taken within one run. Options: --frames N (a run), --runs N, --only window|real|crowd|headless|start
// (real: the window's real game alone, crowd: its 200 and 1,000 ants), --shot DIR (a screenshot of each
// window scene), --ready-to-run (the start measured with the game and the bare program both published
// ReadyToRun, as a shipped game would be); --compare BEFORE AFTER OUT [X,Y,W,H,SCALE] puts two screenshots (or the same enlarged
// part of each) side by side with their difference.
var frames = 200;
var runs = 3;
var only = "";
string? shots = null;
var readyToRun = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--runs": runs = int.Parse(args[++i]); break;
        case "--only": only = args[++i]; break;
        case "--shot": shots = args[++i]; break;
        case "--ready-to-run": readyToRun = true; break;
        case "--compare": return Compare.Run(args[i + 1], args[i + 2], args[i + 3], args.Length > i + 4 ? args[i + 4] : null);
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

try
{
    if (only is "" or "window" or "real" or "crowd")
    {
        var problem = RaylibWindow.Open(540, 960, true, "Formicary game bench", uncapped: true);
        if (problem != null)
        {
            Console.Error.WriteLine("bench: " + problem);
            return 1;
        }
        try
        {
            Console.WriteLine("window 540x960, Release build; times are milliseconds a frame");
            if (only != "crowd") WindowBench.Run("real game", null, frames, runs, Shot("real"));
            if (only == "real") return 0;
            WindowBench.Run("stress, 200 ants", 200, frames, runs, Shot("200"));
            WindowBench.Run("stress, 1000 ants", 1000, Math.Max(20, frames / 4), runs, Shot("1000"));
        }
        finally
        {
            RaylibWindow.Close();
        }
    }
    if (only is "" or "headless") HeadlessBench.Report(frames * 5, runs);
    if (only is "" or "start") StartBench.Report(Math.Max(runs, 5), readyToRun);
    return 0;
}
finally
{
    if (BenchGame.DataDir.IsValueCreated)
    {
        try { Directory.Delete(BenchGame.DataDir.Value, recursive: true); }
        catch (IOException) { }
    }
}

string? Shot(string name) => shots == null ? null : Path.Combine(shots, $"game-{name}.png");
