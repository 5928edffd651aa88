using System.Collections;
using Engine;

namespace Quellon.Core.Utils;

/// <summary>Runs timed routines for code that has no component of its own.</summary>
public static class CoroutineRunner
{
    public static Routine StartCoroutine(IEnumerator routine) => CoroutineRunnerInternal.Instance.StartRoutine(routine);

    public static void StopCoroutine(IEnumerator routine) => CoroutineRunnerInternal.Instance.StopRoutine(routine);

    public static void StopCoroutine(Routine? handle) => CoroutineRunnerInternal.Instance.StopRoutine(handle);
}

internal sealed class CoroutineRunnerInternal : SingletonMonoAuto<CoroutineRunnerInternal>
{
}
