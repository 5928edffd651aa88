/*
 * Fills the horizontal footprint of a zone's bounds with pooled trash, one randomly shifted and
 * turned piece per grid point. Nothing here remembers an earlier call, so a second one lays a
 * second full set; WallComponent.SpawnTrash sets IsWasSpawnTrash after calling it.
 */
using System.Numerics;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Quellon.ObjectPool.Component;

namespace _GameData_.Scripts.Entities.Demolish;

/// <summary>Scatters paint trash over a zone on a jittered grid, next to a scraped wall.</summary>
public class SpawnerTrashComponent : Component
{
    public Collider? spawnZone;
    public float spacingBetweenObjects = 0.5f;
    /// <summary>
    /// Largest shift either way, so 0.5 gives -0.5 to 0.5 around the grid point.
    /// </summary>
    public Vector3 positionRandomness = new(0.5f, 0f, 0.5f);
    public Vector3 rotationRandomness = new(0f, 360f, 0f);

    public void SpawnWallTrash()
    {
        if (spawnZone == null) return;
        // A step that is not positive would never leave the grid.
        if (!(spacingBetweenObjects > 0f) || !float.IsFinite(spacingBetweenObjects))
        {
            Debug.LogError($"Trash spawner {Name}: the spacing must be a positive number (it is {spacingBetweenObjects}); nothing spawned.", this);
            return;
        }
        var pool = ItemPool.Instance?.trashPaintPool;
        if (pool?.Prefab == null) return;
        var bounds = spawnZone.Bounds;
        var min = bounds.Min;
        var max = bounds.Max;
        // Zero width in X stops here; zero depth in Z just gives the inner loop no passes.
        if (!(min.X < max.X)) return;
        float y = spawnZone.Transform.Position.Y;
        // The max edge is excluded: a span of 2 at spacing 0.5 gives offsets 0, 0.5, 1 and 1.5.
        for (float x = min.X; x < max.X; x += spacingBetweenObjects)
        for (float z = min.Z; z < max.Z; z += spacingBetweenObjects)
        {
            float jx = Rand.Range(-positionRandomness.X, positionRandomness.X);
            float jz = Rand.Range(-positionRandomness.Z, positionRandomness.Z);
            float ax = Rand.Range(-rotationRandomness.X, rotationRandomness.X);
            float ay = Rand.Range(-rotationRandomness.Y, rotationRandomness.Y);
            float az = Rand.Range(-rotationRandomness.Z, rotationRandomness.Z);
            // Clamping keeps edge pieces inside the zone: with min.X 0, a shift of -0.3 at x = 0
            // lands on 0.
            var position = new Vector3(Math.Clamp(x + jx, min.X, max.X), y, Math.Clamp(z + jz, min.Z, max.Z));
            var fragment = pool.Pool.Get(position, Quaternion.Identity);
            fragment.Transform.Rotation = Quat.Euler(ax, ay, az);
            fragment.Enabled = true;
        }
    }
}
