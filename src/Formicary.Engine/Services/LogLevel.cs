namespace Formicary.Engine;

public enum LogLevel
{
    Info,
    Error,
}
