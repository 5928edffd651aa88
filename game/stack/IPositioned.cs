using System.Numerics;

namespace Gameplay;

/// <summary>Something with a world position: a source or receiver of items.</summary>
public interface IPositioned
{
    Vector3 Position { get; }
}
