/*
 * Runs the server as a child process with one bad setting per case and checks how it refuses: a
 * single line on standard error, no exception text on either stream, and the expected exit code. A
 * scratch folder holds the valid default paths and the plain file that blocks the folder cases,
 * and is deleted at the end.
 */
using System.Diagnostics;

namespace Formicary.Server.Tests;

/// <summary>The server started the way an operator starts it, with settings it cannot work with.</summary>
public class StandaloneStartTests
{
    // Each case names a folder setting that leads under a plain file, so the folder can never be made.
    public static TheoryData<string, string, int> Refusals => new()
    {
        { "--Server:ContentFolder={file}/content", "the content folder", 1 },
        { "--Server:DataFolder={file}/data", "the database cannot be opened", 1 },
        { "--Server:SendLimit=0", "Server:SendLimit must be at least 1.", 2 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task a_server_that_cannot_start_says_why_in_one_line_and_exits_non_zero(string setting, string reason, int exitCode)
    {
        var scratch = Directory.CreateTempSubdirectory("formicary-start-");
        try
        {
            var file = Path.Combine(scratch.FullName, "a-file");
            await File.WriteAllTextAsync(file, "not a folder");
            var start = new ProcessStartInfo("dotnet")
            {
                WorkingDirectory = scratch.FullName,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The setting under test goes last, because a later argument overrides an earlier one
            // with the same key; before the valid folders it would have no effect.
            foreach (var arg in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "Formicary.Server.dll"), "--urls", "http://127.0.0.1:0",
                "--Server:DataFolder=" + Path.Combine(scratch.FullName, "data"), "--Server:ContentFolder=" + Path.Combine(scratch.FullName, "content"),
                setting.Replace("{file}", file),
            }) start.ArgumentList.Add(arg);

            using var process = Process.Start(start)!;
            // Both streams are read from the start, since a child that fills an unread pipe blocks
            // and never exits.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            // A server that accepts the setting runs on without end, so running out of time is how
            // that failure shows.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try
            {
                await process.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill();
                // Fail throws, so the checks below see only a process that exited by itself.
                Assert.Fail("the server started instead of refusing " + setting);
            }

            // Trimming removes a carriage return, and blank lines do not count towards the single
            // line allowed.
            var lines = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var line = Assert.Single(lines);
            Assert.StartsWith("formicary-server: ", line);
            Assert.Contains(reason, line);
            Assert.DoesNotContain("Exception", (await output) + line);
            // The cases expect 1 for a folder that cannot be used and 2 for a value out of range.
            Assert.Equal(exitCode, process.ExitCode);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }
}
