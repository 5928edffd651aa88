/*
 * Turns messages, formatted text, exceptions and failed assertions into entries held in memory,
 * and passes timed debug lines to the running host. The static `Debug` calls look up the current
 * host's `Logger`, or a hostless fallback, and forward to it. There a call passes the enabled and
 * type checks, becomes text with the host's frame number, and goes through `Add`, which stores it,
 * may echo it and then raises `EntryAdded`. Debug lines skip the logger: they go into the host's
 * list, which the host prunes at the end of each frame.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Kinds of log entries. The numbers are fixed: saved logs and filters rely on them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    /// <summary>
    /// The filter treats this value apart from the numeric order: as an entry type it passes any
    /// filter, and as the filter it lets the other types through, `Debug` included.
    /// </summary>
    Exception = 4,
    /// <summary>Chatter for a developer (one line per vibration pulse, say): kept, not written to the console.</summary>
    Debug = 5,
}

[Flags]
public enum LogOption
{
    None = 0,
    NoStacktrace = 1,
}

/// <summary>One recorded log entry.</summary>
public readonly record struct LogEntry(LogType Type, string Message, EngineObject? Context, int Frame);

/// <summary>A debug line to draw for a while (0 s = this frame only).</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, float Until, bool DepthTest);

/// <summary>Thrown by failed engine assertions.</summary>
public class AssertionException : Exception
{
    public AssertionException(string message, string? userMessage = null)
        : base(userMessage == null ? message : message + "\n" + userMessage)
    {
        UserMessage = userMessage;
    }

    public string? UserMessage { get; }
}

public interface ILogger
{
    bool LogEnabled { get; set; }
    LogType FilterLogType { get; set; }
    void Log(LogType type, object? message, EngineObject? context = null);
    void LogFormat(LogType type, LogOption options, EngineObject? context, string format, params object?[] args);
    void LogException(Exception exception, EngineObject? context = null);
    bool IsLogTypeAllowed(LogType type);
}

/// <summary>
/// The host's logger: keeps the entries (tests read them) and echoes them to the console.
/// </summary>
public sealed class Logger : ILogger
{
    /// <summary>
    /// Bounds memory in a long run; see `Add` for how the list is cut.
    /// </summary>
    private const int MaxEntries = 20000;
    private readonly List<LogEntry> _entries = new();
    private readonly GameHost? _host;

    /// <summary>
    /// Only stores the reference: the host makes its logger before its clock, so `host.Time` is
    /// still null here. With a null host, entries carry frame 0.
    /// </summary>
    internal Logger(GameHost? host) { _host = host; }

    public bool LogEnabled { get; set; } = true;
    /// <summary>Entries of this type and more severe ones (smaller numbers) are kept.</summary>
    public LogType FilterLogType { get; set; } = LogType.Exception;
    /// <summary>Write entries to the console as well; tests usually turn this off.</summary>
    public bool EchoToConsole { get; set; } = true;
    /// <summary>Write debug entries to the console too (off: they would drown the rest).</summary>
    public bool EchoDebugToConsole { get; set; }
    /// <summary>
    /// A live view, not a copy: logging while enumerating it breaks the enumeration, and trimming
    /// shifts the indexes.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;
    public event Action<LogEntry>? EntryAdded;

    /// <summary>
    /// With the filter at `Warning` (2), errors, asserts and warnings pass, while `Log` (3) and
    /// `Debug` (5) are dropped; exceptions (4) pass by the first test. `LogEnabled` set to false
    /// overrides everything.
    /// </summary>
    public bool IsLogTypeAllowed(LogType type) =>
        LogEnabled && (type == LogType.Exception || FilterLogType == LogType.Exception || type <= FilterLogType);

    public void Log(LogType type, object? message, EngineObject? context = null)
    {
        if (!IsLogTypeAllowed(type)) return;
        Add(new LogEntry(type, Describe(message), context, _host?.Time.FrameCount ?? 0));
    }

    public void LogFormat(LogType type, LogOption options, EngineObject? context, string format, params object?[] args)
    {
        if (!IsLogTypeAllowed(type)) return;
        string text;
        // A format string that doesn't fit its arguments, such as "{1}" with one argument, is
        // logged unformatted, so the mistake doesn't throw into the caller.
        try { text = string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { text = format; }
        Add(new LogEntry(type, text, context, _host?.Time.FrameCount ?? 0));
    }

    public void LogException(Exception exception, EngineObject? context = null)
    {
        // Checks only the switch, since exceptions pass any filter. The stack trace is empty for
        // an exception that was never thrown.
        if (!LogEnabled) return;
        Add(new LogEntry(LogType.Exception, exception.GetType().Name + ": " + exception.Message + "\n" + exception.StackTrace, context,
            _host?.Time.FrameCount ?? 0));
    }

    public void Clear() => _entries.Clear();

    /// <summary>Entries of a type, for tests.</summary>
    public IEnumerable<LogEntry> OfType(LogType type) => _entries.Where(e => e.Type == type);

    /// <summary>
    /// Numbers and other formattable values use the invariant culture, so 1.5 reads "1.5" on a
    /// machine with a comma as decimal sign.
    /// </summary>
    private static string Describe(object? message) => message switch
    {
        null => "Null",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };

    private void Add(LogEntry e)
    {
        // Drops the oldest half at once, so the cost of shifting the list is paid once per 10000
        // entries rather than on each one. The 20001st entry leaves 10001 in the list.
        if (_entries.Count >= MaxEntries) _entries.RemoveRange(0, MaxEntries / 2);
        _entries.Add(e);
        if (EchoToConsole && (e.Type != LogType.Debug || EchoDebugToConsole))
        {
            string ctx = e.Context is { } c ? " [" + SafeName(c) + "]" : "";
            var w = e.Type is LogType.Error or LogType.Exception or LogType.Assert ? Console.Error : Console.Out;
            w.WriteLine($"[{e.Type}]{ctx} {e.Message}");
        }
        // Raised after storing, so a handler finds the entry in `Entries`. An exception from a
        // handler reaches the code that logged.
        EntryAdded?.Invoke(e);
    }

    private static string SafeName(EngineObject o)
    {
        // `Name` may throw, and a log call shouldn't fail because of its context object; "?" is
        // printed instead.
        try { return o.Name; } catch { return "?"; }
    }
}

/// <summary>Logging, assertions and debug lines of the current host.</summary>
public static class Debug
{
    public static ILogger Logger => CurrentLogger;
    /// <summary>
    /// Looked up on each call, so output follows the calling flow's host. A logger kept from
    /// `Debug.Logger` stays with the host it came from.
    /// </summary>
    private static Logger CurrentLogger => GameHost.Current?.Log ?? Fallback;
    private static readonly Logger Fallback = new(null);

    public static void Log(object? message) => CurrentLogger.Log(LogType.Log, message);
    public static void Log(object? message, EngineObject? context) => CurrentLogger.Log(LogType.Log, message, context);
    public static void LogDebug(object? message) => CurrentLogger.Log(LogType.Debug, message);
    public static void LogWarning(object? message) => CurrentLogger.Log(LogType.Warning, message);
    public static void LogWarning(object? message, EngineObject? context) => CurrentLogger.Log(LogType.Warning, message, context);
    public static void LogError(object? message) => CurrentLogger.Log(LogType.Error, message);
    public static void LogError(object? message, EngineObject? context) => CurrentLogger.Log(LogType.Error, message, context);
    public static void LogAssertion(object? message) => CurrentLogger.Log(LogType.Assert, message);
    public static void LogAssertion(object? message, EngineObject? context) => CurrentLogger.Log(LogType.Assert, message, context);
    public static void LogException(Exception e) => CurrentLogger.LogException(e);
    public static void LogException(Exception e, EngineObject? context) => CurrentLogger.LogException(e, context);
    public static void LogFormat(string format, params object?[] args) => CurrentLogger.LogFormat(LogType.Log, LogOption.None, null, format, args);
    public static void LogFormat(LogType type, LogOption options, EngineObject? context, string format, params object?[] args) =>
        CurrentLogger.LogFormat(type, options, context, format, args);

    /// <summary>
    /// A failed assertion is only logged; execution continues after it.
    /// </summary>
    public static void Assert(bool condition) { if (!condition) CurrentLogger.Log(LogType.Assert, "Assertion failed"); }
    public static void Assert(bool condition, EngineObject? context) { if (!condition) CurrentLogger.Log(LogType.Assert, "Assertion failed", context); }
    public static void Assert(bool condition, object? message) { if (!condition) CurrentLogger.Log(LogType.Assert, message); }
    public static void Assert(bool condition, object? message, EngineObject? context) { if (!condition) CurrentLogger.Log(LogType.Assert, message, context); }

    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.White, 0f, true);
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
    {
        var host = GameHost.Current;
        // Without a host the line is dropped. Negative durations count as 0. At unscaled time 2.0
        // a duration of 0.5 gives an end of 2.5, and the line goes at the end of the first frame
        // whose time has reached that.
        host?.AddDebugLine(new DebugLine(start, end, color, host.Time.UnscaledTime + Math.Max(0f, duration), depthTest));
    }

    public static void DrawRay(Vector3 start, Vector3 dir) => DrawLine(start, start + dir, Color.White, 0f, true);
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f, bool depthTest = true) =>
        DrawLine(start, start + dir, color, duration, depthTest);
}
