using System.Collections;
using System.Numerics;
using _GameData_.Scripts.Stack.Interactions;
using _GameData_.Scripts.Entities.TriggerZones;
using _GameData_.Scripts.Stack.Pool;
using Configs.Items;
using Engine;
using Game.Scripts.Core;
using GameData.Scripts.Entities.Trash;
using Gameplay.Stack.Item;
using Quellon.ObjectPool.Component;

namespace _GameData_.Scripts.Entities;

/// <summary>
/// The trash-stage power-up: on the hub's magnet event it blocks movement, takes a wide shot and
/// sends every loose trash fragment of the house, each carried by a hidden item, into the stacks above
/// the dump. When the last carrier has landed the camera comes back, the end event is raised and
/// movement is released. A running magnet tutorial shows the house first.
/// </summary>
public class MagnetComponent : Component
{
    public const float SweepRadius = 1000f;
    public const float SweepDistance = 1000f;
    /// <summary>Hits handled in the first frame; every later frame takes one fewer.</summary>
    public const int FirstBatch = 27;
    public const int LaterBatch = 26;
    /// <summary>How much longer than a blend the tutorial's house shot stays.</summary>
    public const float TutorialHold = 1f;
    /// <summary>Pieces each tower drops into its can per frame at the least once the pull has landed.</summary>
    public const int UnloadPerFrame = 2;
    /// <summary>Frames the tallest tower takes to go into its can, at most (a big house's towers go faster).</summary>
    public const int UnloadFrames = 30;
    /// <summary>Seconds of a piece's fall from its tower into the can.</summary>
    public const float IntoCanSeconds = 0.25f;

    [Inject(Optional = true)] public GameManager? gameManager;
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public Camera? mainCamera;
    public ItemConfigBase? configBase;
    public DumpItemUpperReceivers? itemUpperReceivers;
    public VirtualCamera? virtualCamera;
    public VirtualCamera? virtualCameraSecond;
    /// <summary>The dump whose cans take the towers and pay for them as for packs.</summary>
    public DumpTriggerZone? dump;
    [NonSerialized] private CameraDirector? cameraBrain;

    [NonSerialized] private GameplayComponent? listenedHub;
    [NonSerialized] private readonly List<RaycastHit> hits = new();
    [NonSerialized] private Action<bool>? _onMagnet;
    [NonSerialized] private int falling;

    /// <summary>Hits handled in each frame of the last pull (for the frame spread).</summary>
    public List<int> LastBatches { get; } = new();

    /// <summary>The shot is on: a magnet runs.</summary>
    public bool IsRunning => virtualCamera != null && virtualCamera.Enabled;

    private float BlendTime => cameraBrain.IsAlive() ? cameraBrain!.DefaultBlend : 0f;

    protected override void Awake()
    {
        if (virtualCamera != null) virtualCamera.Enabled = false;
        if (virtualCameraSecond != null) virtualCameraSecond.Enabled = false;
    }

    protected override void Start()
    {
        if (mainCamera.IsAlive()) cameraBrain = mainCamera!.GetComponent<CameraDirector>();
    }

    protected override void OnEnable()
    {
        listenedHub = gameplayComponent;
        _onMagnet ??= OnHandleMagnetAction;
        if (listenedHub != null) listenedHub.ActivateMagnetAction += _onMagnet;
    }

    protected override void OnDisable()
    {
        if (listenedHub != null) listenedHub.ActivateMagnetAction -= _onMagnet;
        listenedHub = null;
    }

    public void OnHandleMagnetAction(bool on)
    {
        if (!on || virtualCamera == null || virtualCamera.Enabled) return;
        StartRoutine(Transition());
    }

    private IEnumerator Transition()
    {
        if (gameManager != null && gameManager.MagnetTutorial) StartRoutine(Tutorial());
        while (gameManager != null && gameManager.MagnetTutorial) yield return WaitPhysicsStep.Instance;
        gameplayComponent?.CallBlockMovement(true);
        virtualCamera!.Enabled = true;
        yield return new WaitSeconds(BlendTime);
        Sweep();
    }

    private IEnumerator Tutorial()
    {
        if (virtualCameraSecond != null)
        {
            var house = gameplayComponent?.data.planner;
            if (house.IsAlive())
            {
                virtualCameraSecond.Follow = house!.Transform;
                virtualCameraSecond.LookAt = house.Transform;
            }
            virtualCameraSecond.Enabled = true;
        }
        yield return new WaitSeconds(BlendTime + TutorialHold);
        if (gameManager != null) gameManager.MagnetTutorial = false;
        if (virtualCameraSecond != null) virtualCameraSecond.Enabled = false;
    }

