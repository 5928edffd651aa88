/*
 * Guards that throw when a precondition does not hold. The thread and quitting checks throw a
 * plain Exception, while the value checks throw the AssertionException built by Failure, so a
 * catch for the latter misses the former.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine;

namespace Quellon.Core.Utils;

/// <summary>Checks that are always compiled in; a failed check ends the calling operation.</summary>
public static class QAssert
{
    [Conditional(Symbols.EDITOR)]
    public static void PlayMode() { }

    public static void MainThread()
    {
        if (!ThreadExt.IsMain)
            throw new Exception("Can be called on main thread only");
    }

    /// <summary>
    /// SingletonMonoAuto.TryInit calls this before making its object, so first use of such a
    /// singleton during shutdown throws.
    /// </summary>
    public static void IsNotQuitting()
    {
        if (ApplicationExt.IsQuitting)
            throw new Exception("Cannot be called while quitting play mode");
    }

    /// <summary>Fails for null and for a destroyed engine object.</summary>
    public static void IsNotNull(object? value, string? message = null)
    {
        if (IsNullOrDestroyed(value))
            throw Failure("Value is null", message);
    }

    /// <summary>
    /// A destroyed engine object passes as null here.
    /// </summary>
    public static void IsNull(object? value, string? message = null)
    {
        if (!IsNullOrDestroyed(value))
            throw Failure("Value is not null", message);
    }

    /// <summary>
    /// The compiler fills in condition with the argument's source text: IsTrue(count &gt; 0) fails
    /// with "Condition is false: count &gt; 0". Callers leave that parameter out.
    /// </summary>
    public static void IsTrue(bool value, string? message = null, [CallerArgumentExpression(nameof(value))] string? condition = null)
    {
        if (!value)
            throw Failure($"Condition is false: {condition}", message);
    }

    static bool IsNullOrDestroyed(object? value) => value is null || (value is EngineObject engineObject && !engineObject.IsAlive());

    static AssertionException Failure(string text, string? message) => new(text, message);
}
