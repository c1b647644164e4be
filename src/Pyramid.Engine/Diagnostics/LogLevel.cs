/*
 * Severity handed to log sinks; the ring stores only text.
 */
namespace Pyramid.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
