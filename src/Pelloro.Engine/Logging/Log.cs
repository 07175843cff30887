using System.Text.RegularExpressions;

namespace Pelloro.Engine.Logging;

/// <summary>
/// The game's log. Every line goes to the subscribers of <see cref="MessageReceived"/> with its colour markup
/// intact, to a bounded list of recent lines, and to the console without the markup.
/// Safe to call from any thread; subscribers run on the calling thread.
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

    private static void Write(string text, string stack, LogType type)
    {
        lock (Gate)
        {
            if (Recent.Count >= MaxLines)
                Recent.RemoveRange(0, MaxLines / 2);
            Recent.Add(new LogLine(text, stack, type));
        }

        if (WriteToConsole)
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
