using Formicary.Engine.Services;
using Xunit.Sdk;

namespace Formicary.Testing;

/// <summary>
/// The lines one host logs while a test runs. Ending the capture fails the test on an error line it
/// did not expect: a test that provokes an error says so first with <see cref="ExpectError"/>.
/// </summary>
public sealed class LogCapture : IDisposable
{
    // The last assertion failure on each thread, so that ending a capture while a test is already
    // failing keeps the test's own message instead of replacing it.
    [ThreadStatic] static Exception? lastAssertionFailure;

    readonly Logger log;
    readonly object gate = new();
    readonly List<(LogLevel Level, string Line)> lines = new();
    readonly List<string> expected = new();
    readonly Exception? failureAtStart;
    bool anyErrorExpected;
    bool ended;

    static LogCapture()
    {
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            if (e.Exception is IAssertionException) lastAssertionFailure = e.Exception;
        };
    }

    public LogCapture(Logger log)
    {
        this.log = log;
        failureAtStart = lastAssertionFailure;
        log.Written += OnWritten;
    }

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (gate) return lines.ToArray();
        }
    }

    public List<string> Errors
    {
        get
        {
            lock (gate) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();
        }
    }

    /// <summary>Error lines that contain <paramref name="fragment"/> are part of what the test checks.</summary>
    public void ExpectError(string fragment)
    {
        lock (gate) expected.Add(fragment);
    }

    /// <summary>Any error line is part of what the test checks (input made to be wrong in many ways).</summary>
    public void ExpectErrors()
    {
        lock (gate) anyErrorExpected = true;
    }

    /// <summary>The error lines no expectation covers.</summary>
    public List<string> Unexpected()
    {
        lock (gate)
        {
            if (anyErrorExpected) return new List<string>();
            return lines.Where(l => l.Level == LogLevel.Error && !expected.Any(l.Line.Contains)).Select(l => l.Line).ToList();
        }
    }

    public void Dispose()
    {
        if (ended) return;
        ended = true;
        log.Written -= OnWritten;
        var unexpected = Unexpected();
        if (unexpected.Count == 0 || !ReferenceEquals(lastAssertionFailure, failureAtStart)) return;
        Assert.Fail("Error lines the test did not expect (a test that provokes one says so with ExpectError):\n  " + string.Join("\n  ", unexpected));
    }

    void OnWritten(LogLevel level, string line)
    {
        lock (gate) lines.Add((level, line));
    }
}
