using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>
/// Joins a paint zone to the scraping of its wall's old paint. In the paint-removal stage the zone's
/// wall wears its old front; walking into the zone turns the camera to the wall and hands the finger
/// to the scraper until the front is done; then the zone counts as scraped and the worker walks on.
/// The scraping cannot be left half done: the stick stays away until the front is off.
/// </summary>
public class PaintRemovalZone : Component
{
    public PaintingZone? zone;
    public WallScratcherContainer? front;
    public int variant;
    /// <summary>Width and height of the face, for the camera to take it in.</summary>
    public float width = 4f, height = 2.5f;
    /// <summary>Faces the wall while it is scraped.</summary>
    public VirtualCamera? camera;
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;

    [NonSerialized] private bool scraping;
    [NonSerialized] private GameplayComponent? listened;

    /// <summary>This zone's wall is being scraped now.</summary>
    public bool IsScraping => scraping;

    private GameplayComponent? Hub => gameplayComponent ?? zone?.gameplayComponent;

    private bool InPaintRemoval => Hub?.GetCurrentState() == IDStateGame.demolishPaintOnWall;

    protected override void OnEnable()
    {
        if (zone != null) zone.TriggerAction += OnHandleZone;
        if (Hub is { } hub && listened == null)
        {
            listened = hub;
            hub.PaintingTriggerAction += OnHandlePainting;
        }
        // The zones show when the stage starts: the wall puts on its old paint then.
        if (InPaintRemoval && zone is { IsWasDemolish: false } && front != null && !front.parent.IsAlive())
            front.ActivateWallFrontComponent(variant);
    }

    protected override void OnDisable()
    {
        if (zone != null) zone.TriggerAction -= OnHandleZone;
        if (listened != null) listened.PaintingTriggerAction -= OnHandlePainting;
        listened = null;
    }

    private void OnHandleZone(bool inside)
    {
        if (!inside || scraping || !InPaintRemoval || zone == null || zone.IsWasDemolish || front == null) return;
        StartScraping();
    }

    /// <summary>The camera to the wall, the worker held, and the finger to the scraper.</summary>
    public void StartScraping()
    {
        if (Hub is not { } hub || front == null) return;
        if (!front.parent.IsAlive() || front.IsDestroy) front.ActivateWallFrontComponent(variant);
        scraping = true;
        if (camera != null)
        {
            Frame(camera, width, Camera.Main?.Aspect ?? 1f);
            camera.Enabled = true;
        }
        zone?.highlightObject?.SetActive(false);
        hub.CallSentTargetWallContainerAction(front);
        hub.CallBlockMovement(true);
        hub.CallVisibilityNavigationArrowAction(false);
        hub.CallPaintingTriggerAction(true);
    }

    /// <summary>Looking down on the face from above the room (its frame: z into the room), from far enough that the screen takes in its whole width.</summary>
    public static void Frame(VirtualCamera lens, float faceWidth, float aspect)
    {
        const float elevation = 38f * MathF.PI / 180f;
        float halfAcross = MathF.Atan(MathF.Tan(lens.FieldOfView * MathF.PI / 360f) * Math.Max(0.1f, aspect));
        float distance = Math.Max(3.2f, faceWidth * 0.55f / MathF.Tan(halfAcross));
        var t = lens.Transform;
        var offset = new System.Numerics.Vector3(0f, MathF.Sin(elevation), MathF.Cos(elevation)) * distance;
        t.LocalPosition = offset;
        t.LocalRotation = Quat.LookRotation(-offset, System.Numerics.Vector3.UnitY);
    }

    private void OnHandlePainting(bool on)
    {
        if (on || !scraping || front is not { IsDestroy: true }) return;
        scraping = false;
        if (camera != null) camera.Enabled = false;
        if (Hub is not { } hub) return;
        hub.CallBlockMovement(false);
        hub.CallVisibilityNavigationArrowAction(true);
        if (zone != null) zone.IsWasDemolish = true;
        if (InPaintRemoval) hub.CallUpdateProgressValue(1);
    }
}
