/*
 * Contracts for things that can be locked, one for each way of holding the lock: a flag, a
 * remaining time, owners or disposable tokens. All extend ILockable, so code can read and watch
 * the state without knowing how it is held. The extension methods build shorthands on SetLock and
 * Lock(duration).
 */
namespace Quellon.Core
{
    public interface ILockable
    {
        /// <summary>
        /// Carries no arguments, so a handler has to read IsLocked to learn the state.
        /// </summary>
        event Action? OnLockChanged;
        bool IsLocked { get; }
    }

    public interface ILockableSimple : ILockable
    {
        ILockableSimple SetLock(bool isLocked);
    }

    public interface ILockableTimed : ILockable
    {
        float LockDurationLeft { get; }
        void Lock(float duration);
    }

    public interface ILockableOwned : ILockable
    {
        void AddLocker(object owner);
        void RemoveLocker(object owner);
    }

    public interface ILockableToken : ILockable
    {
        ILockToken CreateLocker();
    }

    /// <summary>Holds a lock until disposed.</summary>
    public interface ILockToken : ILockableSimple, IDisposable
    {
    }

    public static class LockableSimpleExtensions
    {
        /// <summary>
        /// Returns the argument itself rather than SetLock's result, so a chain of calls keeps the
        /// concrete type.
        /// </summary>
        public static TLockable Lock<TLockable>(this TLockable lockable) where TLockable : ILockableSimple
        {
            lockable.SetLock(true);
            return lockable;
        }

        public static TLockable Unlock<TLockable>(this TLockable lockable) where TLockable : ILockableSimple
        {
            lockable.SetLock(false);
            return lockable;
        }
    }
}

namespace Quellon.Core.Lockables
{
    /// <summary>
    /// These helpers take Lock to set the remaining time, not to add to it: with 2 left,
    /// AppendLock(3) calls Lock(5) and LockAtLeastFor(1) calls Lock(2).
    /// </summary>
    public static class LockableTimedExtensions
    {
        /// <summary>A remaining time that is not a number counts as smaller.</summary>
        public static void LockAtLeastFor(this ILockableTimed lockableTimed, float duration)
        {
            var left = lockableTimed.LockDurationLeft;
            lockableTimed.Lock(left > duration ? left : duration);
        }

        public static void AppendLock(this ILockableTimed lockableTimed, float duration) =>
            lockableTimed.Lock(lockableTimed.LockDurationLeft + duration);

        public static void ClearLock(this ILockableTimed lockableTimed) => lockableTimed.Lock(0f);
    }
}
