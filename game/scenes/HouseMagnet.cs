using System.Numerics;
using _GameData_.Scripts.Entities;
using _GameData_.Scripts.Stack.Interactions;
using Engine;
using Game.Scenes.Templates;
using Gameplay.Stack;
using Gameplay.Stack.Interactions;
using Utils;

namespace Game.Scenes;

/// <summary>
/// The magnet of a house scene: the columns over the dump's cans that take its carriers, the wide
/// shot over the dump and the tutorial's shot of the house.
/// </summary>
public static class HouseMagnet
{
    public const int ShotPriority = 25;
    public const int TutorialShotPriority = 30;

    public static MagnetComponent Build(HouseContent.Places places, Transform house)
    {
        var dump = places.Dump.Root.Transform;
        var columns = new GameObject("Magnet columns");
        columns.Transform.SetParent(dump, false);
        var receivers = columns.AddComponent<DumpItemUpperReceivers>();
        var stacks = new List<ItemStack>();
        foreach (var can in places.DumpZone.receiversList)
        {
            var top = new GameObject("Magnet pile");
            top.Transform.SetParent(can, false);
            top.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
            var stack = top.AddComponent<ItemStack>();
            stack.unlimitedCapacity = true;
            stacks.Add(stack);
        }
        receivers.stacks = stacks.ToArray();
        receivers.values = stacks.Select(Ref<IItemReceiver>.From).ToArray();
        receivers.Height = 4;

        var magnetObject = new GameObject("Magnet");
        magnetObject.Transform.SetParent(dump, false);
        var magnet = magnetObject.AddComponent<MagnetComponent>();
        magnet.configBase = ItemTemplate.Trash;
        magnet.itemUpperReceivers = receivers;
        magnet.dump = places.DumpZone;
        // High behind the dump, looking over it at the house: the whole flight is in view.
        magnet.virtualCamera = Shot(magnetObject.Transform, "Magnet camera", dump, house, new Vector3(-4f, 18f, -16f), ShotPriority);
        magnet.virtualCameraSecond = Shot(magnetObject.Transform, "Magnet house camera", house, house, new Vector3(0f, 16f, -20f), TutorialShotPriority);
        return magnet;
    }

    /// <summary>A virtual camera, off until its scene needs it.</summary>
    internal static VirtualCamera Shot(Transform parent, string name, Transform follow, Transform look, Vector3 offset, int priority)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var lens = go.AddComponent<VirtualCamera>();
        lens.Follow = follow;
        lens.LookAt = look;
        lens.FollowOffset = offset;
        lens.Priority = priority;
        lens.Enabled = false;
        return lens;
    }
}
