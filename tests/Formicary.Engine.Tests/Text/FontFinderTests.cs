using Formicary.Engine.Text;

namespace Formicary.Engine.Tests.Text;

public sealed class FontFinderTests
{
    [Fact]
    public async Task a_tool_that_writes_many_warnings_still_gives_its_output()
    {
        // Far more warning text than a pipe holds before the writer has to wait for a reader.
        var run = Task.Run(() => FontFinder.Run("sh", "-c", "head -c 1000000 /dev/zero | tr '\\0' w >&2; echo /fonts/a.ttf"));

        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(first == run, "the tool never finished");
        Assert.Equal(new[] { "/fonts/a.ttf" }, await run);
    }
}
