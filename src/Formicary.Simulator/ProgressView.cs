using Spectre.Console;

namespace Formicary.Simulator;

/// <summary>A progress bar over a long run in a terminal; nothing at all when the output goes to a file or a pipe.</summary>
public static class ProgressView
{
    public static T Show<T>(string title, double total, Func<Action<double>, T> work)
    {
        if (Console.IsOutputRedirected || Console.IsErrorRedirected) return work(_ => { });
        var result = default(T)!;
        AnsiConsole.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask(Markup.Escape(title), maxValue: total);
                result = work(played => task.Value = Math.Min(played, total));
                task.Value = total;
            });
        return result;
    }
}
