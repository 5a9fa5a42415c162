/*
 * Tests how AnalyticsWriter turns events into lines of JSON and what becomes of them when the disk
 * fails. Write only queues an event, so a test either polls the file or disposes the writer, which
 * flushes the queue, before it reads. Two kinds of failure are staged: Blocked makes the path
 * impossible to open until a file is deleted, and FillingDisk runs out of room in the middle of a
 * write. In both, events must be kept in order and the failure reported once.
 */
using System.Text.Json;
using Formicary.Desktop;
using Formicary.Desktop.Host;

namespace Formicary.Desktop.Tests.Host;

public class AnalyticsWriterTests
{
    /// <summary>
    /// A clock that stands still, so the time written to the file is known in advance.
    /// </summary>
    sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>A file path that cannot be written until <c>blocker</c>, a file where its folder should be, is deleted.</summary>
    static (string Path, string Blocker) Blocked(HostFixture f)
    {
        // A plain file in the folder's place makes opening the path fail without any change of
        // permissions, and deleting it ends the failure.
        var blocker = Path.Combine(f.DataDir, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        return (Path.Combine(blocker, "analytics.jsonl"), blocker);
    }

    /// <summary>
    /// Has an offset of eight hours on purpose: 21:05:09.250 here must be written as 13:05:09.250Z.
    /// </summary>
    static readonly DateTimeOffset At = new(2026, 12, 22, 21, 5, 9, 250, TimeSpan.FromHours(8));

    /// <summary>A disk with room for <see cref="Room"/> more bytes (none: no limit); a write beyond it puts out what fits, then fails.</summary>
    sealed class FillingDisk
    {
        public long? Room;

        /// <summary>
        /// Keeps what the file already holds, and the buffer size of 0 sends each write straight to
        /// the file, so a cut line really is there on disk.
        /// </summary>
        public Stream Open(string path) => new File(this, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 0));

        sealed class File(FillingDisk disk, FileStream inner) : Stream
        {
            /// <summary>
            /// The one place where room is counted; the other Write overloads of Stream end up here
            /// by default. Room belongs to the disk, so opening the file again does not renew it.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count)
            {
                if (disk.Room is not { } room || count <= room)
                {
                    inner.Write(buffer, offset, count);
                    if (disk.Room != null) disk.Room -= count;
                    return;
                }
                // With 50 bytes of room, a write of 70 puts out the first 50, sets Room to 0 and
                // throws. The cast cannot overflow, as room is below count here.
                inner.Write(buffer, offset, (int)room);
                disk.Room = 0;
                throw new IOException("No space left on device");
            }

            public override bool CanRead => true;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            /// <summary>
            /// Shortening the file gives no room back; that happens when the test sets Room.
            /// </summary>
            public override void SetLength(long value) => inner.SetLength(value);
            protected override void Dispose(bool disposing)
            {
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    /// <summary>
    /// Parsing throws on a broken line, so this checks that the lines are whole as well as naming
    /// their events.
    /// </summary>
    static string[] Events(string path) =>
        System.IO.File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray();

    [Fact]
    public void each_event_is_one_json_line_with_its_time_id_and_label_in_order()
    {
        using var f = new HostFixture();
        var path = Path.Combine(f.DataDir, "events", "a.jsonl");
        // Quotes, a backslash and a line break must be escaped: a raw line break would split the
        // second event and spoil the count of 3 lines. The last label is empty and must still be
        // written.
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
        // Looks at the raw line because the parser would decode escaped characters and hide the
        // difference.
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
            // Gives a second report time to appear after the second event; there must still be
            // just one.
            Thread.Sleep(100);
            Assert.Single(f.Errors);

            File.Delete(blocker);
            // The file can be opened again by now, and leaving the using block flushes all three
            // events, the two held back first.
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

        // The writer is still open and gets no further event, so neither its closing nor a new
        // Write can bring the lines out: the retry after 20 ms must do it.
        HostRuns.WaitFor(() => File.Exists(path) && File.ReadAllLines(path).Length == 2, 5);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void a_disk_that_fills_up_in_the_middle_of_a_line_leaves_each_event_once_and_whole_when_it_has_room_again()
    {
        using var f = new HostFixture();
        f.ExpectError("Analytics not written to");
        var path = Path.Combine(f.DataDir, "analytics.jsonl");
        // Enough for the first line but not for all three, so a later one is cut off part way.
        var disk = new FillingDisk { Room = 120 };

        using (var writer = new AnalyticsWriter(path, retryDelay: TimeSpan.FromMilliseconds(20), open: disk.Open))
        {
            writer.Write("first", "1");
            // Waits until the first line is on disk, so that the failure hits a file that already
            // holds a good one.
            HostRuns.WaitFor(() => System.IO.File.Exists(path) && new FileInfo(path).Length > 0, 5);
            writer.Write("second", "2");
            writer.Write("third", "3");
            HostRuns.WaitFor(() => f.Errors.Count > 0, 5);
            disk.Room = null;
            // Three lines that each end in a line break split into four pieces, the last one
            // empty.
            HostRuns.WaitFor(() => System.IO.File.ReadAllText(path).Split('\n').Length == 4, 5);
        }

        Assert.Equal(new[] { "first", "second", "third" }, Events(path));
        Assert.Single(f.Errors);
    }

    [Fact]
    public void events_after_a_line_a_killed_run_left_unfinished_start_on_a_line_of_their_own()
    {
        using var f = new HostFixture();
        var path = Path.Combine(f.DataDir, "analytics.jsonl");
        var whole = AnalyticsWriter.Format(At, "before", "0");
        // One whole line, then the first 20 characters of another with no line break, as a run
        // stopped while writing leaves it.
        System.IO.File.WriteAllText(path, whole + "\n" + whole[..20]);

        using (var writer = new AnalyticsWriter(path))
        {
            writer.Write("after", "1");
            writer.Write("later", "2");
        }

        var lines = System.IO.File.ReadAllLines(path);
        // The unfinished line stays as it was; the new events must not be joined to it.
        Assert.Equal(new[] { whole, whole[..20] }, lines[..2]);
        Assert.Equal(new[] { "after", "later" }, lines[2..].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task closing_flushes_the_queued_lines_waiting_a_while_for_the_disk_and_names_what_it_gives_up(bool diskRecovers)
    {
        using var f = new HostFixture();
        f.ExpectError("Analytics");
        var (path, blocker) = Blocked(f);
        // The next regular retry is a minute away, far beyond the 1.5 seconds allowed for closing,
        // so Dispose itself has to try again while it waits.
        var writer = new AnalyticsWriter(path, retryDelay: TimeSpan.FromMinutes(1), closeDeadline: TimeSpan.FromSeconds(1.5));
        writer.Write("first", "1");
        HostRuns.WaitFor(() => f.Errors.Count > 0, 5);
        writer.Write("second", "2");
        writer.Write("third", "3");

        // The disk comes back after 300 ms, while Dispose is still waiting on this thread.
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
            // The count takes in the first event, whose write had already failed, as well as the
            // two queued after it.
            Assert.Equal($"Analytics: 3 events could not be written to {path} before the game closed", f.Errors[^1]);
        }
    }
}
