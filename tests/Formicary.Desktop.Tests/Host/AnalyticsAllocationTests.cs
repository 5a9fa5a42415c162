/*
 * Checks that AnalyticsWriter.Write allocates nothing on the calling thread, while the line still
 * reaches the file.
 */
using Formicary.Desktop.Host;

namespace Formicary.Desktop.Tests.Host;

[Collection(AloneCollection.Name)]
public class AnalyticsAllocationTests
{
    [Fact]
    public void an_event_is_queued_without_allocating_on_the_game_thread_and_its_line_is_written()
    {
        using var f = new HostFixture();
        var path = Path.Combine(f.DataDir, "analytics.jsonl");
        const int Events = 40;
        var allocations = new Allocations();
        using (var writer = new AnalyticsWriter(path))
        {
            for (var i = 0; i < Events; i++)
            {
                // The first few make the writer's code ready; an offer comes seconds apart, so each is
                // written before the next.
                if (i == 3) allocations.Clear();
                // Start and Stop enclose the call of Write alone, so what the polling below
                // allocates does not count.
                allocations.Start();
                writer.Write("Freespeedshow", "首页-展示-免费速度");
                allocations.Stop();
                var written = i + 1;
                HostRuns.WaitFor(() => File.Exists(path) && File.ReadAllLines(path).Length == written, 5);
            }
        }

        // A total of zero says little if many measurements were left out, hence the limit on them.
        Assert.True(allocations.LeftOut < 10);
        Assert.Equal(0L, allocations.Bytes);
        // Searches the raw text, so the label must stand there unescaped.
        Assert.All(File.ReadAllLines(path), line => Assert.Contains("\"event\":\"Freespeedshow\",\"label\":\"首页-展示-免费速度\"", line));
    }
}
