using Engine;

namespace _GameData_.Scripts.Entities.Navigation;

/// <summary>Marks something parked in the yard (a truck) that the guide arrow's way goes round rather than between.</summary>
public sealed class WayObstacle : Component
{
}
