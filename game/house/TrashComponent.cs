/*
 * Base for trash pieces: a hit enables the component, collecting records where the piece should
 * go, and subclasses extend these steps by overriding them.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Player.Vacuum;
using Engine;
using Game.Scripts.Core;

namespace GameData.Scripts.Entities.Trash;

/// <summary>A breakable fragment or loose trash.</summary>
public class TrashComponent : Component
{
    public SoundGroup? sfxVCGroup { get; set; }
    public SoundGroup? sfxHitGroup { get; set; }
    public Obstacle ObstacleLayer { get; set; } = Obstacle.Trash;
    public int Capacity { get; set; } = 1;
    public VacuumCleaner? vacuumCleaner;
    [NonSerialized] public Transform? target;

    public void SetVacuumCleaner(VacuumCleaner cleaner) => vacuumCleaner = cleaner;

    public virtual void Collect(Transform to)
    {
        var collider = GetComponent<Collider>();
        // The enabled collider doubles as the not-yet-collected mark, so a second call returns
        // here and the first target stays.
        if (collider == null || !collider.Enabled) return;
        collider.Enabled = false;
        target = to;
    }

    public virtual void Hit() => Enabled = true;

    /// <summary>
    /// Direction is not normalised, so its length scales the push: length 2 with force 3 gives 6.
    /// Without a rigidbody nothing happens.
    /// </summary>
    public void Impulse(Vector3 direction, float force) => GetComponent<Rigidbody>()?.AddForce(direction * force, ForceMode.Impulse);

    /// <summary>Puts it back and hides it.</summary>
    public virtual void DisableObject() => GameObject.SetActive(false);
}
