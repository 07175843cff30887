namespace Pelloro.Engine.Logging;

/// <summary>One line of the log as subscribers received it.</summary>
public readonly record struct LogLine(string Text, string Stack, LogType Type);
