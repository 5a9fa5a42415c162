/*
 * Runs the simulator from the command line: it parses the arguments, builds the content from the
 * chosen tables, then checks the pacing, measures speed, compares two runs or plays one. The exit
 * code is 0 for success, 1 for a failed pacing check and 2 for bad arguments or a content or file
 * error. The local functions below the try block do the work of the commands, and Bench reads the
 * parsed line directly.
 */
using Formicary.Content.Build;
using Formicary.Simulator;
using Formicary.Simulator.Pacing;
using Formicary.Simulator.Report;

var (line, error) = SimulatorCommandLine.Parse(args);
if (line == null)
{
    Console.Error.WriteLine("formicary-sim: " + error);
    Console.Error.WriteLine(SimulatorCommandLine.Usage);
    return 2;
}
if (line.Help)
{
    Console.WriteLine(SimulatorCommandLine.Usage);
    return 0;
}

try
{
    var content = SimContent.Build(line.Tables);
    switch (line.Command)
    {
        case "check":
            return Check(content);
        case "bench":
            return Bench();
        case "compare":
            // Without tables of its own, B plays the same content object as A, so the two differ
            // in their run options alone.
            var other = line.OtherTables != null ? SimContent.Build(line.OtherTables) : content;
            var a = Play(content, line.Run, "A");
            var b = Play(other, line.Other!, "B");
            var nameA = Name(line.Run, line.Tables, "a");
            var nameB = Name(line.Other!, line.OtherTables ?? line.Tables, "b");
            // Equal names would send both reports to one folder, where B would overwrite A.
            if (nameA == nameB) nameB += "-b";
            var dirA = ReportWriter.Write(a, Path.Combine(line.Out, nameA), line.Plots);
            var dirB = ReportWriter.Write(b, Path.Combine(line.Out, nameB), line.Plots);
            var summary = SummaryPage.Write(line.Out, (a, nameA, dirA), (b, nameB, dirB));
            Console.WriteLine(ReportWriter.Figures(a, nameA));
            Console.WriteLine(ReportWriter.Figures(b, nameB));
            Console.WriteLine("summary: " + summary);
            return 0;
        // A command not matched above is played as a single run.
        default:
            var run = Play(content, line.Run, "");
            var name = Name(line.Run, line.Tables, "run");
            var dir = ReportWriter.Write(run, Path.Combine(line.Out, name), line.Plots);
            Console.WriteLine(ReportWriter.Figures(run, name));
            Console.WriteLine("written to " + dir);
            return 0;
    }
}
catch (ContentException e)
{
    Console.Error.WriteLine("formicary-sim: " + e.Message);
    return 2;
}
catch (IOException e)
{
    Console.Error.WriteLine("formicary-sim: " + e.Message);
    return 2;
}

RunResult Play(ContentOutput content, RunOptions options, string tag) =>
    ProgressView.Show($"{tag} {options.Label}".Trim(), options.MaxPlayed, progress => Simulation.Run(content, options, progress));

int Check(ContentOutput content)
{
    var report = ProgressView.Show("pacing check", PacingRules.Shipped.MaxPlayed, progress => PacingCheck.Run(content, PacingRules.Shipped, progress));
    Console.WriteLine(report.Describe());
    return report.Passed ? 0 : 1;
}

int Bench()
{
    var result = SpeedBench.Run(line.Tables, line.Run.Session.Step, line.BenchAnts, line.BenchSeconds);
    Console.WriteLine(result);
    return 0;
}

static string Name(RunOptions options, string? tables, string fallback)
{
    var name = options.Label;
    // The trailing separator has to go, or GetFileName would return an empty string:
    // "tables/hard/" adds "-hard".
    if (tables != null) name += "-" + Path.GetFileName(Path.GetFullPath(tables).TrimEnd(Path.DirectorySeparatorChar));
    return name.Length > 0 ? name : fallback;
}
