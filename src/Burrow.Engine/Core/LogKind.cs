/*
 * Kinds of log entry; ConsoleLogSink writes only Message to standard output.
 */
namespace Burrow.Engine;

public enum LogKind
{
    Message,
    Warning,
    Error,
    Exception,
}
