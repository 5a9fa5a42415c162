using System.Diagnostics;
using System.Text.Json.Nodes;
using Formicary.Content.Build;
using Formicary.Content.Tables;
using Formicary.Simulator;
using Proto;

var src = ContentTables.FromSources();
var ant = JsonNode.Parse(src.AntConfig.Text)!;
foreach (var row in ant["AntWorldConfig"]!.AsArray().Skip(2)) row!["Count"] = 200;
var tables = ContentTables.FromTexts(n => n == "AntConfig" ? ant.ToJsonString() : src[n].Text);
var content = ContentBuilder.Build(tables, ContentBuilder.Recipes);
foreach (var stepText in args)
{
    var step = float.Parse(stepText, System.Globalization.CultureInfo.InvariantCulture);
    var save = new UserSaveData { BaseData = new PlayerBaseData { PlayerLevel = 1 }, MapSaveData = new MapSaveData { CurMapId = 5 } };
    save.MapSaveData.MapDataDic.Add(5, new WorldSaveData { Chapter = 5, SpeedLv = 1, CountLv = 1, PowerLv = 1, LastPlayLevel = "5-8" });
    using var s = GameSession.Start(content, new SessionSettings { Step = step, StartSave = save });
    s.Run(60);
    if (Environment.GetEnvironmentVariable("NOUI") == "1") Formicary.Engine.Hosting.EngineHost.Current!.InputHandler = null;
    var watch = Stopwatch.StartNew();
    s.Run(600);
    Console.WriteLine($"step {step}: ants {s.World.RoleControl.GetCurBaseRoleNum()} coins {s.Coins} {600 / watch.Elapsed.TotalSeconds:0} sim-s/s");
}
