using System.Numerics;
using _GameData_.Scripts.Entities.Trash;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Tests.Player;
using GameData.Scripts.Entities.Trash;
using Quellon.ObjectPool.Component;

namespace Game.Tests.House;

/// <summary>How trash looks in a shipped house: struck fragments flash, paint flakes come from and go back to their pool.</summary>
public class TrashLookTests
{
    [Fact]
    public void A_struck_fragment_flashes_once_and_leaves_its_neighbours_shared()
    {
        // House2 starts by breaking floors: its floor fragments are the ones a scraper strikes.
        using var host = TrashRoadTests.StartHouse(1, 0);
        // Dormant pieces wait hidden under their cell; the break-up shows them where they lie.
        var fragments = EngineObject.FindObjectsOfType<TrashHighlightComponent>(true).Where(f => !f.Enabled).Take(2).ToList();
        Assert.Equal(2, fragments.Count);
        foreach (var f in fragments) f.GameObject.SetActive(true);
        var (struck, neighbour) = (fragments[0], fragments[1]);
        var shared = neighbour.meshRenderer!.SharedMaterials[0];
        var blink = struck.GetComponent<BlinkHighlight>()!;
        Assert.False(blink.IsOn);

        struck.Hit();
        host.Step();
        Assert.True(struck.Enabled);             // loose now
        Assert.True(blink.IsOn);
        Assert.Same(shared, neighbour.meshRenderer.SharedMaterials[0]);
        Assert.NotSame(shared, blink.material);  // the flash is drawn on the struck piece's own copy
        host.RunSeconds(1.2f);
        Assert.False(blink.IsOn);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Paint_flakes_take_a_look_when_made_fall_loose_and_go_back_to_their_pool()
    {
        using var host = TrashRoadTests.StartHouse(1, 0);
        var pool = ItemPool.Instance!.TrashPaintPool;
        var flake = pool.Get(new Vector3(0f, 2f, 0f), Quaternion.Identity);
        Assert.IsType<TrashRandomMeshComponent>(flake);
        var config = ((TrashRandomMeshComponent)flake).config!;
        Assert.Contains(config.visuals, v => v.sharedMesh == flake.MeshFilter!.SharedMesh);
        flake.Enabled = true;
        host.RunSeconds(0.5f);
        Assert.True(flake.Transform.Position.Y < 2f); // a loose body falls
        int idle = pool.CountInactive;

        flake.DisableObject();
        Assert.False(flake.GameObject.ActiveSelf);
        Assert.Equal(idle + 1, pool.CountInactive);
        Assert.Same(flake, pool.Get(Vector3.Zero, Quaternion.Identity)); // the same flake comes out again
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
