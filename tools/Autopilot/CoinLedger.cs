using _GameData_.Scripts.Entities.Player;
using Engine;
using Game.Scripts.Core;

namespace Renovate.Autopilot;

/// <summary>
/// Watches the coin balance frame by frame and explains every change: a rise must be covered by
/// money items picked up before it, a fall by a purchase the player made. What it cannot explain
/// lands in <see cref="Unexplained"/>.
/// </summary>
public sealed class CoinLedger
{
    private const float Cent = 0.01f;

    private readonly List<(float Price, string What)> _expected = new();
    private readonly HashSet<MoneyCollectorComponent> _listened = new();
    private float? _last;
    private float _credit;
    private bool _started;

    /// <summary>Money items that reached a collector.</summary>
    public int PickedUp { get; private set; }
    /// <summary>Coins earned from picked-up money.</summary>
    public float Earned { get; private set; }
    /// <summary>Coins spent, with what on.</summary>
    public List<(float Price, string What)> Spent { get; } = new();
    /// <summary>The starting money of a fresh install.</summary>
    public float Starting { get; private set; }
    public List<string> Unexplained { get; } = new();
    public float Balance => _last ?? 0f;

    /// <summary>Counts the money items a collector takes in; each is worth the house's coins per item.</summary>
    public void Listen(MoneyCollectorComponent collector, GameManager manager)
    {
        if (!_listened.Add(collector)) return;
        collector.CollectMoneyAction += () =>
        {
            PickedUp++;
            _credit += manager.IsAlive() ? manager.GetMoneyForOneDollar() : 0f;
        };
    }

    /// <summary>A purchase the player is about to make.</summary>
    public void Expect(float price, string what) => _expected.Add((price, what));

    public void Watch(float now, string scene)
    {
        var manager = EngineObject.FindObjectOfType<GameManager>();
        if (manager?.MoneyComponent is not { } money) return;
        float coins = money.CoinsCount;
        if (_last is not { } last)
        {
            _last = coins;
            // A fresh install's starting money may be in before the first look.
            if (coins > 0f && manager.FirstMoney == 1 && PickedUp == 0)
            {
                _started = true;
                Starting = coins;
            }
            else if (coins > 0f) Unexplained.Add($"{now:0.0}s {scene}: the first balance seen is {coins}");
            return;
        }
        float delta = coins - last;
        _last = coins;
        if (MathF.Abs(delta) < Cent) return;
        if (delta > 0f)
        {
            if (!_started && last == 0f && PickedUp == 0 && manager.FirstMoney == 1)
            {
                _started = true;
                Starting = delta;
                return;
            }
            if (delta <= _credit + Cent)
            {
                _credit -= delta;
                Earned += delta;
                return;
            }
            Unexplained.Add($"{now:0.0}s {scene}: coins rose by {delta} with only {_credit} picked up to cover it");
            _credit = 0f;
            return;
        }
        int match = _expected.FindIndex(e => MathF.Abs(e.Price + delta) < Cent);
        if (match >= 0)
        {
            Spent.Add(_expected[match]);
            _expected.RemoveAt(match);
            return;
        }
        Unexplained.Add($"{now:0.0}s {scene}: coins fell by {-delta} with no purchase made");
    }
}
