/*
 * Runs one measurement from start to end in a throwaway data folder: build and install the
 * content, pick the stage with the most food pieces, set up a save and the world, fill the crowd,
 * let it play, then time single frames. The content must be installed before the stage templates
 * can be read, and the save must name the chapter before the world is built. Allocation is counted
 * on the calling thread only, around the measured loop. The folder is deleted whether the run
 * succeeds or throws.
 */
using System.Diagnostics;
using Formicary.Content;
using Formicary.Content.Build;
using Formicary.Content.Tables;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.World;
using Proto;

// Plays the largest shipped stage with a crowd of ants on the headless host and reports, once the
// crowd is spread over the floor, what a frame costs and how many bytes it allocates.
var ants = 200;
var warmSeconds = 60f;
// At 60 frames a second the default 3000 frames cover 50 seconds of play.
var frames = 3000;
var sources = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // Taking the value with ++i moves past it, so the loop does not read it as the next
        // option.
        case "--ants": ants = int.Parse(args[++i]); break;
        case "--warm": warmSeconds = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--sources": sources = true; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

// The process id keeps runs going on side by side out of each other's folder.
var dataDir = Path.Combine(Path.GetTempPath(), "formicary-bench-world-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
try
{
    var host = new EngineHost(new HeadlessPlatform(1f / 60f));
    Application.PersistentDataPath = dataDir;
    FormicaryGame.Install();
    var buildClock = Stopwatch.StartNew();
    var content = ContentBuilder.Build();
    var buildMs = buildClock.Elapsed.TotalMilliseconds;
    var tables = ContentTables.FromSources();
    foreach (var recipe in ContentBuilder.Recipes)
    {
        buildClock.Restart();
        // The bundles exist already; each recipe is written again into a writer that is thrown
        // away, only to time it by itself.
        recipe.Write(new BundleWriter(recipe.Name), tables);
        Console.WriteLine($"bundle {recipe.Name}: {buildClock.Elapsed.TotalMilliseconds:0} ms to write (built once already)");
    }
    content.Install(Path.Combine(dataDir, "Resources", "AssetBundles"), Path.Combine(dataDir, "BuiltinResources"));
    Log.Enabled = false;

    buildClock.Restart();
    var (levelId, pieces) = LargestStage();
    var readMs = buildClock.Elapsed.TotalMilliseconds;
    var (chapter, _) = MapDataCtrl.ChangeLevelId(levelId);
    var save = PlayerData.Instance.userData;
    save.MapSaveData = new MapSaveData { CurMapId = chapter };
    save.MapSaveData.MapDataDic.Add(chapter, new WorldSaveData { Chapter = chapter, SpeedLv = 1, CountLv = 1, PowerLv = 1, LastPlayLevel = levelId });
    PlayerData.Instance.PreLoad();
    var timer = new SceneObject("Timer").AddComponent<SimpleTimer>();
    timer.Init();
    var world = WorldLayout.Build();
    world.Init();

    // The chapter's own ants, then ordinary ants up to the crowd, leaving the nest like the rest.
    var control = world.RoleControl;
    // The chapter's own ants count towards the target, so with 30 present and 200 asked for, up to
    // 170 are added. A null from AddRole ends the filling early, which is why the report prints
    // the actual number.
    while (control.GetCurBaseRoleNum() < ants)
    {
        var ant = control.AddRole(ConstNum.BaseRoleId, RoleType.Player);
        if (ant == null) break;
        world.SetRoleTarget(ant, false);
    }
    host.RunSeconds(warmSeconds);

    var times = new double[frames];
    var clock = new Stopwatch();
    // Garbage left from the build and the warm-up is collected first, so it does not bring on
    // collections that the gen-0 count would charge to the measured frames.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var gcBefore = GC.CollectionCount(0);
    using var sampler = sources ? new AllocationSampler() : null;
    // Read after the times array, the stopwatch and the sampler are made, so creating them is not
    // counted.
    var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < frames; i++)
    {
        clock.Restart();
        host.RunFrame();
        times[i] = clock.Elapsed.TotalMilliseconds;
    }
    var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
    var gcs = GC.CollectionCount(0) - gcBefore;
    // Stops sampling before the report's own strings and lists allocate; the tally is kept for
    // Report.
    sampler?.Dispose();

    var working = 0;
    foreach (var list in control.CurAllRoles.Values)
        foreach (var ant in list)
            if (ant.RoleState == RoleState.Working) working++;
    // Sorting in place lets the percentiles be read by index: with 3000 frames the median is
    // times[1500], the p95 times[2850] and the maximum times[2999].
    Array.Sort(times);
    Console.WriteLine($"stage {levelId}: {pieces} pieces, {world.CurStageCtrl!.PieceList.Count} with shares left; {control.GetCurBaseRoleNum()} ordinary ants, {working} working");
    Console.WriteLine($"content build {buildMs:0} ms (all bundles); reading every stage template {readMs:0} ms");
    Console.WriteLine($"frames {frames} after {warmSeconds} s of play at 60 fps, headless (no drawing)");
    Console.WriteLine($"frame cost: mean {times.Average():0.000} ms, median {times[frames / 2]:0.000} ms, p95 {times[(int)(frames * 0.95)]:0.000} ms, max {times[^1]:0.000} ms");
    Console.WriteLine($"allocated: {bytes / (double)frames:0} bytes per frame ({bytes} in all), {gcs} gen-0 collections");
    sampler?.Report();
    return 0;
}
finally
{
    // A folder that can't be deleted is left behind rather than failing a finished run.
    try { Directory.Delete(dataDir, recursive: true); }
    catch (IOException) { }
}

// Loads every level's stage template and counts the children of the first child of its
// "FoodParent". A missing template, parent or child counts as 0.
static (string LevelId, int Pieces) LargestStage()
{
    // Starting at -1 lets a stage with 0 pieces win when nothing better exists. The strict
    // comparison keeps the first of equals: counts of 0, 40, 40 give the second row.
    var best = ("", -1);
    foreach (var row in LevelConfig.Instance.GetAllRows().Values)
    {
        var template = ABManager.Instance.LoadBundleAssets<SceneObject>(ConstPath.StagePrefabABPath, row.StagePrefab!);
        var food = template?.Transform.Find("FoodParent");
        var count = food != null && food.ChildCount > 0 ? food.GetChild(0).ChildCount : 0;
        if (count > best.Item2) best = (row.LevelId, count);
    }
    return best;
}
