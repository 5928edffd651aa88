using System.Numerics;
using Engine;

namespace Game.Scripts.Core;

/// <summary>The way the game makes objects from templates when they need injection.</summary>
public class GameObjectFactory
{
    private readonly Container container;

    public GameObjectFactory(Container container) => this.container = container;

    /// <summary>A copy under <paramref name="parent"/>, every component injected.</summary>
    public GameObject Create(GameObject template, Transform? parent) => container.Instantiate(template, parent);

    /// <summary>
    /// A copy at <paramref name="position"/> with no rotation and no parent. Injected once, like every
    /// copy: a second pass would call its injection methods again.
    /// </summary>
    public GameObject Create(GameObject template, Vector3 position) =>
        container.Instantiate(template, position, Quaternion.Identity);

    public GameObject Create(GameObject template, Vector3 position, Transform? parent) =>
        container.Instantiate(template, position, Quaternion.Identity, parent);
}
