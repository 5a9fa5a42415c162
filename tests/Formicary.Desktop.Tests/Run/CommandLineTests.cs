using Formicary.Desktop;

namespace Formicary.Desktop.Tests.Run;

public class CommandLineTests
{
    [Theory]
    [InlineData("1", 1)]
    [InlineData("600", 600)]
    public void frames_take_a_whole_count(string value, int frames)
    {
        var (line, error) = CommandLine.Parse(["--frames", value]);
        Assert.Null(error);
        Assert.Equal(frames, line!.Frames);
    }

    [Theory]
    [InlineData("--frames", "0.5")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "0")]
    [InlineData("--window", "50x50")]
    [InlineData("--ads", "always")]
    [InlineData("--server", "http://localhost")]
    public void a_bad_option_gives_a_message_and_no_result(string option, string value)
    {
        var (line, error) = CommandLine.Parse([option, value]);
        Assert.Null(line);
        Assert.Contains(option, error);
    }
}
