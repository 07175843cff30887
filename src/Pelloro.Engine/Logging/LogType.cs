namespace Pelloro.Engine.Logging;

/// <summary>The kind of one log line.</summary>
public enum LogType
{
    Log,
    Warning,
    Error,
    Exception,
}
