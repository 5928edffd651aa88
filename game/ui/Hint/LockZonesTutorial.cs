using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.Entities.TriggerZones.Interfaces;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using Game.Scripts.UI;

namespace _GameData_.Scripts.UI.Hint;

/// <summary>A place the first house's tutorial locks: its ring zone, inner trigger and floating icon.</summary>
public sealed record InteractableZone(BaseTriggerZone? Circle, MeshRenderer? iconMeshRenderer, Material[] lockMaterials, Material[] unlockMaterials, InnerTriggerZone? InnerTriggerZone)
{
    /// <summary>Locked: nothing here answers the player yet.</summary>
    public bool IsLocked => Circle is { Enabled: false };
}

/// <summary>
/// On the first house, locks the shop, the dump and the craft table and reveals each one when it is
/// first needed: the camera flies over to it, it unlocks with confetti and the view comes back.
/// Movement is blocked while any reveal runs.
/// </summary>
public class LockZonesTutorial : Component
{
    [Inject] public GameManager? gameManager;
    [Inject] public GameplayComponent? gameplayComponent;
    [Inject] public LevelManager? levelManager;
    [Inject(Optional = true)] public VacuumCleaner? vacuumCleaner;
    [Inject(Optional = true)] public UIManager? uiManager;
    [Inject(Optional = true)] public Camera? camera;
    [Inject(Optional = true)] public _GameData_.Scripts.Entities.Navigation.NavigationComponent? navigationComponent;
    public InteractableZone? shop, dump, craftTable;
    public VirtualCamera? virtualCamera;
    public Transform? confettiParent;
    public List<ParticleSystem> confetti = new();
    public SoundEffect? confettiSFX;

    [NonSerialized] private CameraDirector? cameraBrain;
    [NonSerialized] private GameplayComponent? _hub;
    [NonSerialized] private VacuumCleaner? _cleaner;
    [NonSerialized] private int _running;
    [NonSerialized] private bool _dumpAsked;

    /// <summary>Reveals under way; movement comes back when the last one ends.</summary>
    public int RunningReveals => _running;

    private float BlendTime => cameraBrain.IsAlive() ? cameraBrain!.DefaultBlend : 0f;

    protected override void Start()
    {
        if (camera.IsAlive()) cameraBrain = camera!.GetComponent<CameraDirector>();
        if (virtualCamera != null) virtualCamera.Enabled = false;
        var hub = gameplayComponent;
        if (hub == null || levelManager is not { CurrentLevel: 0 })
        {
            Enabled = false;
            return;
        }
        var stage = hub.GetCurrentState();
        // The shop waits for the upgrade tutorial, which a finished one ("f_up" 2) never starts again.
        bool shopWaits = MementoSystem.Load(SaveKeys.keyFirstUpgrade, 0) < 2;
        if (stage == IDStateGame.demolishFurniture)
        {
            if (shopWaits) Lock(shop);
            Lock(dump);
            Lock(craftTable);
            if (craftTable?.iconMeshRenderer != null) craftTable.iconMeshRenderer.Enabled = true;
        }
        else if (stage == IDStateGame.collectionTrash && hub.data.currentState == 1)
        {
            if (shopWaits) Lock(shop);
            Lock(dump);
        }
        else
        {
            Enabled = false;
            return;
        }
        Subscribe();
    }

    // Listening starts once the locks are set (the first frame); an enable after that listens again.
    protected override void OnEnable()
    {
        if (_started) Subscribe();
    }

    [NonSerialized] private bool _started;

    private void Subscribe()
    {
        if (_hub != null || _cleaner != null) return;
        _started = true;
        _hub = gameplayComponent;
        if (_hub != null)
        {
            _hub.PreFinishGameState += OnPreFinishGameState;
            _hub.UpgradeTutorialAction += OnUpgradeTutorial;
            _hub.NewSubGameState += OnNewSubGameState;
        }
        _cleaner = vacuumCleaner;
        if (_cleaner != null) _cleaner.FullCapacityAction += OnFullCapacity;
    }

    protected override void OnDisable()
    {
        if (_hub != null)
        {
            _hub.PreFinishGameState -= OnPreFinishGameState;
            _hub.UpgradeTutorialAction -= OnUpgradeTutorial;
            _hub.NewSubGameState -= OnNewSubGameState;
        }
        if (_cleaner != null) _cleaner.FullCapacityAction -= OnFullCapacity;
        _hub = null;
        _cleaner = null;
    }

    public static void Lock(InteractableZone? zone) => SetLocked(zone, true);

    public static void Unlock(InteractableZone? zone) => SetLocked(zone, false);

    private static void SetLocked(InteractableZone? zone, bool locked)
    {
        if (zone == null) return;
        if (zone.InnerTriggerZone != null) zone.InnerTriggerZone.Enabled = !locked;
        if (zone.Circle != null) zone.Circle.Enabled = !locked;
        if (zone.iconMeshRenderer != null)
        {
            // Only a zone with a locked look has a look to give back.
            if (zone.lockMaterials.Length > 0) zone.iconMeshRenderer.Materials = locked ? zone.lockMaterials : zone.unlockMaterials;
        }
    }

