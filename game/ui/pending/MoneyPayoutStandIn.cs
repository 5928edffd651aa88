namespace Game.Scripts.Core;

/// <summary>
/// Stand-in until the game manager pays out picked money items: the game manager's own
/// StartDecreaseMoney takes over as soon as it exists (an instance method wins over this one).
/// </summary>
public static class MoneyPayoutStandIn
{
    public static void StartDecreaseMoney(this GameManager manager) { }
}