    private void Sweep()
    {
        var data = gameplayComponent?.data;
        var from = data != null && data.CurrentCharacter.IsAlive() ? data.CurrentCharacter!.Position : Transform.Position;
        Physics.SphereCastAll(from, SweepRadius, Transform.Forward, hits, SweepDistance, data?.TrashLayer.Value ?? 0);
        if (hits.Count == 0)
        {
            Finish();
            return;
        }
        StartRoutine(Pull());
    }

    private IEnumerator Pull()
    {
        LastBatches.Clear();
        ItemBase? last = null;
        int batch = FirstBatch, inBatch = 0;
        // A copy: the cast list is reused by the next magnet.
        var taken = hits.ToArray();
        for (int i = 0; i < taken.Length; i++)
        {
            if (inBatch == batch)
            {
                LastBatches.Add(inBatch);
                inBatch = 0;
                batch = LaterBatch;
                yield return WaitEndOfFrame.Instance;
            }
            inBatch++;
            var item = Take(taken[i]);
            if (item != null) last = item;
        }
        LastBatches.Add(inBatch);
        while (last != null && last.Moving) yield return WaitEndOfFrame.Instance;
        yield return Unload();
        virtualCamera!.Enabled = false;
        yield return new WaitSeconds(BlendTime);
        gameplayComponent?.CallActivateMagnetAction(false);
        gameplayComponent?.CallBlockMovement(false);
    }

    /// <summary>Puts one loose fragment into a hidden carrier and sends it to the dump; null when the hit is no loose fragment.</summary>
    private ItemBase? Take(RaycastHit hit)
    {
        var collider = hit.Collider;
        if (!collider.IsAlive()) return null;
        var fragment = collider.Transform.GetComponent<TrashComponent>();
        // A fragment already flying into the cleaner was counted there: taking it too would count it twice.
        if (!fragment.IsAlive() || !fragment!.Enabled || fragment.IsMoving) return null;
        var pool = ItemPool.Instance ?? throw new InvalidOperationException($"{Name}: the scene has no item pool.");
        if (fragment.Rigidbody != null) fragment.Rigidbody.IsKinematic = true;
        var item = pool.ObjectPool.Get(fragment.Transform.Position, Quaternion.Identity);
        if (configBase != null) item.SetConfig(configBase);
        item.VisualEnabled = false;
        fragment.Transform.SetParent(item.Transform, true);
        fragment.IsWasMagnet = true;
        fragment.Enabled = false;
        itemUpperReceivers?.AddItem(item, false);
        return item;
    }

    /// <summary>Pieces taken off the floor and sold into the cans by the magnets of this scene.</summary>
    public int SoldPieces { get; private set; }

    /// <summary>
    /// The cans take the towers as they would packs, top first: each piece counts once as the
    /// stage's work (taken and sold at once) and its trash units pay toward the dump's packs.
    /// </summary>
    private IEnumerator Unload()
    {
        var piles = itemUpperReceivers?.stacks ?? [];
        int tallest = piles.Where(p => p.IsAlive()).Select(p => p.Count).DefaultIfEmpty(0).Max();
        int perFrame = Math.Max(UnloadPerFrame, (tallest + UnloadFrames - 1) / UnloadFrames);
        bool any = true;
        while (any || falling > 0)
        {
            any = false;
            foreach (var pile in piles)
                for (int k = 0; k < perFrame && pile.IsAlive() && pile.TryPopItem(out var item); k++)
                {
                    any = true;
                    IntoCan(item, pile.Transform.Parent ?? pile.Transform);
                }
            yield return WaitEndOfFrame.Instance;
        }
        dump?.EndMagnetLoad();
    }

    private void IntoCan(ItemBase item, Transform can)
    {
        falling++;
        item.Transform.TweenPosition(can.Position, IntoCanSeconds).SetEase(Ease.InSine).SetLink(item);
        item.Transform.TweenScale(0.3f, IntoCanSeconds).SetLink(item).OnComplete(() => Sold(item));
    }

    private void Sold(ItemBase item)
    {
        falling--;
        var piece = item.GetComponentInChildren<TrashComponent>(true);
        int units = 0;
        if (piece.IsAlive())
        {
            units = piece!.Capacity;
            piece.DisableObject();
            SoldPieces++;
            if (gameplayComponent != null && gameplayComponent.GetCurrentState() == _GameData_.Scripts.ScriptableObjects.Items.IDStateGame.collectionTrash)
            {
                gameplayComponent.CallUpdateSubProgressValue(1);
                gameplayComponent.CallUpdateProgressValue(1);
            }
        }
        item.Transform.LocalScale = Vector3.One;
        Quellon.ObjectPool.Component.Global.GlobalPools.ReleaseOrDestroy(item.GameObject);
        if (units > 0) dump?.ReceiveMagnetTrash(units);
    }

    private void Finish()
    {
        virtualCamera!.Enabled = false;
        gameplayComponent?.CallActivateMagnetAction(false);
        gameplayComponent?.CallBlockMovement(false);
    }
}
