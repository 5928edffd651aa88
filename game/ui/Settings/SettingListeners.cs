using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Scripts.UI.Settings;

/// <summary>Applies a saved on/off switch when the scene starts and follows the game-wide event after.</summary>
public abstract class SettingListener : Component
{
    [Inject(Optional = true)] public GameManager? gameManager;
    [NonSerialized] private GameManager? listened;

    protected abstract string Key { get; }

    protected abstract void Apply(bool on);

    protected abstract void Listen(GameManager manager, bool add);

    protected override void Awake() => Apply(MementoSystem.Load(Key, true));

    protected override void OnEnable()
    {
        listened = gameManager;
        if (listened != null) Listen(listened, true);
    }

    protected override void OnDisable()
    {
        if (listened != null) Listen(listened, false);
        listened = null;
    }
}

/// <summary>Sound on or off through the listener volume: everything mutes at once.</summary>
public class AudioSettingListener : SettingListener
{
    protected override string Key => SaveKeys.audioStatus;

    protected override void Apply(bool on) => AudioListener.Volume = on ? 1f : 0f;

    protected override void Listen(GameManager manager, bool add)
    {
        if (add) manager.AudioStatusAction += Apply;
        else manager.AudioStatusAction -= Apply;
    }
}

/// <summary>Vibration on or off through the haptics switch.</summary>
public class HapticSettingsListener : SettingListener
{
    protected override string Key => SaveKeys.hapticStatus;

    protected override void Apply(bool on) => HapticFeedback.Enabled = on;

    protected override void Listen(GameManager manager, bool add)
    {
        if (add) manager.HapticStatusAction += Apply;
        else manager.HapticStatusAction -= Apply;
    }
}
