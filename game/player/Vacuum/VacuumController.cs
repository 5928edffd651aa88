/*
 * Adds a speed rule, a suction effect and an engine sound to the base mover. The suction field
 * sets speedModificator and CollisionTime on a catch; GetSpeed turns the first into a speed, and
 * FixedUpdate lets the second decay and switches the effect by it. The engine sound follows
 * enabling, disabling and destruction.
 */
using Engine;

namespace _GameData_.Scripts.Entities.Player.Vacuum;

/// <summary>The vacuum cleaner's joystick mover: its speed rule, the suction effect and the engine sound.</summary>
public class VacuumController : BaseMovementComponent
{
    public ParticleSystem? vfxSuctionOfGarbage;
    public SoundEffect? sfxPlayTrack;

    [NonSerialized] private VacuumCleaner? vacuumCleaner;
    [NonSerialized] private Bulldozer.Engine? engine;
    private bool isPlayVFX;

    /// <summary>1 at each catch of the suction field, decaying; the suction effect shows above 0.5.</summary>
    public float CollisionTime { get; set; }

    public Bulldozer.Engine? Engine => engine;

    protected override void Awake()
    {
        base.Awake();
        vacuumCleaner = GetComponent<VacuumCleaner>();
        // Layers[0] is read here, so a track without layers leaves engine null and the cleaner
        // silent.
        if (sfxPlayTrack is { Layers.Count: > 0 })
            engine = new Bulldozer.Engine(sfxPlayTrack, this, 0f, sfxPlayTrack.Layers[0].Volume);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        engine?.Enable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        engine?.Disable();
    }

    protected override void OnDestroy() => engine?.Dispose();

    public override float GetSpeed()
    {
        float a = vacuumCleaner?.CurrentMoveSpeed ?? 0f;
        float m = speedModificator;
        // With a move speed of 4, a modificator of 2 gives 2, exactly 0 gives a 15% boost to 4.6,
        // and other values up to 1 leave 4.
        if (m > 1f)
        {
            float slowed = a / m;
            return slowed <= 0f ? 0f : slowed;
        }
        return m == 0f ? a * 1.15f : a;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Loses a tenth per physics step: from 1 it is about 0.53 after six steps and 0.48 after
        // seven, so the effect stops on the seventh step without a new catch.
        CollisionTime += (0f - CollisionTime) * 0.1f;
        if (CollisionTime < 0.01f) CollisionTime = 0f;
        if (vfxSuctionOfGarbage == null) return;
        // isPlayVFX limits Play and Stop to the moments when the threshold is crossed.
        if (isPlayVFX && CollisionTime <= 0.5f)
        {
            vfxSuctionOfGarbage.Stop(true);
            isPlayVFX = false;
        }
        else if (!isPlayVFX && CollisionTime > 0.5f)
        {
            vfxSuctionOfGarbage.Play(true);
            isPlayVFX = true;
        }
    }
}
