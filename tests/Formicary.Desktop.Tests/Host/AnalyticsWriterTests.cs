using System.Text.Json;
using Formicary.Desktop;
using Formicary.Desktop.Host;

namespace Formicary.Desktop.Tests.Host;

public class AnalyticsWriterTests
{
    sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>A file path that cannot be written until <c>blocker</c>, a file where its folder should be, is deleted.</summary>
    static (string Path, string Blocker) Blocked(HostFixture f)
    {
        var blocker = Path.Combine(f.DataDir, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        return (Path.Combine(blocker, "analytics.jsonl"), blocker);
    }

    static readonly DateTimeOffset At = new(2026, 12, 22, 21, 5, 9, 250, TimeSpan.FromHours(8));

    [Fact]
    public void each_event_is_one_json_line_with_its_time_id_and_label_in_order()
    {
        using var f = new HostFixture();
        var path = Path.Combine(f.DataDir, "events", "a.jsonl");
        var events = new[]
        {
            ("Thestoreentrance", "首页-点击-商店入口"),
            ("quote\"and\\slash", "two\nlines"),
            ("Complete1_1", ""),
        };

        using (var writer = new AnalyticsWriter(path, new FixedTime(At)))
            foreach (var (id, label) in events) writer.Write(id, label);

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        for (var i = 0; i < 3; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var root = doc.RootElement;
            Assert.Equal("2026-12-22T13:05:09.250Z", root.GetProperty("time").GetString());
            Assert.Equal(events[i].Item1, root.GetProperty("event").GetString());
            Assert.Equal(events[i].Item2, root.GetProperty("label").GetString());
        }
        Assert.Contains("首页-点击-商店入口", lines[0]);
    }

    [Fact]
    public void a_file_that_cannot_be_written_is_reported_once_and_its_events_follow_when_it_can()
    {
        using var f = new HostFixture();
        f.ExpectError("Analytics not written to");
        var (path, blocker) = Blocked(f);

        using (var writer = new AnalyticsWriter(path))
        {
            writer.Write("first", "1");
            HostRuns.WaitFor(() => f.Errors.Count > 0, 5);
            writer.Write("second", "2");
            Thread.Sleep(100);
            Assert.Single(f.Errors);

            File.Delete(blocker);
            writer.Write("third", "3");
        }

        var ids = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(new[] { "first", "second", "third" }, ids);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void lines_held_back_by_a_failing_disk_are_written_when_it_recovers_though_no_event_follows()
    {
        using var f = new HostFixture();
        f.ExpectError("Analytics not written to");
        var (path, blocker) = Blocked(f);

        using var writer = new AnalyticsWriter(path, retryDelay: TimeSpan.FromMilliseconds(20));
        writer.Write("first", "1");
        writer.Write("second", "2");
        HostRuns.WaitFor(() => f.Errors.Count > 0, 5);
        File.Delete(blocker);

        HostRuns.WaitFor(() => File.Exists(path) && File.ReadAllLines(path).Length == 2, 5);
        Assert.Single(f.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task closing_flushes_the_queued_lines_waiting_a_while_for_the_disk_and_names_what_it_gives_up(bool diskRecovers)
    {
        using var f = new HostFixture();
        f.ExpectError("Analytics");
        var (path, blocker) = Blocked(f);
        var writer = new AnalyticsWriter(path, retryDelay: TimeSpan.FromMinutes(1), closeDeadline: TimeSpan.FromSeconds(1.5));
        writer.Write("first", "1");
        HostRuns.WaitFor(() => f.Errors.Count > 0, 5);
        writer.Write("second", "2");
        writer.Write("third", "3");

        var recovery = diskRecovers ? Task.Delay(300).ContinueWith(_ => File.Delete(blocker)) : Task.CompletedTask;
        writer.Dispose();
        await recovery;

        if (diskRecovers)
        {
            Assert.Equal(3, File.ReadAllLines(path).Length);
            Assert.Single(f.Errors);
        }
        else
        {
            Assert.False(File.Exists(path));
            Assert.Equal($"Analytics: 3 events could not be written to {path} before the game closed", f.Errors[^1]);
        }
    }
}
