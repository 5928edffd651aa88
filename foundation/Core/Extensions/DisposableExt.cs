/*
 * Lets a disposable object report whether it is already disposed, so callers can throw on late use
 * or skip a second Dispose.
 */
namespace Quellon.Core;

public interface IDisposableExt : IDisposable
{
    bool IsDisposed { get; }
}

public static class DisposableExtExtensions
{
    public static void AssertNotDisposed(this IDisposableExt disposable)
    {
        if (disposable.IsDisposed)
            throw new Exception("Already disposed");
    }

    public static bool TryDispose(this IDisposableExt disposable)
    {
        if (disposable.IsDisposed)
            return false;
        disposable.Dispose();
        return true;
    }
}
