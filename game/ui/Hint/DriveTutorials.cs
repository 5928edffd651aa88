using System.Collections;
using _GameData_.Scripts.Entities.Navigation;
using _GameData_.Scripts.UI.Ads;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.UI.Hint;

/// <summary>
/// The bulldozer's first house: a moment after the start the arrow points at the bulldozer with a
/// cheer, until the player drives it ("bulldozer_tutorial" = 1; never again on this device).
/// </summary>
public class BulldozerTutorial : Component
{
    public const string KeyTutorial = BulldozerRewardButton.keyTutorialBulldozer;
    public const string TextHint = "WOW, A BULLDOZER!\nSTART IT UP";
    public const float Delay = 1f;

    [Inject] public GameplayComponent? gameplayComponent;
    [Inject] public GameManager? gameManager;
    [Inject(Optional = true)] public NavigationComponent? navigationComponent;
    [Inject(Optional = true)] public TextExplanationComponent? textExplanationComponent;
    public Transform? target;

    [NonSerialized] private GameplayComponent? _hub;

    protected override void Start()
    {
        if (gameManager?.GetLevelItem() is not { IsBulldozerTutorial: true } || MementoSystem.Load(KeyTutorial, 0) > 0)
        {
            Finish();
            return;
        }
        Listen();
        StartRoutine(Show());
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable()
    {
        if (_hub != null) _hub.UpdateCharacterController -= OnUpdateCharacterController;
        _hub = null;
    }

    private void Listen()
    {
        if (_hub != null || gameplayComponent == null) return;
        (_hub = gameplayComponent).UpdateCharacterController += OnUpdateCharacterController;
    }

    private IEnumerator Show()
    {
        yield return new WaitEndOfFrame();
        yield return new WaitRealSeconds(Delay);
        navigationComponent?.SetTargetForArrow(target, true);
        textExplanationComponent?.UpdateHint(TextHint);
    }

    private void OnUpdateCharacterController(Transform character)
    {
        if (gameplayComponent?.data.characterControl != Control.car) return;
        MementoSystem.Save(KeyTutorial, 1);
        Finish();
        gameplayComponent.CallFindNewTargetForPlayer();
    }

    private void Finish()
    {
        Enabled = false;
        GameObject.SetActive(false);
    }
}

/// <summary>
/// The magnet's first house: while the magnet offer shows, the screen darkens round it, a hand points
/// at it and the player waits; taking the magnet ends it ("magnet_tutorial" = 1).
/// </summary>
public class MagnetTutorial : Component
{
    [Inject] public GameManager? gameManager;
    [Inject] public GameplayComponent? gameplayComponent;
    public SideRewardButton? sideRewardButton;
    public Component? animator;
    public Image? image;
    public Image? black;
    /// <summary>The words beside the hint image.</summary>
    public Label? caption;

    [NonSerialized] private SideRewardButton? _button;
    [NonSerialized] private GameplayComponent? _hub;
    [NonSerialized] private bool _blocking;

    protected override void Start()
    {
        if (gameManager?.GetLevelItem() is not { IsMagnetTutorial: true } || MementoSystem.Load(SaveKeys.keyTutorialMagnet, 0) > 0)
        {
            Finish();
            return;
        }
        _started = true;
        Listen();
    }

    [NonSerialized] private bool _started;

    protected override void OnEnable() => Listen();

    private void Listen()
    {
        // Before the first frame nothing is decided yet.
        if (!_started || _hub != null || gameplayComponent == null || gameManager == null) return;
        gameManager.MagnetTutorial = true;
        (_hub = gameplayComponent).ActivateMagnetAction += OnActivateMagnet;
        _button = sideRewardButton;
        if (_button != null) _button.TriggerAction += OnTrigger;
    }

    protected override void OnDisable()
    {
        if (_hub != null) _hub.ActivateMagnetAction -= OnActivateMagnet;
        if (_button != null) _button.TriggerAction -= OnTrigger;
        _hub = null;
        _button = null;
        Release();
    }

    private void OnTrigger(bool shown)
    {
        SetShown(shown);
        if (shown == _blocking) return;
        _blocking = shown;
        gameplayComponent?.CallBlockMovement(shown);
    }

    private void OnActivateMagnet(bool on)
    {
        if (!on) return;
        SetShown(false);
        // The magnet holds the player now and gives him back when its shot ends.
        _blocking = false;
        MementoSystem.Save(SaveKeys.keyTutorialMagnet, 1);
        Finish();
    }

    // A tutorial that goes while it holds the player gives the movement back.
    private void Release()
    {
        if (!_blocking) return;
        _blocking = false;
        gameplayComponent?.CallBlockMovement(false);
    }

    private void SetShown(bool shown)
    {
        if (image != null) image.Enabled = shown;
        if (black != null) black.Enabled = shown;
        if (caption != null) caption.Enabled = shown;
        if (animator != null) animator.Enabled = shown;
    }

    private void Finish()
    {
        Enabled = false;
        GameObject.SetActive(false);
    }
}
