/*
 * Writes the results of one run into a folder and sums them up as text. Write creates the folder,
 * then the two CSV files, the plots if wanted, and the Markdown report last, with the folder's own
 * name as title. Figures serves both the terminal and the report, which embeds it unchanged.
 * Interpolated lines go through I, which formats their numbers in the invariant culture.
 */
using System.Globalization;
using System.Text;

namespace Formicary.Simulator.Report;

/// <summary>Writes a run's files into a folder: the samples' CSV, the level times, the plots and a short report.</summary>
public static class ReportWriter
{
    public const string SamplesFile = "run.csv";
    public const string LevelsFile = "levels.csv";
    public const string ReportFile = "report.md";

    public static string Write(RunResult run, string folder, bool plots)
    {
        Directory.CreateDirectory(folder);
        // Files of the same name are overwritten, but a rerun without plots leaves earlier PNG
        // files in the folder.
        File.WriteAllText(Path.Combine(folder, SamplesFile), CsvOutput.Samples(run.Log));
        File.WriteAllText(Path.Combine(folder, LevelsFile), CsvOutput.Levels(run));
        var name = Path.GetFileName(Path.GetFullPath(folder));
        if (plots) Plots.Write(run, folder, name);
        File.WriteAllText(Path.Combine(folder, ReportFile), Markdown(run, name, plots));
        return folder;
    }

    /// <summary>The figures of a run in a few lines, for the terminal.</summary>
    public static string Figures(RunResult run, string name)
    {
        var text = new StringBuilder();
        text.Append(I($"{name}: {Simulation.Clock(run.Played)} played"));
        if (run.Away > 0) text.Append(I($", {Simulation.Clock(run.Away)} away"));
        text.Append(run.Finished ? ", game finished" : ", game not finished").Append('\n');
        var levels = run.LevelTimes();
        // A run that cleared no level has an empty list, so the line is left out instead of
        // indexing into nothing.
        if (levels.Count > 0) text.Append(I($"  first level {levels[0].Id}: {levels[0].Seconds:0} s\n"));
        foreach (var (chapter, seconds) in run.ChapterTimes()) text.Append(I($"  chapter {chapter}: {seconds / 60.0:0.0} min\n"));
        if (run.WholeGame is { } whole) text.Append(I($"  whole game: {whole / 3600.0:0.00} h\n"));
        text.Append(I($"  {run.Log.Purchases.Count} purchases, {run.Log.Videos.Count} videos, {run.Log.Rewards.Count} rewards taken\n"));
        // Videos are counted by kind and sorted by ordinal name, so the order of watching does not
        // matter: "double 3, pass 1".
        if (run.Log.Videos.Count > 0)
            text.Append("  videos: ").Append(string.Join(", ", run.Log.Videos.GroupBy(v => v.What).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => I($"{g.Key} {g.Count()}")))).Append('\n');
        // No line break at the end, since the terminal and the report each add their own.
        text.Append(I($"  speed: {run.Speed:0} game seconds per real second ({run.Played:0} s in {run.RealSeconds:0.0} s, {run.Options.Session.Step:0.###} s frames)"));
        return text.ToString();
    }

    static string Markdown(RunResult run, string name, bool plots)
    {
        var o = run.Options;
        var text = new StringBuilder();
        text.Append(I($"# {name}\n\n"));
        text.Append(I($"Policy {o.Policy}; videos {o.Videos}; breaks {(o.Breaks.Count == 0 ? "none" : string.Join(", ", o.Breaks))}; seed {o.Session.Seed}; {o.Session.Step:0.###} s frames; a look every {o.Look:0.#} s.\n\n"));
        text.Append("```\n").Append(Figures(run, name)).Append("\n```\n\n");
        text.Append("| chapter | minutes | ants' coins/s | map shows |\n|---|---|---|---|\n");
        // ToDictionary throws on a repeated key, so ChapterIncome must name a chapter once. A
        // chapter missing from it shows 0 in the table.
        var income = run.ChapterIncome().ToDictionary(c => c.Chapter, c => c.PerSecond);
        foreach (var (chapter, seconds) in run.ChapterTimes())
            text.Append(I($"| {chapter} | {seconds / 60.0:0.0} | {income.GetValueOrDefault(chapter):0} | {run.MapBonus.GetValueOrDefault(chapter)} |\n"));
        text.Append("\n| level | seconds |\n|---|---|\n");
        foreach (var (id, _, seconds) in run.LevelTimes()) text.Append(I($"| {id} | {seconds:0} |\n"));
        if (run.Errors.Count > 0)
        {
            text.Append("\nError lines the game logged:\n\n");
            // The 20 most frequent lines are enough here and keep a noisy run from swelling the
            // report.
            foreach (var (line, count) in run.Errors.OrderByDescending(e => e.Value).Take(20)) text.Append(I($"- {count} x {line}\n"));
        }
        if (plots)
        {
            text.Append('\n');
            // The links are bare file names, so the images show as long as the report stays in the
            // folder Plots.Write saved them to.
            foreach (var file in Plots.Files) text.Append("![").Append(file).Append("](").Append(file).Append(")\n\n");
        }
        return text.ToString();
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given; with a string
    /// parameter the numbers would already be formatted in the current culture.
    /// </summary>
    static string I(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
