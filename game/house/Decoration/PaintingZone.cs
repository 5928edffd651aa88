using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using _GameData_.Scripts.Entities.TriggerZones.Interfaces;
using _GameData_.Scripts.Stack.Pool;
using Configs.Items;
using Common;
using Engine;
using _GameData_.Scripts.ScriptableObjects.Items;
using Game.Scripts.Core;
using Game.Scripts.House;
using Game.Scripts.Structs;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Gameplay.Stack.Item;
using Gameplay.Stack.Item.Utils;
using Quellon.ObjectPool.Component.Global;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>
/// A wall face to paint. In the paint stage it takes one paint bucket; when the bucket lands, the
/// face takes the chosen style's paint from the floor up and the bucket counts as the stage's progress.
/// </summary>
public class PaintingZone : BaseTriggerZone, IItemReceiver
{
    public const float SpeedMultiplier = 1.5f;
    public const float PaintDuration = 0.6f;

    public GameplayComponent? gameplayComponent { get; set; }
    public Camera? mainCamera { get; set; }
    /// <summary>The close view of the face while it is painted; off until then.</summary>
    public VirtualCamera? camera;
    /// <summary>Marks the zone while it waits for its bucket.</summary>
    public GameObject? highlightObject;
    public ParticleSystem? puff;
    public SoundEffect? sfxPuff;
    /// <summary>The main camera's director: it blends to and from <see cref="camera"/>.</summary>
    public CameraDirector? cameraBrain;
    /// <summary>How long the view takes to reach the face and to come back.</summary>
    public float paintBlend = 0.8f;
    /// <summary>The painted face of each style, by style index; scaled up from its bottom when applied.</summary>
    public GameObject?[] paintObjects = Array.Empty<GameObject?>();

    [NonSerialized] private Collider? collider;
    [NonSerialized] private bool isSign;
    [NonSerialized] private Action<bool>? triggerAction;
    [NonSerialized] private GameplayComponent? listened;

    /// <summary>The zone's old paint was scraped off.</summary>
    public bool IsWasDemolish { get; set; }

    /// <summary>The zone took its bucket.</summary>
    public bool IsActivate { get; private set; }

    protected override void Awake() => collider = GetComponent<Collider>();

    /// <summary>Once per zone: the hub's painting switch and the main camera.</summary>
    public void Initialize()
    {
        if (isSign) return;
        isSign = true;
        mainCamera ??= Camera.Main;
        if (cameraBrain == null && mainCamera != null) cameraBrain = mainCamera.GetComponent<CameraDirector>();
        Listen();
    }

    // ---- the painting view ----

    /// <summary>Paint mode itself changes nothing here: the transition and the colour change do the work.</summary>
    public void ActivatePaintMode() { }

    /// <summary>
    /// Switches the close view of the face on or off. The director blends over <see cref="paintBlend"/>
    /// meanwhile, and gets its own blend back afterwards; the handed-out buckets are hidden from the
    /// main camera while the view is on, so none floats before the face.
    /// </summary>
    public void SetPaintingView(bool on)
    {
        if (camera == null) return;
        if (cameraBrain != null)
        {
            if (on && !viewOn) blendBefore = cameraBrain.DefaultBlend;
            cameraBrain.DefaultBlend = paintBlend;
        }
        camera.GameObject.SetActive(true);
        camera.Enabled = on;
        if (on) DisableRenderBucketsForCamera();
        else EnableRenderBucketsForCamera();
        if (!on && viewOn && cameraBrain != null) CallLater(() => { if (!viewOn && cameraBrain != null) cameraBrain.DefaultBlend = blendBefore; }, paintBlend);
        viewOn = on;
    }

    public bool IsPaintingViewOn => viewOn;

    /// <summary>Buckets are handed out on their own layer; the main camera stops drawing it.</summary>
    public void DisableRenderBucketsForCamera()
    {
        if (mainCamera != null) mainCamera.CullingMask &= ~(1 << GameLayers.TransperentVF);
    }

    public void EnableRenderBucketsForCamera()
    {
        if (mainCamera != null) mainCamera.CullingMask |= 1 << GameLayers.TransperentVF;
    }

    /// <summary>
    /// Looks along the painting view (the main camera when the view is off): when the line of sight
    /// meets the zone, the face takes the chosen style's paint. In unlit mode the fresh
    /// paint is drawn flat (<paramref name="unlitState"/> on) or lit again (off). False when the face is
    /// out of sight.
    /// </summary>
    public bool CastRayToChangeColor(bool isUnlitMode, bool unlitState)
    {
        var eye = camera != null && camera.Enabled ? camera.Transform : mainCamera?.Transform;
        if (eye == null || collider == null) return false;
        if (!collider.Bounds.IntersectRay(new Ray(eye.Position, eye.Forward), out _)) return false;
        int style = gameplayComponent?.data.decorIndex ?? 0;
        if (!IsActivate || !paintObjects.Any(p => p != null && p.ActiveSelf)) ShowPaint(style, animate: true);
        if (isUnlitMode) SetPaintUnlit(unlitState);
        return true;
    }

