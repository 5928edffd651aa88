/*
 * Lets any object that implements a phase interface join or leave that phase without naming the
 * updater singleton. The Enable and Disable methods go through the matching Set method, which
 * passes the object to the updater, and the Get methods ask the same updater. The plain and delta
 * overloads lead to separate sets within one phase.
 */
using Quellon.UpdateSystem.Main;

namespace Quellon.UpdateSystem;

/// <summary>Registration of members with the four phases.</summary>
public static class UpdatablesExt
{
    /// <summary>
    /// The overload follows the variable's static type. An object that implements both the plain
    /// and the delta interface must be cast to choose one, and needs a call for each to join both
    /// sets.
    /// </summary>
    public static void SetUpdater(this IUpdatable updatable, bool value) => Updater.Instance.Set(updatable, value);
    public static void SetUpdater(this IUpdatableDelta updatable, bool value) => Updater.Instance.Set(updatable, value);
    /// <summary>
    /// An object registered while the phase is running reads as false until that pass ends.
    /// </summary>
    public static bool GetUpdater(this IUpdatable updatable) => Updater.Instance.Contains(updatable);
    public static bool GetUpdater(this IUpdatableDelta updatable) => Updater.Instance.Contains(updatable);
    public static void EnableUpdater(this IUpdatable updatable) => updatable.SetUpdater(true);
    public static void EnableUpdater(this IUpdatableDelta updatable) => updatable.SetUpdater(true);
    public static void DisableUpdater(this IUpdatable updatable) => updatable.SetUpdater(false);
    public static void DisableUpdater(this IUpdatableDelta updatable) => updatable.SetUpdater(false);

    /// <summary>
    /// Delta members of this phase receive the fixed step time, not the frame time.
    /// </summary>
    public static void SetFixedUpdater(this IUpdatableFixed updatable, bool value) => UpdaterFixed.Instance.Set(updatable, value);
    public static void SetFixedUpdater(this IUpdatableFixedDelta updatable, bool value) => UpdaterFixed.Instance.Set(updatable, value);
    public static bool GetFixedUpdater(this IUpdatableFixed updatable) => UpdaterFixed.Instance.Contains(updatable);
    public static bool GetFixedUpdater(this IUpdatableFixedDelta updatable) => UpdaterFixed.Instance.Contains(updatable);
    public static void EnableFixedUpdater(this IUpdatableFixed updatable) => updatable.SetFixedUpdater(true);
    public static void EnableFixedUpdater(this IUpdatableFixedDelta updatable) => updatable.SetFixedUpdater(true);
    public static void DisableFixedUpdater(this IUpdatableFixed updatable) => updatable.SetFixedUpdater(false);
    public static void DisableFixedUpdater(this IUpdatableFixedDelta updatable) => updatable.SetFixedUpdater(false);

    /// <summary>
    /// The late phase is a separate registration: leaving the frame phase does not end it.
    /// </summary>
    public static void SetLateUpdater(this IUpdatableLate updatable, bool value) => UpdaterLate.Instance.Set(updatable, value);
    public static void SetLateUpdater(this IUpdatableLateDelta updatable, bool value) => UpdaterLate.Instance.Set(updatable, value);
    public static bool GetLateUpdater(this IUpdatableLate updatable) => UpdaterLate.Instance.Contains(updatable);
    public static bool GetLateUpdater(this IUpdatableLateDelta updatable) => UpdaterLate.Instance.Contains(updatable);
    public static void EnableLateUpdater(this IUpdatableLate updatable) => updatable.SetLateUpdater(true);
    public static void EnableLateUpdater(this IUpdatableLateDelta updatable) => updatable.SetLateUpdater(true);
    public static void DisableLateUpdater(this IUpdatableLate updatable) => updatable.SetLateUpdater(false);
    public static void DisableLateUpdater(this IUpdatableLateDelta updatable) => updatable.SetLateUpdater(false);

    /// <summary>
    /// Passing true for a member already registered restarts its countdown: with an interval of 2
    /// and 0.5 left, it waits the full 2 again. Passing false leaves UntilUpdate as it was.
    /// </summary>
    public static void SetUpdatableInterval(this IUpdatableInterval updatable, bool value) => UpdaterInterval.Instance.Set(updatable, value);
    public static bool GetUpdatableInterval(this IUpdatableInterval updatable) => UpdaterInterval.Instance.Contains(updatable);
    public static void EnableUpdatableInterval(this IUpdatableInterval updatable) => updatable.SetUpdatableInterval(true);
    public static void DisableUpdatableInterval(this IUpdatableInterval updatable) => updatable.SetUpdatableInterval(false);
}
