using System.Collections;
using Engine;

namespace Game.Scripts.Core;

/// <summary>
/// Rate-limited front to the haptics facility: rapid game events (every sucked fragment, every hammer
/// hit) would otherwise buzz without pause. Light, medium and warning are limited each on its own,
/// in unscaled time; rows of equal impacts wait in game time.
/// </summary>
public class HapticComponent : Component
{
    public float timeDelay = 0.1f;
    public float timeDelayMedium = 0.35f;
    public float timeDelayWarning = 0.35f;
    public float timeRowDelay = 0.05f;

    [NonSerialized] private float lastTimeDelayLight;
    [NonSerialized] private float lastTimeDelayMedium;
    [NonSerialized] private float lastTimeDelayWarning;
    [NonSerialized] private Routine? rowRoutine;

    /// <summary>A row is playing.</summary>
    public bool IsPlayingRow => rowRoutine is { IsRunning: true };

    public void LightImpact() => Limited(HapticType.Light, timeDelay, ref lastTimeDelayLight);

    public void MediumImpact() => Limited(HapticType.Medium, timeDelayMedium, ref lastTimeDelayMedium);

    public void WarningImpact() => Limited(HapticType.Warning, timeDelayWarning, ref lastTimeDelayWarning);

    public void HeavyImpact() => HapticFeedback.Play(HapticType.Heavy);

    public void HeartBeatsImpact() => ImpactRow(2, HapticType.Light, 0.02f);

    public void FiveBeatsImpact() => ImpactRow(5, HapticType.Light, 0.05f);

    /// <summary>The buzz of a hit or a catch: a warning when the tool is far too weak, medium when it needs more power, else light (when asked).</summary>
    public void ImpactForPower(bool warning, bool needPower, bool light)
    {
        if (warning) WarningImpact();
        else if (needPower) MediumImpact();
        else if (light) LightImpact();
    }

    /// <summary>Plays <paramref name="amount"/> presets, <paramref name="delay"/> game seconds apart; dropped while a row runs.</summary>
    public void ImpactRow(int amount, HapticType type, float delay)
    {
        if (IsPlayingRow || !GameObject.ActiveInHierarchy) return;
        if (delay == 0f) delay = timeRowDelay;
        rowRoutine = StartRoutine(Row(amount, type, delay));
    }

    private static void Limited(HapticType type, float interval, ref float last)
    {
        float now = Time.UnscaledTime;
        if (now - last <= interval) return;
        last = now;
        HapticFeedback.Play(type);
    }

    private IEnumerator Row(int amount, HapticType type, float delay)
    {
        var wait = new WaitSeconds(delay);
        for (int i = 0; i < amount; i++)
        {
            HapticFeedback.Play(type);
            yield return wait;
        }
        rowRoutine = null;
    }

    // A row stopped by deactivation never reaches its end; drop the handle so the next row is not blocked.
    protected override void OnDisable() => rowRoutine = null;
}
