using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.House;
using Kelvane;

/// <summary>
/// The wall painting's picture: when a bucket lands in the painting stage, the wall as it looked is
/// frozen into a full-screen picture over the new paint, and the finger wipes it off in round stamps;
/// paint puffs where the finger meets a wall. When it is wiped off the picture goes and the painting
/// mode ends.
/// </summary>
public class WallpaperScratcherComponent : Component
{
    public Camera? camera;
    [Inject] public GameplayComponent? gameplayComponent;
    public ScreenshotCaptureTool? screenshotCaptureTool;
    public ScratchImage? wallpaperImage;
    public GameObject[] limit = Array.Empty<GameObject>();
    public float timeDelay = 0.2f;

    [NonSerialized] private IDStateGame currentState = IDStateGame.demolishFloor;
    [NonSerialized] private float lastTimeDelayLight = float.NegativeInfinity;
    [NonSerialized] private GameplayComponent? listened;
    [NonSerialized] private ScratchImage? listenedImage;

    /// <summary>The painting's own stamp: big and round, a finger's width on a phone.</summary>
    public static Brush WallBrush()
    {
        var b = new Brush { AlignWithDirection = false };
        b.Size.Set(210f, 240f);
        b.Spacing.Set(14f, 20f);
        return b;
    }

    [NonSerialized] private Brush? wallBrush;

    /// <summary>The picture is up, waiting for the finger.</summary>
    public bool IsShown => wallpaperImage != null && wallpaperImage.GameObject.ActiveSelf;

    /// <summary>Raised for every paint puff, with its position.</summary>
    public event Action<Vector3>? Puff;

    protected override void OnEnable()
    {
        if (gameplayComponent != null && listened == null)
        {
            listened = gameplayComponent;
            listened.ChangeGameState += OnHandleState;
            listened.PaintingTriggerAction += OnHandlePaintingTrigger;
            currentState = listened.IsLevelStarted ? listened.GetCurrentState() : currentState;
        }
        if (wallpaperImage != null && listenedImage == null)
        {
            listenedImage = wallpaperImage;
            listenedImage.Surface.DragPosition += OnHandleDrag;
            listenedImage.Surface.OnScratchComplete += OnScratchFinish;
        }
    }

    protected override void OnDisable()
    {
        if (listened != null)
        {
            listened.ChangeGameState -= OnHandleState;
            listened.PaintingTriggerAction -= OnHandlePaintingTrigger;
        }
        listened = null;
        if (listenedImage != null)
        {
            listenedImage.Surface.DragPosition -= OnHandleDrag;
            listenedImage.Surface.OnScratchComplete -= OnScratchFinish;
        }
        listenedImage = null;
    }

    private void OnHandleState(IDStateGame stage) => currentState = stage;

    private void OnHandlePaintingTrigger(bool on)
    {
        if (currentState != IDStateGame.decorationPaintOnWall || wallpaperImage == null) return;
        wallpaperImage.Brush = gameplayComponent?.GetCurrentGameStateItem().BrushForWall ?? (wallBrush ??= WallBrush());
        if (on) MakeScreenshot();
    }

    public void MakeScreenshot()
    {
        if (wallpaperImage == null) return;
        wallpaperImage.Clear();
        // The picture is what the player sees now: the screenshot camera takes the game camera's place.
        var cam = camera.IsAlive() ? camera! : Camera.Main;
        if (screenshotCaptureTool?.screenshotCamera is { } shot && cam != null)
        {
            shot.Transform.SetPositionAndRotation(cam.Transform.Position, cam.Transform.Rotation);
            shot.FieldOfView = cam.FieldOfView;
            shot.NearClipPlane = cam.NearClipPlane;
            shot.FarClipPlane = cam.FarClipPlane;
            shot.CullingMask = cam.CullingMask;
        }
        var picture = screenshotCaptureTool?.CaptureScreenshot();
        // No picture to wipe: the painting goes on without one rather than waiting on a blank screen.
        if (picture == null)
        {
            gameplayComponent?.CallPaintingTriggerAction(false);
            return;
        }
        wallpaperImage.Texture = picture;
        wallpaperImage.GameObject.SetActive(true);
        foreach (var o in limit)
            if (o.IsAlive()) o.SetActive(true);
        HapticFeedback.Play(HapticType.Light);
    }

    private void OnHandleDrag(Vector3 screen)
    {
        var cam = camera.IsAlive() ? camera! : Camera.Main;
        if (cam == null || gameplayComponent == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit, float.PositiveInfinity, gameplayComponent.data.LayerMaskDemolishWall)) return;
        var pool = currentState switch
        {
            IDStateGame.decorationPaintOnWall => ItemPool.Instance?.vfxPaintPool,
            IDStateGame.demolishPaintOnWall => ItemPool.Instance?.vfxScratchPool,
            _ => null,
        };
        if (pool == null) return;
        HouseEffects.Play(pool, hit.Point);
        Puff?.Invoke(hit.Point);
        float now = Time.UnscaledTime;
        if (now - lastTimeDelayLight <= timeDelay) return;
        lastTimeDelayLight = now;
        HapticFeedback.Play(HapticType.Light);
    }

    /// <summary>The picture wiped off: it goes, and the painting mode ends.</summary>
    public void OnScratchFinish()
    {
        if (wallpaperImage == null || !wallpaperImage.GameObject.ActiveSelf) return;
        wallpaperImage.GameObject.SetActive(false);
        foreach (var o in limit)
            if (o.IsAlive()) o.SetActive(false);
        gameplayComponent?.CallPaintingTriggerAction(false);
    }
}
