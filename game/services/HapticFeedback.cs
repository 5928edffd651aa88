using Common;
using Engine;

namespace Game.Scripts.Core;

/// <summary>The preset impact patterns a phone plays.</summary>
public enum HapticType
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
    Warning = 3,
    Rigid = 4,
}

/// <summary>Something that can play a haptic preset: the device, or a test's recorder.</summary>
public interface IHapticDevice
{
    void Play(HapticType type);
}

/// <summary>A desktop has no vibration motor: the preset goes to the log, at debug level (the map's car pulses ten times a second).</summary>
public sealed class LoggingHapticDevice : IHapticDevice
{
    public void Play(HapticType type) => Debug.LogDebug($"Haptic: {type}");
}

/// <summary>
/// The haptics facility: one global on/off switch (set from the player's settings) and the presets.
/// Kept per host so every test starts with the switch on and the logging device.
/// </summary>
public static class HapticFeedback
{
    private sealed class State
    {
        public bool Enabled = true;
        public IHapticDevice Device = new LoggingHapticDevice();
    }

    private static readonly object Key = new();

    private static State Current => HostLocal.Get(Key, static () => new State());

    /// <summary>The global switch; while off nothing plays.</summary>
    public static bool Enabled
    {
        get => Current.Enabled;
        set => Current.Enabled = value;
    }

    public static IHapticDevice Device
    {
        get => Current.Device;
        set => Current.Device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Play(HapticType type)
    {
        var state = Current;
        if (state.Enabled) state.Device.Play(type);
    }
}
