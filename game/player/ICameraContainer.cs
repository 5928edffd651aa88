using Engine;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>A controllable body that owns a virtual camera and switches it on while controlled.</summary>
public interface ICameraContainer
{
    VirtualCamera? Camera { get; set; }
    bool IsCameraActive { get; set; }
}

/// <summary>What the avatar carries in its hands (the backpack), read by its speed rule.</summary>
public interface ICarriedLoad
{
    int CurrentCapacity { get; }
}
