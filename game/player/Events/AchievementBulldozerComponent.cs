/*
 * Plays a camera scene between the exit zone's notice and its transition. Awake either switches
 * the object off, when the save key already holds 1, or closes the zone's TransitionPossible flag.
 * The zone's OnPreTransition then starts the Play coroutine, which alone reopens the flag, after
 * three camera blends. Scene references may be missing; the steps that need them are skipped.
 */
using System.Collections;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.TriggerZones;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Events;

/// <summary>
/// Shows, once per device, the bulldozer and its pad being unlocked before the level exit: it holds
/// the exit truck's transition until the scene is over and remembers in the save file that it ran.
/// </summary>
public class AchievementBulldozerComponent : Component
{
    public const string keySave = "bulldozer_open";
    public const string Caption = "Digger";

    [Inject(Optional = true)] public BulldozerComponent? bulldozerComponent;
    [Inject(Optional = true)] public WorkerCarZone? workerCarZone;
    [Inject(Optional = true)] public Camera? camera;
    [Inject(Optional = true)] public CarTriggerZone? carTriggerZone;
    [NonSerialized] private CameraDirector? cameraBrain;
    public VirtualCamera? virtualCamera;
    public List<ParticleSystem> confetti = new();
    public WorldText? titleText;
    public SoundEffect? confettiSFX;

    [NonSerialized] private WorkerCarZone? listenedZone;
    [NonSerialized] private Action? _onPreTransition;
    [NonSerialized] private bool started;

    /// <summary>The scene ran to its end (the exit may go on).</summary>
    public bool IsShown { get; private set; }

    /// <summary>
    /// Zero without a live director, so the waits in Play then add no blend delay.
    /// </summary>
    private float BlendTime => cameraBrain.IsAlive() ? cameraBrain!.DefaultBlend : 0f;

    protected override void Awake()
    {
        if (virtualCamera != null) virtualCamera.Enabled = false;
        if (MementoSystem.Load(keySave, 0) == 1)
        {
            // Returns before TransitionPossible is touched, so a scene already shown does not hold
            // the exit.
            GameObject.SetActive(false);
            return;
        }
        if (camera.IsAlive()) cameraBrain = camera!.GetComponent<CameraDirector>();
        if (workerCarZone != null) workerCarZone.TransitionPossible = false;
    }

    protected override void OnEnable()
    {
        // The zone subscribed to is kept, so OnDisable unsubscribes from that one even if the
        // public field has changed since.
        listenedZone = workerCarZone;
        _onPreTransition ??= OnHandlePreTransition;
        if (listenedZone != null) listenedZone.OnPreTransition += _onPreTransition;
    }

    protected override void OnDisable()
    {
        if (listenedZone != null) listenedZone.OnPreTransition -= _onPreTransition;
        listenedZone = null;
    }

    public void OnHandlePreTransition()
    {
        // The exit starts once; a second notice must not replay the scene.
        if (started) return;
        // Set before the routine starts, so a notice raised during its first step is refused too.
        started = true;
        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        if (virtualCamera != null) virtualCamera.Enabled = true;
        if (carTriggerZone != null) carTriggerZone.GameObject.SetActive(true);
        if (bulldozerComponent.IsAlive())
        {
            bulldozerComponent!.Transform.SetParent(null, true);
            bulldozerComponent.GameObject.SetActive(true);
        }
        // Lets the camera arrive before the unlock. With a blend of 2 seconds the three waits hold
        // the exit for about 6.
        yield return new WaitSeconds(BlendTime);

        carTriggerZone?.Unlock();
        if (titleText != null) titleText.Text = Caption;
        confettiSFX?.Play();
        foreach (var effect in confetti)
            if (effect.IsAlive()) effect.Play(true);
        yield return new WaitSeconds(BlendTime);

        if (virtualCamera != null) virtualCamera.Enabled = false;
        yield return new WaitSeconds(BlendTime);

        // Reached only after the view has blended back. A routine stopped earlier leaves the exit
        // held and the key unsaved, so the scene can play again on a later load.
        if (workerCarZone != null) workerCarZone.TransitionPossible = true;
        MementoSystem.Save(keySave, 1);
        IsShown = true;
    }
}
