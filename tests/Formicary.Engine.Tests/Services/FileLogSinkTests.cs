/*
 * Tests FileLogSink on real files: the log of the previous run is kept, and a log stops at its
 * size bound. xUnit makes a new instance for each test, so each has its own folder, which Dispose
 * deletes. The files are read only once their sink has been disposed.
 */
using Formicary.Engine.Services;

namespace Formicary.Engine.Tests.Services;

public sealed class FileLogSinkTests : IDisposable
{
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("formicary-log-");

    string LogPath => Path.Combine(dir.FullName, "formicary.log");

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// One call plays one run of the program: the sink is disposed on return, so the next call
    /// opens the same path anew.
    /// </summary>
    void Run(string line, long maxBytes = FileLogSink.DefaultMaxBytes)
    {
        using var sink = new FileLogSink(LogPath, maxBytes);
        sink.Write(LogLevel.Error, line);
    }

    [Fact]
    public void each_start_keeps_the_previous_runs_log_beside_the_new_one()
    {
        Run("Save file playerData.d is damaged (its checksum does not match)");
        Run("second run");
        Assert.EndsWith("E Save file playerData.d is damaged (its checksum does not match)", File.ReadAllText(Path.Combine(dir.FullName, "formicary.1.log")).TrimEnd());
        Assert.EndsWith("E second run", File.ReadAllText(LogPath).TrimEnd());

        Run("third run");
        Assert.EndsWith("E second run", File.ReadAllText(Path.Combine(dir.FullName, "formicary.1.log")).TrimEnd());
        Assert.Equal(2, dir.GetFiles().Length);
    }

    [Fact]
    public void a_log_stops_growing_at_its_bound_with_a_line_saying_so()
    {
        using (var sink = new FileLogSink(LogPath, maxBytes: 4096))
        {
            for (var i = 0; i < 1000; i++) sink.Write(LogLevel.Info, "line " + i);
        }

        var lines = File.ReadAllLines(LogPath);
        // The thousand lines need over 10,000 bytes, so the bound is surely met; the closing line
        // must fit within it too.
        Assert.InRange(new FileInfo(LogPath).Length, 3500, 4096);
        Assert.EndsWith("E The log reached 4096 bytes; later lines are not written.", lines[^1]);
        Assert.EndsWith("I line 0", lines[0]);
    }
}
