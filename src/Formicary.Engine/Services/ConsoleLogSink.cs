/*
 * Sends errors, prefixed, to standard error and other lines to standard output.
 */
namespace Formicary.Engine.Services;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + line);
        else Console.WriteLine(line);
    }
}
