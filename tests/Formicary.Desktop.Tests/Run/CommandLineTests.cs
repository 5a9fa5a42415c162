/*
 * Pins down what CommandLine.Parse accepts, refuses and assumes by default. Parse returns a pair:
 * a good command line gives the result and a null error, a bad one a null result and a message.
 * The tests pass the arguments directly, without starting the game.
 */
using Formicary.Desktop;
using Formicary.Engine.Services;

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

    /// <summary>
    /// The upper value is a year of 365 days: 365 * 24 * 3600 = 31536000.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("31536000", 31536000f)]
    public void seconds_take_a_positive_number_up_to_a_year(string value, float seconds)
    {
        var (line, error) = CommandLine.Parse(["--seconds", value]);
        Assert.Null(error);
        Assert.Equal(seconds, line!.Seconds);
    }

    /// <summary>
    /// Covers values that parse as numbers but lie out of range, NaN and infinity, addresses
    /// without an http scheme or with a query, and safe areas with three edges, a negative one or a
    /// word.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0.5")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "-Infinity")]
    [InlineData("--seconds", "1e12")]
    [InlineData("--window", "50x50")]
    [InlineData("--ads", "always")]
    [InlineData("--server", "localhost:5080")]
    [InlineData("--server", "ftp://example.com")]
    [InlineData("--server", "http://example.com/?x=1")]
    [InlineData("--safe-area", "0,60,0")]
    [InlineData("--safe-area", "0,-60,0,0")]
    [InlineData("--safe-area", "0,NaN,0,0")]
    [InlineData("--safe-area", "0,bottom,0,0")]
    public void a_bad_option_gives_a_message_and_no_result(string option, string value)
    {
        var (line, error) = CommandLine.Parse([option, value]);
        Assert.Null(line);
        // The message must name the option, so that the player can tell which one to correct.
        Assert.Contains(option, error);
    }

    [Fact]
    public void every_option_the_parser_takes_is_in_the_usage_text_with_the_defaults_it_uses()
    {
        var options = new[] { "--data-dir", "--headless", "--seconds", "--frames", "--screenshot", "--window", "--font", "--ads", "--scene", "--server", "--help" };
        // The spaces around the name demand an entry of its own in the list; a mention inside
        // another option's text is not enough.
        Assert.All(options, o => Assert.Contains("  " + o + " ", CommandLine.Usage));
        var (line, _) = CommandLine.Parse([]);
        // Read from an empty command line, so changing a default without the usage text fails
        // here.
        Assert.Contains($"(default {line!.Width}x{line.Height})", CommandLine.Usage);
        Assert.Contains($"(default {line.Scene})", CommandLine.Usage);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("https://game.example.com/", "https://game.example.com")]
    [InlineData("http://example.com/formicary/", "http://example.com/formicary")]
    public void a_server_address_is_taken_without_its_trailing_slash(string value, string server)
    {
        var (line, _) = CommandLine.Parse(["--server", value]);
        Assert.Equal(server, line?.Server);
    }

    [Fact]
    public void a_safe_area_takes_the_four_edges_in_pixels_and_is_none_by_default()
    {
        Assert.Equal(SafeInsets.None, CommandLine.Parse([]).Line!.SafeInsets);
        // The space before 68.5 is deliberate: blanks around an edge are allowed, and so are
        // fractions.
        var (line, error) = CommandLine.Parse(["--safe-area", "0, 68.5,0,90"]);
        Assert.Null(error);
        Assert.Equal(new SafeInsets(0f, 68.5f, 0f, 90f), line!.SafeInsets);
    }
}
