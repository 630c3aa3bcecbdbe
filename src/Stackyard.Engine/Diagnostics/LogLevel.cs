/*
 * Grades a log line's severity, rising from Info to Error.
 */
namespace Stackyard.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
