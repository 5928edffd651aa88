/*
 * Routes messages, assertions and debug lines to the engine. Where a caller lacks the symbol, the
 * compiler drops the call together with the evaluation of its arguments, so an argument must not
 * have a side effect the program relies on. The message methods pick a log type and context and
 * end in Write, while the drawing methods go to the engine's Debug class. The private helpers are
 * not conditional, so a call that was compiled in does its work whatever symbols this class was
 * built with. Debug is aliased because System.Diagnostics, needed for Conditional, has a Debug
 * class too.
 */
using System.Diagnostics;
using Debug = Engine.Debug;
using System.Globalization;
using System.Numerics;
using Engine;
using Quellon.Core.Utils;

namespace Quellon.Core;

/// <summary>
/// Logging through the engine's default logger, compiled into a caller only when the caller is built with
/// the QDebug symbol (the assertion family also with the engine's assertion symbol).
/// </summary>
public static class QDebug
{
    const string AssertionFailed = "Assertion failed";

    /// <summary>
    /// Read from the engine on every access rather than cached, so a logger swapped in later is
    /// used from the next message on. It is not conditional and works without the symbol.
    /// </summary>
    public static ILogger defaultLogger => Debug.Logger;

    [Conditional(Symbols.QDebug)]
    public static void Log(object message) => Write(LogType.Log, message, null);

    [Conditional(Symbols.QDebug)]
    public static void Log(object message, EngineObject? context) => Write(LogType.Log, message, context);

    [Conditional(Symbols.QDebug)]
    public static void Log(LogType logType, object message) => Write(logType, message, null);

    [Conditional(Symbols.QDebug)]
    public static void Log(LogType logType, object message, EngineObject? context) => Write(logType, message, context);

    /// <summary>
    /// The text goes through string.Format, so a literal brace must be doubled or a FormatException
    /// is thrown; finished text belongs in Log.
    /// </summary>
    [Conditional(Symbols.QDebug)]
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, Format(format, args), null);

    [Conditional(Symbols.QDebug)]
    public static void LogFormat(EngineObject? context, string format, params object?[] args) =>
        Write(LogType.Log, Format(format, args), context);

    /// <summary>
    /// Hands the format and arguments to the engine unformatted, so the invariant-culture Format
    /// helper plays no part here. This is the overload that accepts log options.
    /// </summary>
    [Conditional(Symbols.QDebug)]
    public static void LogFormat(LogType logType, LogOption logOptions, EngineObject? context, string format, params object?[] args) =>
        Debug.LogFormat(logType, logOptions, context, format, args);

    [Conditional(Symbols.QDebug)]
    public static void LogError(object message) => Write(LogType.Error, message, null);

    [Conditional(Symbols.QDebug)]
    public static void LogError(object message, EngineObject? context) => Write(LogType.Error, message, context);

    [Conditional(Symbols.QDebug)]
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, Format(format, args), null);

    [Conditional(Symbols.QDebug)]
    public static void LogErrorFormat(EngineObject? context, string format, params object?[] args) =>
        Write(LogType.Error, Format(format, args), context);

    [Conditional(Symbols.QDebug)]
    public static void LogWarning(object message) => Write(LogType.Warning, message, null);

    [Conditional(Symbols.QDebug)]
    public static void LogWarning(object message, EngineObject? context) => Write(LogType.Warning, message, context);

    [Conditional(Symbols.QDebug)]
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, Format(format, args), null);

    [Conditional(Symbols.QDebug)]
    public static void LogWarningFormat(EngineObject? context, string format, params object?[] args) =>
        Write(LogType.Warning, Format(format, args), context);

    /// <summary>
    /// Two Conditional attributes combine as "or": a caller that defines either symbol keeps the
    /// call.
    /// </summary>
    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void LogAssertion(object message) => Write(LogType.Assert, message, null);

    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void LogAssertion(object message, EngineObject? context) => Write(LogType.Assert, message, context);

    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void LogAssertionFormat(string format, params object?[] args) => Write(LogType.Assert, Format(format, args), null);

    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void LogAssertionFormat(EngineObject? context, string format, params object?[] args) =>
        Write(LogType.Assert, Format(format, args), context);

    /// <summary>
    /// Bypasses Write because the logger takes the exception object itself, not a message.
    /// </summary>
    [Conditional(Symbols.QDebug)]
    public static void LogException(Exception exception, EngineObject? context = null) => defaultLogger.LogException(exception, context);

    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void Assert(bool condition) => AssertCore(condition, AssertionFailed, null);

    /// <summary>
    /// An argument typed as an engine object binds here and becomes the context, with the fixed
    /// text as message. The same object held in a variable of type object binds to the message
    /// overload and is logged as the message.
    /// </summary>
    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void Assert(bool condition, EngineObject? context) => AssertCore(condition, AssertionFailed, context);

    /// <summary>
    /// The caller builds the message before the condition is tested, even when it holds;
    /// AssertFormat puts off the formatting until a failure.
    /// </summary>
    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void Assert(bool condition, object message) => AssertCore(condition, message, null);

    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void Assert(bool condition, string message) => AssertCore(condition, message, null);

    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void Assert(bool condition, object message, EngineObject? context) => AssertCore(condition, message, context);

    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void Assert(bool condition, string message, EngineObject? context) => AssertCore(condition, message, context);

    /// <summary>
    /// Formats only after the condition has failed, so a passing check costs no string work, and a
    /// malformed format string shows up only on a failure.
    /// </summary>
    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void AssertFormat(bool condition, string format, params object?[] args)
    {
        if (!condition)
            Write(LogType.Assert, Format(format, args), null);
    }

    [Conditional(Symbols.QDebug), Conditional(Symbols.ENGINE_ASSERTIONS)]
    public static void AssertFormat(bool condition, EngineObject? context, string format, params object?[] args)
    {
        if (!condition)
            Write(LogType.Assert, Format(format, args), context);
    }

    /// <summary>
    /// White, zero duration and depth-tested, the same duration and depth test that the longer
    /// overload uses by default.
    /// </summary>
    [Conditional(Symbols.QDebug)]
    public static void DrawLine(Vector3 start, Vector3 end) => Debug.DrawLine(start, end, Color.White, 0f, true);

    [Conditional(Symbols.QDebug)]
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true) =>
        Debug.DrawLine(start, end, color, duration, depthTest);

    /// <summary>
    /// The direction is added to the start as it is, so its length is the length of the line: start
    /// (1, 0, 0) with dir (0, 2, 0) ends at (1, 2, 0).
    /// </summary>
    [Conditional(Symbols.QDebug)]
    public static void DrawRay(Vector3 start, Vector3 dir) => Debug.DrawLine(start, start + dir, Color.White, 0f, true);

    [Conditional(Symbols.QDebug)]
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f, bool depthTest = true) =>
        Debug.DrawLine(start, start + dir, color, duration, depthTest);

    /// <summary>
    /// A failed assertion is only logged and the caller carries on, unlike the QAssert checks,
    /// which throw. Code after an assertion must not count on the condition.
    /// </summary>
    static void AssertCore(bool condition, object message, EngineObject? context)
    {
        if (!condition)
            Write(LogType.Assert, message, context);
    }

    static void Write(LogType type, object message, EngineObject? context) => defaultLogger.Log(type, message, context);

    /// <summary>
    /// The invariant culture keeps logs alike on every machine: 1.5 is written "1.5" even where the
    /// local decimal sign is a comma.
    /// </summary>
    static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
