/*
 * Opens and closes the settings panel with a scale tween and carries each toggle change to the
 * game and the save. Enable and Disable are the menu's own open and close calls, separate from the
 * OnEnable and OnDisable callbacks, which only attach and detach the quality listener. A toggle
 * change runs SwitchAudio or SwitchHaptic, which raises the event through the game manager and
 * then saves the value.
 */
using System.Numerics;
using _GameData_.Scripts.Core;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Scripts.UI.Settings;

/// <summary>
/// The settings panel: pauses the game while open and switches sound and vibration, each raised
/// game-wide and saved. Its tweens run on real time, since game time crawls while it is open.
/// </summary>
public class SettingsMenu : Component, IEnabledComponent
{
    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public PauseComponent? pauseComponent;
    [Inject(Optional = true)] public QualityManager? QualityManager;
    public RectTransform? settingsPanel;
    public float duration = 0.3f;
    public Ease ease = Ease.OutBack;
    public Toggle? audioToggle;
    public Toggle? hapticToggle;
    /// <summary>
    /// The one running scale tween. Enable and Disable each kill it before starting theirs;
    /// otherwise reopening 0.1 s into a 0.3 s close would let the old completion hide the panel
    /// again.
    /// </summary>
    [NonSerialized] public Tween tween;

    /// <summary>
    /// The manager actually subscribed to, so OnDisable detaches from that one even if
    /// QualityManager has been reassigned since.
    /// </summary>
    [NonSerialized] private QualityManager? listenedQuality;

    /// <summary>
    /// Still true during the closing tween, as the panel is deactivated only when that ends.
    /// </summary>
    public bool IsActivate => settingsPanel != null && settingsPanel.GameObject.ActiveSelf;

    protected override void Awake()
    {
        // The saved states go in without notice and before the listeners are added, so loading
        // neither raises an event nor writes the save. A missing key counts as on.
        audioToggle?.SetIsOnWithoutNotify(MementoSystem.Load(SaveKeys.audioStatus, true));
        hapticToggle?.SetIsOnWithoutNotify(MementoSystem.Load(SaveKeys.hapticStatus, true));
        audioToggle?.OnValueChanged.AddListener(SwitchAudio);
        hapticToggle?.OnValueChanged.AddListener(SwitchHaptic);
    }

    protected override void OnEnable()
    {
        listenedQuality = QualityManager;
        if (listenedQuality != null) listenedQuality.OnQualityChanged += OnQualityChanged;
    }

    protected override void OnDisable()
    {
        if (listenedQuality != null) listenedQuality.OnQualityChanged -= OnQualityChanged;
        listenedQuality = null;
    }

    /// <summary>
    /// The toggle listeners are added in Awake, so they come off here and not in OnDisable.
    /// </summary>
    protected override void OnDestroy()
    {
        audioToggle?.OnValueChanged.RemoveListener(SwitchAudio);
        hapticToggle?.OnValueChanged.RemoveListener(SwitchHaptic);
    }

    // The lowest quality is where the device is weakest: the vibration switch is written again there.
    private void OnQualityChanged(int level)
    {
        if (level == 0) SwitchHaptic(hapticToggle?.IsOn ?? true);
    }

    public void Enable()
    {
        // Runs before the panel check, as Resume does in Disable, so the two stay paired even
        // without a panel.
        pauseComponent?.Pause();
        if (settingsPanel == null) return;
        settingsPanel.GameObject.SetActive(true);
        tween.Kill();
        tween = settingsPanel.Transform.TweenScale(Vector3.One, duration).SetEase(ease).SetRealTime().SetLink(GameObject).OnComplete(() =>
        {
            if (audioToggle != null) audioToggle.Interactable = true;
            if (hapticToggle != null) hapticToggle.Interactable = true;
        });
    }

    public void Disable()
    {
        // The game resumes at once, while the panel is still shrinking.
        pauseComponent?.Resume();
        if (settingsPanel == null) return;
        tween.Kill();
        tween = settingsPanel.Transform.TweenScale(Vector3.Zero, duration).SetEase(ease).SetRealTime().SetLink(GameObject)
            .OnComplete(() => settingsPanel.GameObject.SetActive(false));
    }

    /// <summary>The argument is the toggle's news; its own state is what counts.</summary>
    public void SwitchAudio(bool _)
    {
        bool on = audioToggle?.IsOn ?? true;
        gameManager?.CallChangeAudioStatusAction(on);
        MementoSystem.Save(SaveKeys.audioStatus, on);
    }

    public void SwitchHaptic(bool _)
    {
        // A missing toggle counts as on, the same default used when loading.
        bool on = hapticToggle?.IsOn ?? true;
        gameManager?.CallChangeHapticStatusAction(on);
        MementoSystem.Save(SaveKeys.hapticStatus, on);
    }
}
