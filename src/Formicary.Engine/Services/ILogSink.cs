/*
 * Receives log lines from Logger, which calls it under its lock.
 */
namespace Formicary.Engine.Services;

public interface ILogSink
{
    void Write(LogLevel level, string line);
}
