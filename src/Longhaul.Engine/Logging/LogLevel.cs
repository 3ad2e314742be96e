/*
 * Grades a log line; Logger tags anything but Info or Warning as ERROR.
 */
namespace Longhaul.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
