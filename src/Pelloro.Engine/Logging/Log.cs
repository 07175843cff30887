using System.Text.RegularExpressions;

namespace Pelloro.Engine.Logging;

/// <summary>
/// The game's log. Every line goes to the subscribers of <see cref="MessageReceived"/> with its colour markup
/// intact, to a bounded list of recent lines, to the run's <see cref="File"/> when there is one, and to the console
/// without the markup (plain lines only while <see cref="ConsoleShowsInfo"/> is on; notices, warnings and errors
/// always). Safe to call from any thread; subscribers run on the calling thread.
/// </summary>
public static partial class Log
{
    private const int MaxLines = 2000;

    private static readonly object Gate = new();
    private static readonly List<LogLine> Recent = new();

    [ThreadStatic]
    private static bool _inSubscriber;

    /// <summary>Each line with its stack text (empty when none) and type.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Whether lines are echoed to the console (benchmarks switch it off).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Whether plain lines are echoed to the console too, or only notices, warnings and errors.</summary>
    public static bool ConsoleShowsInfo { get; set; } = true;

    /// <summary>The file every line is also written to; none by default.</summary>
    public static LogFile? File { get; set; }

    /// <summary>A snapshot of the most recent lines, oldest first.</summary>
    public static IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (Gate)
                return Recent.ToArray();
        }
    }

    public static void Info(string text) => Write(text, "", LogType.Log);

    /// <summary>A plain line that the person at the console is meant to read even while plain lines stay off it.</summary>
    public static void Notice(string text) => Write(text, "", LogType.Log, notice: true);

    public static void Warning(string text) => Write(text, "", LogType.Warning);

    public static void Error(string text) => Write(text, "", LogType.Error);

    public static void Exception(Exception exception) =>
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogType.Exception);

    /// <summary>Forgets the recent lines.</summary>
    public static void Clear()
    {
        lock (Gate)
            Recent.Clear();
    }

    /// <summary>The text without "&lt;color=…&gt;" and "&lt;/color&gt;" markup.</summary>
    public static string StripMarkup(string text) => text.Contains("color", StringComparison.Ordinal) ? ColorMarkup().Replace(text, "") : text;

    private static void Write(string text, string stack, LogType type, bool notice = false)
    {
        lock (Gate)
        {
            if (Recent.Count >= MaxLines)
                Recent.RemoveRange(0, MaxLines / 2);
            Recent.Add(new LogLine(text, stack, type));
        }

        File?.Write(StripMarkup(text), stack, type);
        if (WriteToConsole && (type != LogType.Log || notice || ConsoleShowsInfo))
        {
            var writer = type == LogType.Log ? Console.Out : Console.Error;
            writer.WriteLine(type == LogType.Log ? StripMarkup(text) : $"{type}: {StripMarkup(text)}");
        }

        // A subscriber that logs must not feed itself forever.
        if (_inSubscriber)
            return;
        var handlers = MessageReceived;
        if (handlers is null)
            return;
        _inSubscriber = true;
        try
        {
            foreach (var handler in Delegate.EnumerateInvocationList(handlers))
            {
                try
                {
                    handler(text, stack, type);
                }
                catch (Exception e)
                {
                    if (WriteToConsole)
                        Console.Error.WriteLine($"Exception: log subscriber failed: {e.Message}");
                }
            }
        }
        finally
        {
            _inSubscriber = false;
        }
    }

    [GeneratedRegex("</?color(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorMarkup();
}
