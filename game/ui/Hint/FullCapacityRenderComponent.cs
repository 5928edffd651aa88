/*
 * Gathers three "full" signals and the magnet's on/off signal into one pop-up that scales in and
 * out beside the player. Each full signal ends in Show or Hide, which share one tween, so the
 * latest call replaces a movement still under way. While the pop-up's object is active, LateUpdate
 * keeps it moving with its target.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Vacuum;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.UI.Hint;

/// <summary>
/// The full pop-up beside the player: shown while the cleaner's tank, the bulldozer's load or the
/// hands (decoration) are full, hidden while the magnet works and shown again after it.
/// </summary>
public class FullCapacityRenderComponent : Component
{
    public const float FollowStep = 0.7f;

    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    /// <summary>The scene camera; unset: the main camera.</summary>
    public Camera? camera;
    [Inject(Optional = true)] public VacuumCleaner? vacuumCleaner;
    public GameObject? textObject;
    public Vector3 step;
    public DecorationFurnitureComponent.BounceSetting up = new(0.25f, Ease.OutBack, Vector3.One);
    public DecorationFurnitureComponent.BounceSetting down = new(0.2f, Ease.InBack, Vector3.Zero);
    public SoundEffect? sfxAppear;
    [NonSerialized] public StackController? stackController;
    [NonSerialized] public Tween tween;
    public bool IsWasActivateOnMagnet;
    /// <summary>
    /// One delegate goes to all three sources, and the same one is taken off them in OnDestroy.
    /// </summary>
    [NonSerialized] private Action<bool>? _onFull;

    public GameObject? Render => textObject;

    /// <summary>The pop-up is up or on its way up.</summary>
    public bool IsShown { get; private set; }

    /// <summary>
    /// Has to run before Awake, which subscribes to the stack controller only if it is already set.
    /// </summary>
    [Inject]
    public void Init(BulldozerComponent bulldozer) => stackController = bulldozer.StackController;

    /// <summary>
    /// Subscriptions last from Awake to OnDestroy, not from enable to disable: Hide ends by
    /// disabling this component, and the next full signal must still reach it.
    /// </summary>
    protected override void Awake()
    {
        _onFull = OnHandleFull;
        if (gameplayComponent != null)
        {
            gameplayComponent.FullCapacityInDecorLogic += _onFull;
            gameplayComponent.ActivateMagnetAction += OnHandleMagnet;
        }
        if (vacuumCleaner != null) vacuumCleaner.FullCapacityAction += _onFull;
        if (stackController != null) stackController.FullCapacityAction += _onFull;
    }

    protected override void OnDestroy()
    {
        tween.Kill();
        if (gameplayComponent != null)
        {
            gameplayComponent.FullCapacityInDecorLogic -= _onFull;
            gameplayComponent.ActivateMagnetAction -= OnHandleMagnet;
        }
        if (vacuumCleaner != null) vacuumCleaner.FullCapacityAction -= _onFull;
        if (stackController != null) stackController.FullCapacityAction -= _onFull;
    }

    private void OnHandleFull(bool full)
    {
        if (full) Show();
        else Hide();
    }

    private void OnHandleMagnet(bool on)
    {
        if (on && IsShown)
        {
            Hide();
            // Hide has just cleared IsShown, so this flag alone remembers that the pop-up is owed
            // back. A magnet that starts with nothing shown leaves it false, and its end then
            // shows nothing.
            IsWasActivateOnMagnet = true;
        }
        else if (!on && IsWasActivateOnMagnet)
        {
            IsWasActivateOnMagnet = false;
            Show();
        }
    }

    public void Show()
    {
        if (textObject == null) return;
        IsShown = true;
        tween.Kill();
        // The last Hide may have disabled the component, and LateUpdate needs it enabled to follow
        // the player.
        Enabled = true;
        textObject.SetActive(true);
        Popup.Place(Transform, Target);
        textObject.Transform.LocalScale = Vector3.Zero;
        tween = Popup.ScaleTo(textObject.Transform, up, () => sfxAppear?.Play());
    }

    public void Hide()
    {
        if (textObject == null) return;
        // Cleared before the shrink starts, so a magnet starting during the shrink does not bring
        // the pop-up back afterwards.
        IsShown = false;
        // Hidden already: nothing to take down.
        if (!textObject.ActiveSelf) return;
        tween.Kill();
        Popup.Place(Transform, Target);
        // A pop-up caught half grown jumps to full size first, then shrinks from there.
        textObject.Transform.LocalScale = Vector3.One;
        // Disabling waits for the end of the shrink, so the pop-up still follows the player while
        // it gets smaller.
        tween = Popup.ScaleTo(textObject.Transform, down, () =>
        {
            Enabled = false;
            textObject.SetActive(false);
        });
    }

    /// <summary>
    /// Worked out anew at each read, so it reflects the current camera and player.
    /// </summary>
    private Vector3? Target => Popup.Target(camera, gameplayComponent, step);

    protected override void LateUpdate()
    {
        if (textObject is { ActiveSelf: true }) Popup.Follow(Transform, Target, FollowStep);
    }
}
