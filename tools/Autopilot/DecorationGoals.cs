using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using Engine;
using Game.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;

namespace Renovate.Autopilot;

/// <summary>Where a worker in a decoration stage heads next: the supply box, or the next place that takes what the arms hold.</summary>
public static class DecorationGoals
{
    /// <summary>The box while the arms can take more, else the next place that takes what they hold.</summary>
    /// <param name="avoid">Places found out of reach for now (a spot walled in, say): others are taken first.</param>
    public static Vector3? Next(GameplayComponent hub, DecorationBox box, BackpackComponent arms, Vector3 at, Func<Vector3, bool>? avoid = null) =>
        Pick(hub, box, arms, at, avoid) ?? (avoid == null ? null : Pick(hub, box, arms, at, null));

    private static Vector3? Pick(GameplayComponent hub, DecorationBox box, BackpackComponent arms, Vector3 at, Func<Vector3, bool>? avoid)
    {
        bool Open(Vector3 p) => avoid == null || !avoid(p with { Y = 0f });
        var stage = hub.GetCurrentState();
        bool loading = arms.CurrentCapacity == 0 || (!arms.IsFullStack && box.CanGiveItems() && !arms.ItemStack!.ItemsList.Any(i => i.Moving) && IsAtBox(box, at));
        if (arms.CurrentCapacity == 0) return box.Visible ? box.Transform.Position + new Vector3(0f, 0f, -0.6f) : null;
        if (loading) return box.Transform.Position + new Vector3(0f, 0f, -0.6f);
        if (arms.ItemStack!.ItemsList.Any(i => i.Moving)) return null;
        if (stage == IDStateGame.buildWalls)
        {
            WallComponent? best = null;
            float bestD = float.MaxValue;
            foreach (var wall in hub.BuildingData.WallContainer.SelectMany(c => c.WallComponents))
            {
                if (!wall.CanReceive || wall.DecorationTrigger is not BoxCollider trigger || !Open(wall.Transform.TransformPoint(trigger.Center))) continue;
                float d = Vector3.DistanceSquared(wall.Transform.TransformPoint(trigger.Center) with { Y = 0f }, at with { Y = 0f });
                if (d < bestD) (best, bestD) = (wall, d);
            }
            if (best == null) return null;
            // Beside the wall on the worker's side: built walls are solid.
            var t = (BoxCollider)best.DecorationTrigger!;
            var middle = best.Transform.TransformPoint(t.Center) with { Y = 0f };
            var across = best.Transform.TransformDirection(t.Size.X < t.Size.Z ? Vector3.UnitX : Vector3.UnitZ);
            float side = Vector3.Dot(at - middle, across) >= 0f ? 1f : -1f;
            return middle + across * (side * 0.32f);
        }
        if (stage == IDStateGame.decorationFloor)
        {
            // Piece by piece, so a spot out of reach sets aside only itself, not its whole cell.
            var spot = hub.BuildingData.FloorContainer.SelectMany(f => f.FragmentedChildComponents)
                .Where(c => c.TypeEnvMaterial == arms.currentTypeEnvFloor && c.CanReceive)
                .SelectMany(c => c.elements)
                .Where(f => f.IsAlive() && !f.GameObject.ActiveSelf && !f.CompareTag(FloorFragmentedChildComponent.DecoringTargetTag) && Open(f.Transform.Position))
                .OrderBy(f => Vector3.DistanceSquared(f.Transform.Position, at)).FirstOrDefault();
            return spot == null ? null : spot.Transform.Position with { Y = 0f };
        }
        // In front of the nearest spot or face that still takes one.
        if (stage == IDStateGame.decorationFurniture)
        {
            var spot = hub.BuildingData.DecorationFurnitureContainer.SelectMany(c => c.ChildsDecorationFurnitureComponents)
                .Where(s => s.CanReceive && s.GameObject.ActiveInHierarchy && Open(s.Transform.Position))
                .OrderBy(s => Vector3.DistanceSquared(s.Transform.Position, at)).FirstOrDefault();
            return spot == null ? null : spot.Transform.TransformPoint(new Vector3(0f, 0f, 0.3f)) with { Y = 0f };
        }
        if (stage == IDStateGame.decorationPaintOnWall)
        {
            var zone = (hub.BuildingData.PaintZoneContainer?.childs ?? []).Where(z => z.CanReceive && z.IsActiveAndEnabled && Open(z.Transform.Position))
                .OrderBy(z => Vector3.DistanceSquared(z.Transform.Position with { Y = 0f }, at)).FirstOrDefault();
            return zone == null ? null : zone.Transform.TransformPoint(new Vector3(0f, 0f, 0.7f)) with { Y = 0f };
        }
        return null;
    }

    public static bool IsAtBox(DecorationBox box, Vector3 at) =>
        Vector3.Distance(at with { Y = 0f }, box.Transform.Position with { Y = 0f }) < 1.3f;
}
