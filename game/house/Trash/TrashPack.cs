using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.TriggerZones;
using Engine;
using Game.Scripts.House;
using Quellon.ObjectPool.Component.Global;

namespace _GameData_.Scripts.Entities.Trash;

/// <summary>
/// A bag of sucked-in trash that follows the vacuum cleaner. Thrown at the dump, it flies to the
/// cleaner, then into a can, and is sold.
/// </summary>
public class TrashPack : Component
{
    private const float MeetDistance = 0.2f;

    public Transform? character;
    public float moveSpeedToPlayer = 10f;
    public float timeFromPlayerToCan = 0.5f;
    public SoundEffect? sfxGarbageSold;
    public SoundEffect? sfxAppear;
    /// <summary>The puff shown when the pack appears; played from its pool and given back when done.</summary>
    public PrefabPooled<ParticleSystem> puff = new();
    public DecorationFurnitureComponent.BounceSetting up = new(0.12f, Ease.OutSine, new Vector3(1.2f));
    public DecorationFurnitureComponent.BounceSetting down = new(0.12f, Ease.InSine, Vector3.One);
    [NonSerialized] private Transform? target;
    [NonSerialized] private bool isMove;
    [NonSerialized] private DumpTriggerZone? dumpTriggerZone;
    [NonSerialized] private Tween tween;
    [NonSerialized] private Tween flight;

    public bool IsMove => isMove;
    public bool IsThrown => dumpTriggerZone != null;
    public Transform? Target => target;

    protected override void Start()
    {
        HouseEffects.PlayReturning(puff, Transform.Position);
        sfxAppear?.Play();
        Bounce();
    }

    private void Bounce()
    {
        var t = Transform;
        t.LocalScale = Vector3.Zero;
        tween.Kill();
        tween = Tweens.Sequence().SetLink(this)
            .Append(t.TweenScale(up.scale, up.duration).SetEase(up.Ease))
            .Append(t.TweenScale(down.scale, down.duration).SetEase(down.Ease))
            .Append(t.TweenScale(up.scale, up.duration).SetEase(up.Ease))
            .Append(t.TweenScale(down.scale, down.duration).SetEase(down.Ease));
    }

    /// <summary>Starts the throw: to the cleaner first, then into a can of the dump chosen now.</summary>
    public void ThrowTrash(DumpTriggerZone dump, Transform toCharacter)
    {
        if (dumpTriggerZone != null) return;
        character = toCharacter;
        isMove = true;
        target = dump.GetReceivers();
        dumpTriggerZone = dump;
    }

    protected override void Update()
    {
        if (!isMove) return;
        if (!character.IsAlive())
        {
            isMove = false;
            FlyIntoCan();
            return;
        }
        var t = Transform;
        t.Position = Vec.MoveTowards(t.Position, character!.Position, moveSpeedToPlayer * Time.DeltaTime);
        if (Vector3.Distance(t.Position, character.Position) > MeetDistance) return;
        isMove = false;
        FlyIntoCan();
    }

    private void FlyIntoCan()
    {
        var can = target.IsAlive() ? target!.Position : Transform.Position;
        flight = Transform.TweenPosition(can, timeFromPlayerToCan).SetEase(Ease.InOutSine).SetLink(this).OnComplete(Sold);
    }

    private void Sold()
    {
        sfxGarbageSold?.Play();
        if (dumpTriggerZone.IsAlive()) dumpTriggerZone!.StackedTrashPack();
        Destroy(GameObject);
    }
}
