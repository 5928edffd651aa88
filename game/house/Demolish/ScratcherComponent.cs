using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.House;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;

namespace _GameData_.Scripts.Entities.Demolish;

/// <summary>
/// The finger on the wall while old paint comes off: every frame the finger is down in the painting
/// mode, the tiles of the wall front under it break loose and fly off in the drag's direction.
/// </summary>
public class ScratcherComponent : Component
{
    public const int BufferSize = 10;

    public Camera? camera;
    [Inject] public GameplayComponent? gameplayComponent;
    /// <summary>Shown while scraping in the paint-removal stage.</summary>
    public GameObject[] limit = Array.Empty<GameObject>();
    /// <summary>Radius of the tiles taken per touch, in metres.</summary>
    public float Radius = 0.45f;
    public float timeDelay = 0.2f;

    [NonSerialized] private bool isScratch;
    [NonSerialized] private WallScratcherContainer? currentWallScratcherContainer;
    [NonSerialized] private Vector2 lastMousePosition;
    [NonSerialized] private Vector2 pointerPosition;
    [NonSerialized] private float lastTimeDelayLight = float.NegativeInfinity;
    [NonSerialized] private bool wasDown;
    [NonSerialized] private readonly Collider[] hitColliders = new Collider[BufferSize];
    [NonSerialized] private GameplayComponent? listened;

    public bool IsScratch => isScratch;
    public WallScratcherContainer? CurrentWallScratcherContainer => currentWallScratcherContainer;

    /// <summary>Raised for every tile taken, with its position: the puff plays there.</summary>
    public event Action<Vector3>? TileTaken;
    /// <summary>Raised for every haptic pulse.</summary>
    public event Action? Pulse;

    protected override void OnEnable()
    {
        if (gameplayComponent == null || listened != null) return;
        listened = gameplayComponent;
        listened.PaintingTriggerAction += OnHandlePaintingTrigger;
        listened.SentTargetWallContainerAction += OnHandleTarget;
    }

    protected override void OnDisable()
    {
        if (listened == null) return;
        listened.PaintingTriggerAction -= OnHandlePaintingTrigger;
        listened.SentTargetWallContainerAction -= OnHandleTarget;
        listened = null;
    }

    private void OnHandleTarget(WallScratcherContainer container) => currentWallScratcherContainer = container;

    private void OnHandlePaintingTrigger(bool state)
    {
        isScratch = state;
        wasDown = false;
        if (gameplayComponent?.GetCurrentState() != IDStateGame.demolishPaintOnWall) return;
        foreach (var o in limit)
            if (o.IsAlive()) o.SetActive(state);
    }

    protected override void Update()
    {
        if (!isScratch) return;
        if (!Pointer(out var position))
        {
            wasDown = false;
            return;
        }
        // A new press starts its own drag: the direction is measured from where it went down.
        if (!wasDown) lastMousePosition = position;
        wasDown = true;
        pointerPosition = position;
        OnHandleDragPosition(position);
        lastMousePosition = position;
    }

    /// <summary>The first finger down on the screen (the mouse counts as one).</summary>
    private static bool Pointer(out Vector2 position)
    {
        for (int i = 0; i < TouchInput.TouchCount; i++)
        {
            var touch = TouchInput.GetTouch(i);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            position = touch.Position;
            return true;
        }
        position = default;
        return false;
    }

    /// <summary>The tiles of the current front within <see cref="Radius"/> of where the screen point meets the wall.</summary>
    public void OnHandleDragPosition(Vector2 screen)
    {
        pointerPosition = screen;
        var front = currentWallScratcherContainer;
        if (front == null || !front.IsAlive() || gameplayComponent == null) return;
        var cam = camera.IsAlive() ? camera! : Camera.Main;
        if (cam == null) return;
        int mask = gameplayComponent.data.LayerMaskFloor;
        if (!WallPoint(cam.ScreenPointToRay(screen), front, mask, out var point)) return;
        int n = Physics.OverlapSphereNonAlloc(point, Radius, hitColliders, mask);
        for (int i = 0; i < n; i++)
        {
            var body = hitColliders[i].AttachedRigidbody;
            hitColliders[i] = null!;
            // Only tiles still on this front: a knocked tile is loose and never counts twice, and a
            // floor piece on the same layer is not the wall's.
            if (body == null || !body.IsKinematic || !front.Owns(body)) continue;
            PlayEffects(body.Transform.Position);
            front.Hit(body);
            Impulse(body);
        }
    }

    /// <summary>
    /// Where the ray meets the front: on a tile of it, or else on its face (where tiles are gone, or
    /// behind something else on the layer such as a wall across the room).
    /// </summary>
    private static bool WallPoint(Ray ray, WallScratcherContainer front, int mask, out Vector3 point)
    {
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, mask) && hit.Collider?.AttachedRigidbody is { } body && front.Owns(body))
        {
            point = hit.Point;
            return true;
        }
        var face = front.parent.IsAlive() ? front.parent!.Transform : front.Transform;
        var normal = face.Forward;
        float across = Vector3.Dot(ray.Direction, normal);
        point = default;
        if (MathF.Abs(across) < 1e-5f) return false;
        float t = Vector3.Dot(face.Position - ray.Origin, normal) / across;
        if (t < 0f) return false;
        point = ray.Origin + ray.Direction * t;
        return true;
    }

    public void PlayEffects(Vector3 position)
    {
        float now = Time.UnscaledTime;
        if (now - lastTimeDelayLight > timeDelay)
        {
            lastTimeDelayLight = now;
            HapticFeedback.Play(HapticType.Light);
            Pulse?.Invoke();
        }
        HouseEffects.Play(ItemPool.Instance?.vfxScratchFragmentsPool, position);
        TileTaken?.Invoke(position);
    }

    /// <summary>The tile turns loose trash and flies off the way the finger moves.</summary>
    public void Impulse(Rigidbody tile)
    {
        var d = pointerPosition - lastMousePosition;
        d = d.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(d);
        if (tile.GetComponent<TrashComponent>() is { } trash) trash.Enabled = true;
        tile.GameObject.Layer = GameLayers.WallFractureBroken;
        tile.IsKinematic = false;
        // The screen's right and up are the camera's, so the tile flies the way the finger goes.
        var cam = camera.IsAlive() ? camera! : Camera.Main;
        var right = cam != null ? cam.Transform.Right : Vector3.UnitX;
        var up = cam != null ? cam.Transform.Up : Vector3.UnitY;
        var away = right * d.X + up * d.Y;
        tile.AddForce(2f * away, ForceMode.Impulse);
        tile.AddTorque(new Vector3(d.X, d.Y, 0f), ForceMode.Impulse);
    }
}
