/*
 * Tests the static Log: how lines reach the sinks added to it, and how each host keeps a log of
 * its own. A test makes an EngineFixture first, because Log works on the current host, and
 * announces the errors it will provoke with ExpectError. Lines then go to a recording sink, a file
 * sink or the fixture's own lists, which the test compares.
 */
using Formicary.Engine.Services;

namespace Formicary.Engine.Tests.Services;

public class LogTests
{
    sealed class Lines : ILogSink
    {
        public readonly List<string> Got = new();

        public void Write(LogLevel level, string line) => Got.Add(level + " " + line);
    }

    [Fact]
    public void a_sink_hears_every_line_until_its_handle_is_disposed()
    {
        using var e = new EngineFixture();
        e.ExpectError("two");
        var sink = new Lines();

        var handle = Log.AddSink(sink);
        Log.Info("one");
        Log.Error("two");
        handle.Dispose();
        // A second Dispose of the same handle must do nothing.
        handle.Dispose();
        Log.Info("three");

        Assert.Equal(new[] { "Info one", "Error two" }, sink.Got);
    }

    [Fact]
    public void a_line_after_the_file_sink_was_disposed_is_dropped_and_never_throws()
    {
        using var e = new EngineFixture();
        e.ExpectError("after the end");
        // The folder does not exist yet; the sink has to make it for the read below to succeed.
        var path = Path.Combine(Path.GetTempPath(), "formicary-log-" + Guid.NewGuid().ToString("N"), "formicary.log");
        var file = new FileLogSink(path);
        using var handle = Log.AddSink(file);

        Log.Info("before the end");
        // Only the file is closed here. Its handle stays open, so Log still passes the next line
        // to a disposed sink.
        file.Dispose();
        Log.Error("after the end");
        file.Dispose();

        var text = File.ReadAllText(path);
        Assert.Contains("I before the end", text);
        Assert.DoesNotContain("after the end", text);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void an_exception_is_one_error_line_with_its_place_kind_message_and_stack()
    {
        using var e = new EngineFixture();
        e.ExpectError("Loading the stage");
        Exception caught;
        // It is really thrown because an exception that is only constructed has no stack trace,
        // and the last check looks for this method's name in it.
        try { throw new InvalidDataException("torn bundle"); }
        catch (Exception x) { caught = x; }

        Log.Exception("Loading the stage", caught);

        var line = Assert.Single(e.Errors);
        Assert.StartsWith("Loading the stage: InvalidDataException: torn bundle\n", line);
        Assert.Contains(nameof(an_exception_is_one_error_line_with_its_place_kind_message_and_stack), line);
    }

    [Fact]
    public void each_host_has_its_own_log_its_switch_and_its_sinks()
    {
        using var first = new EngineFixture();
        var firstSink = new Lines();
        using var firstHandle = Log.AddSink(firstSink);
        // The newer fixture's host becomes the current one, so the calls below reach second until
        // first's host is entered.
        using var second = new EngineFixture();
        var secondSink = new Lines();
        using var secondHandle = Log.AddSink(secondSink);

        Log.Enabled = false;
        Log.Info("second, silenced");
        using (first.Host.Enter())
        {
            // Silencing second must leave first's switch on.
            Assert.True(Log.Enabled);
            Log.Info("first");
        }
        Log.Enabled = true;
        // Work finishing on another thread logs through the logger it captured on its host's thread.
        var captured = Log.Current;
        var worker = new Thread(() => captured.Info("second, from a worker"));
        worker.Start();
        // Waits for the worker's line to arrive before the lists are compared.
        worker.Join();

        Assert.Equal(new[] { "Info first" }, firstSink.Got);
        Assert.Equal(new[] { "Info second, from a worker" }, secondSink.Got);
        Assert.Equal(new[] { "first" }, first.Lines.Select(l => l.Line));
        Assert.Equal(new[] { "second, from a worker" }, second.Lines.Select(l => l.Line));
    }
}
