using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Tests.Player;

/// <summary>The real third house opened at its wall building: take pieces at the supply box, lay them.</summary>
public class BackpackRoadTests
{
    /// <summary>House3 opened at a saved stage index (4: building walls, 5: new floor).</summary>
    internal static HeadlessHost StartHouse3(int stage)
    {
        var host = new HeadlessHost();
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.lvlKey, 2);
        host.GetSystem<StorageSystem>().Saves.Save(SaveKeys.GameStateKey, stage);
        var first = GameScenes.RegisterAll(host);
        host.Start(first);
        host.Step();
        return host;
    }

    [Fact]
    public void Probe()
    {
        using var host = StartHouse3(4);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        var box = EngineObject.FindObjectOfType<DecorationBox>(true)!;
        var backpack = EngineObject.FindObjectOfType<BackpackComponent>()!;
        var avatar = backpack.GetComponent<AvatarComponent>()!;
        Assert.Equal(IDStateGame.buildWalls, hub.GetCurrentState());
        Assert.True(box.GameObject.ActiveInHierarchy);
        Assert.True(box.Visible);
        Assert.Equal(hub.data.AmountsInteractableByState[IDStateGame.buildWalls], box.Capacity);
        avatar.Transform.Position = box.Transform.Position + new Vector3(0, 0, -0.5f);
        host.Step(10);
        Assert.Equal(6, backpack.CurrentCapacity);
        Assert.True(backpack.IsFullStack);
        var wall = EngineObject.FindObjectsOfType<WallComponent>().First();
        avatar.Transform.Position = wall.Transform.TransformPoint(wall.Collider is BoxCollider b ? b.Center : Vector3.Zero) with { Y = 0 };
        host.Step(150);
        Assert.True(wall.DecorationTrigger!.Enabled, "trigger on");
        Assert.True(wall.CanReceive, "can receive");
        Assert.True(wall.DecorationTrigger!.IsActiveAndEnabled, $"trigger active {wall.GameObject.ActiveInHierarchy}");
        Assert.Equal(IDStateGame.buildWalls, hub.GetCurrentState());
        var t = (BoxCollider)wall.DecorationTrigger!;
        var arr = new Collider[20];
        var n = Physics.OverlapSphereNonAlloc(avatar.Transform.Position + new Vector3(0, 0.8f, 0), 0.3f, arr, -1, QueryTriggerInteraction.Collide);
        var hits = arr.Take(n);
        Assert.True(backpack.CurrentCapacity == 0, $"avatar {avatar.Transform.Position} wall {wall.Transform.Position} center {t.Transform.TransformPoint(t.Center)} size {t.Size} rot {wall.Transform.EulerAngles} hits {string.Join(",", hits.Select(h => h.Name + "/" + h.Transform.Parent?.Name))}");
        Assert.Equal(6, hub.data.progressValue);
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }
}
