/*
 * Checks SimulatorCommandLine.Parse, which returns a parsed line and an error: good arguments must
 * leave the error null, bad ones must leave the line null and explain themselves in the error.
 */
namespace Formicary.Simulator.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The second player's --b-videos none must override just the videos; policy, break, seed and
    /// step carry over from the first. The break 30m:8h becomes 1800 and 28800 seconds.
    /// </summary>
    [Fact]
    public void a_comparison_takes_the_first_players_options_where_the_second_gives_none()
    {
        var (line, error) = SimulatorCommandLine.Parse(new[] { "compare", "--policy", "planner", "--videos", "double,pass", "--break", "30m:8h", "--b-videos", "none", "--seed", "4", "--step", "0.05" });
        Assert.Null(error);
        Assert.Equal("compare", line!.Command);
        Assert.Equal("planner", line.Other!.Policy);
        Assert.False(line.Other.Videos.Any);
        Assert.Equal(2, line.Run.Videos.Offers.Count);
        Assert.Equal(new OfflineBreak(1800, 28800), Assert.Single(line.Other.Breaks));
        Assert.Equal(4, line.Other.Session.Seed);
        Assert.Equal(0.05f, line.Other.Session.Step);
    }

    /// <summary>
    /// Messages are matched by fragment. The seed is whole but exceeds 32 bits, and NaN needs its
    /// own row because every ordered comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData("--policy", "lazy", "idle, greedy or planner")]
    [InlineData("--videos", "double,ads", "--videos knows")]
    [InlineData("--break", "8h", "AT:LENGTH")]
    [InlineData("--break", "1h:0", "above 0")]
    [InlineData("--step", "0.5", "longest frame")]
    [InlineData("--step", "NaN", "above 0")]
    [InlineData("--hours", "-1", "above 0")]
    [InlineData("--seed", "99999999999", "--seed wants a whole number")]
    [InlineData("--chapter", "1.5", "of 1 or more")]
    [InlineData("--ants", "0", "of 1 or more")]
    [InlineData("--frobnicate", "1", "unknown option")]
    public void a_bad_option_is_a_message(string option, string value, string message)
    {
        var (line, error) = SimulatorCommandLine.Parse(new[] { option, value });
        Assert.Null(line);
        Assert.Contains(message, error);
    }
}
