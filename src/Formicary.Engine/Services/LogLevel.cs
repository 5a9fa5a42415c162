/*
 * Separates errors from other lines so sinks can treat them differently.
 */
namespace Formicary.Engine.Services;

public enum LogLevel
{
    Info,
    Error,
}
