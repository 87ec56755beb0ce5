namespace Velocrag.Engine.Core;

/// <summary>One line of the debug log, as tests read it back.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime UtcTime);