    private void SetPaintUnlit(bool unlit)
    {
        foreach (var paint in paintObjects)
        {
            if (paint?.GetComponent<MeshRenderer>() is not { } renderer) continue;
            if (unlit)
            {
                litPaint ??= renderer.SharedMaterial;
                renderer.SharedMaterial = FlatPaint;
            }
            else if (litPaint != null)
            {
                renderer.SharedMaterial = litPaint;
            }
        }
    }

    [NonSerialized] private Material? litPaint;
    [NonSerialized] private bool viewOn;
    [NonSerialized] private float blendBefore;

    private static Material FlatPaint => HostLocal.Get(typeof(PaintingZone), static () => new Material(Shader.Find(Shader.UnlitName) ?? Shader.Lit) { Name = "Fresh paint" });

    protected override void OnEnable()
    {
        if (!IsActivate) highlightObject?.SetActive(true);
        Listen();
        if (collider != null) collider.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (listened != null) listened.PaintingTriggerAction -= OnHandlePaintingTriggerAction;
        listened = null;
        if (collider != null) collider.Enabled = false;
    }

    private void Listen()
    {
        if (listened != null || gameplayComponent == null || !IsActiveAndEnabled) return;
        listened = gameplayComponent;
        listened.PaintingTriggerAction += OnHandlePaintingTriggerAction;
    }

    // The zone takes no action on the painting switch; it only listens while it is live.
    private void OnHandlePaintingTriggerAction(bool on) { }

    // ---- the player walking in ----

    protected override void AddTriggerActionListener(Action<bool>? listener) => triggerAction += listener;

    protected override void RemoveTriggerActionListener(Action<bool>? listener) => triggerAction -= listener;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player) || isTrigger) return;
        if (gameplayComponent != null && gameplayComponent.GetCurrentState() == IDStateGame.decorationPaintOnWall) return;
        isTrigger = true;
        triggerAction?.Invoke(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Player) || !isTrigger) return;
        isTrigger = false;
        triggerAction?.Invoke(false);
    }

    // ---- receiving a bucket ----

    public int CanReceiveAmount(ItemConfigBase value) => 1;

    public bool CanReceive => !IsActivate;

    /// <summary>Counts as the paint stage's progress at once: the stage must not wait on a bucket still in flight.</summary>
    public bool AddItem(ItemBase item, bool warp)
    {
        if (IsActivate) return false;
        IsActivate = true;
        Receivers.Send(this, item, ItemAnim.Anim.Bounce, SpeedMultiplier, warp);
        if (gameplayComponent != null && gameplayComponent.GetCurrentState() == IDStateGame.decorationPaintOnWall)
            gameplayComponent.CallUpdateProgressValue(1);
        return true;
    }

    public void ItemStacked(ItemBase item)
    {
        var at = item.Transform.Position;
        HapticFeedback.Play(HapticType.Light);
        if (puff != null)
        {
            puff.Transform.Position = at;
            puff.Play();
        }
        else
        {
            HouseEffects.Play(ItemPool.Instance?.vfxPaintPool, at);
        }
        sfxPuff?.Play();
        GlobalPools.ReleaseOrDestroy(item);
        // The wall as it was is frozen into a picture for the finger to wipe off; the paint goes on beneath.
        if (gameplayComponent != null && gameplayComponent.GetCurrentState() == IDStateGame.decorationPaintOnWall)
            gameplayComponent.CallPaintingTriggerAction(true);
        ShowPaint(gameplayComponent?.data.decorIndex ?? 0, animate: true);
    }

    public Transform Container => Transform;

    public Vector3 Position => Transform.Position;

    public bool Compatible(ItemConfigBase item) => true;

    public bool Compatible(IItemContainerReadonly container, [NotNullWhen(true)] out ItemConfigBase? item) => Receivers.FirstConfig(container, out item);

    // ---- the paint ----

    /// <summary>The face in the style's paint (style 0 for a style it has none of); the marker goes.</summary>
    public void ShowPaint(int style, bool animate)
    {
        IsActivate = true;
        highlightObject?.SetActive(false);
        if (paintObjects.Length == 0) return;
        if (style < 0 || style >= paintObjects.Length) style = 0;
        for (int i = 0; i < paintObjects.Length; i++) paintObjects[i]?.SetActive(i == style);
        if (paintObjects[style] is not { } paint) return;
        var t = paint.Transform;
        t.KillTweens();
        if (!animate)
        {
            t.LocalScale = Vector3.One;
            return;
        }
        t.LocalScale = new Vector3(1f, 0.01f, 1f);
        t.TweenScale(Vector3.One, PaintDuration).SetEase(Ease.OutSine).SetLink(paint);
    }
}
