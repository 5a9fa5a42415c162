using Formicary.Fuzz;

namespace Formicary.Fuzz.Tests;

/// <summary>
/// Every input the fuzzers found a fault with (fuzz/regressions/TARGET/) and every seed, run through its
/// target as the fuzzer runs it: each must be answered with the reader's error result, without an
/// exception and in good time.
/// </summary>
public class FuzzRegressionTests
{
    static readonly string Regressions = Path.Combine(RepositoryRoot(), "fuzz", "regressions");

    public static TheoryData<string, string> FoundInputs()
    {
        var data = new TheoryData<string, string>();
        foreach (var dir in Directory.GetDirectories(Regressions).Order(StringComparer.Ordinal))
            foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
                data.Add(Path.GetFileName(dir), Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(FoundInputs))]
    public void an_input_a_fuzzer_found_a_fault_with_is_answered_without_an_exception(string target, string file)
    {
        Assert.True(FuzzTargets.All.ContainsKey(target), $"fuzz/regressions/{target} names no target");
        RunInTime(target, File.ReadAllBytes(Path.Combine(Regressions, target, file)));
    }

    [Fact]
    public void every_target_reads_its_seeds()
    {
        var seeds = Directory.CreateTempSubdirectory("formicary-fuzz-seeds-");
        try
        {
            Seeds.Write(seeds.FullName);
            foreach (var target in FuzzTargets.All.Keys)
            {
                var files = Directory.GetFiles(Path.Combine(seeds.FullName, target));
                Assert.NotEmpty(files);
                foreach (var file in files) RunInTime(target, File.ReadAllBytes(file));
            }
        }
        finally
        {
            seeds.Delete(true);
        }
    }

    // The fuzzer gives each input 5 seconds; a reader that loops for ever fails here instead of hanging the run.
    static void RunInTime(string target, byte[] input)
    {
        var run = Task.Run(() => FuzzTargets.Run(FuzzTargets.All[target], input));
        Assert.True(run.Wait(TimeSpan.FromSeconds(10)), $"{target} did not answer within 10 s");
    }

    static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Formicary.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
