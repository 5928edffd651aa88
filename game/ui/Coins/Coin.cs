using System.Numerics;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.UI.UIObjectPool;

namespace _GameData_.Scripts.UI.Coins;

/// <summary>A coin icon's flight to the counter; its arrival pays out the money picked so far.</summary>
public class Coin : Component
{
    public const float GrowDuration = 0.25f;

    [Inject(Optional = true)] public GameManager? gameManager;
    [NonSerialized] public Poolable? _poolable;
    public float durationScale = 0.1f;
    public Vector2 durationMove = new(0.5f, 0.9f);
    public Ease easeMove = Ease.InQuad;
    public Ease easeScale = Ease.OutBack;
    [NonSerialized] private Tween _flight;

    /// <summary>Raised when the icon reaches the counter.</summary>
    public event Action? Arrived;

    protected override void Start() => _poolable = GetComponent<Poolable>();

    public void MoveToScore()
    {
        _flight.Kill();
        Transform.LocalScale = Vector3.Zero;
        float lo = MathF.Min(durationMove.X, durationMove.Y), hi = MathF.Max(durationMove.X, durationMove.Y);
        var seq = Tweens.Sequence().SetLink(GameObject);
        seq.Append(Transform.TweenLocalPosition(Vector3.Zero, Rand.Range(lo, hi)).SetEase(easeMove).OnComplete(Arrive));
        seq.Join(Transform.TweenScale(Vector3.One, GrowDuration).SetEase(easeScale));
        seq.Append(Transform.TweenScale(Vector3.Zero, durationScale).SetEase(easeScale).OnComplete(() => GameObject.SetActive(false)));
        _flight = seq;
    }

    private void Arrive()
    {
        // Each coin landing on the counter is felt, so a stream of them buzzes like a payout.
        HapticFeedback.Play(HapticType.Light);
        gameManager?.StartDecreaseMoney();
        Arrived?.Invoke();
    }
}