    /// <summary>
    /// A cleaner already standing in the dump as it opens came in while nothing listened: it counts
    /// as coming in now. (A ring zone keeps its rule: only coming in again fills it.)
    /// </summary>
    public static void Reenter(InteractableZone zone)
    {
        if (zone.Circle is not DumpTriggerZone dump || dump.Trigger || dump.GetComponent<BoxCollider>() is not { } box) return;
        var cleaner = FindObjectOfType<VacuumCleaner>();
        if (cleaner == null || !cleaner.IsControllerEnabled) return;
        var local = dump.Transform.InverseTransformPoint(cleaner.Transform.Position) - box.Center;
        var half = box.Size * 0.5f;
        if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z) dump.UpdateStateTrigger(true);
    }

    private void OnPreFinishGameState(IDStateGame id)
    {
        if (id == IDStateGame.demolishFurniture && craftTable is { IsLocked: true }) StartRoutine(Reveal(craftTable, hideIcon: true));
        // A locked zone does not hear the stage events that put it away: it is put away here as it would put itself.
        if (id == IDStateGame.collectionTrash && shop is { IsLocked: true }
            && gameplayComponent?.GetNextState() is IDStateGame.buildWalls or IDStateGame.decorationFloor or IDStateGame.decorationFurniture)
            Hide(shop);
    }

    private void OnNewSubGameState(SubGameState phase)
    {
        if (phase != SubGameState.decoration) return;
        foreach (var zone in new[] { shop, dump, craftTable })
            if (zone is { IsLocked: true }) Hide(zone);
    }

    private static void Hide(InteractableZone zone) => zone.Circle?.GameObject.SetActive(false);

    private void OnFullCapacity(bool full)
    {
        if (full && dump is { IsLocked: true } && !_dumpAsked)
        {
            _dumpAsked = true;
            StartRoutine(RevealDump());
        }
    }

    public const float CleanFloorCheck = 1f;
    [NonSerialized] private float _nextCheck;

    /// <summary>
    /// A cleaner that picked up the last loose trash without filling its tank still has to sell it:
    /// the dump opens for it then, or the house could not be finished.
    /// </summary>
    protected override void Update()
    {
        if (_dumpAsked || dump is not { IsLocked: true } || Time.UnscaledTime < _nextCheck) return;
        _nextCheck = Time.UnscaledTime + CleanFloorCheck;
        if (gameplayComponent?.GetCurrentState() != IDStateGame.collectionTrash || vacuumCleaner == null) return;
        bool carrying = vacuumCleaner.MagneticField is { countProgress: > 0 } || vacuumCleaner.GetComponent<FollowerSpawner>() is { followers.Count: > 0 };
        if (!carrying || navigationComponent == null || navigationComponent.GetAllTrash().Count > 0) return;
        _dumpAsked = true;
        StartRoutine(RevealDump());
    }

    private void OnUpgradeTutorial(bool start)
    {
        if (start && shop is { IsLocked: true }) StartRoutine(Reveal(shop));
    }

    private IEnumerator RevealDump()
    {
        yield return new WaitSeconds(1f);
        // The full pop-up's words would stand over the fly-over: hidden until it is over.
        var labels = uiManager?.FullCapacityRenderComponent?.textObject?.GetComponentsInChildren<Label>(true) ?? [];
        foreach (var label in labels) label.Enabled = false;
        yield return Reveal(dump!, onEnd: () =>
        {
            foreach (var label in labels)
                if (label.IsAlive()) label.Enabled = true;
        });
    }

    /// <summary>Flies over to the zone, unlocks it with confetti and comes back.</summary>
    public IEnumerator Reveal(InteractableZone zone, bool hideIcon = false, Action? onEnd = null)
    {
        var ring = zone.Circle?.Transform;
        _running++;
        if (confettiParent != null && ring != null) confettiParent.Position = ring.Position;
        gameplayComponent?.CallBlockMovement(true);
        if (virtualCamera != null)
        {
            virtualCamera.Follow = ring;
            virtualCamera.LookAt = ring;
            virtualCamera.Enabled = true;
        }
        yield return new WaitSeconds(BlendTime);

        if (hideIcon && zone.iconMeshRenderer != null) zone.iconMeshRenderer.Enabled = false;
        Unlock(zone);
        confettiSFX?.Play();
        foreach (var effect in confetti)
            if (effect.IsAlive()) effect.Play(true);
        yield return new WaitSeconds(BlendTime);

        // Another reveal still showing its zone keeps the camera.
        if (virtualCamera != null && _running == 1) virtualCamera.Enabled = false;
        yield return new WaitSeconds(BlendTime);

        // Only the last reveal to end gives the movement back.
        if (--_running == 0) gameplayComponent?.CallBlockMovement(false);
        Reenter(zone);
        onEnd?.Invoke();
    }
}
