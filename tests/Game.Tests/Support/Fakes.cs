using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace Game.Tests.Support;

/// <summary>Work left per stage kind, shared by the fake containers of one test house.</summary>
public sealed class Work : Dictionary<IDStateGame, int>
{
    /// <summary>
    /// A kind that was never entered counts as 0, so a test lists just the stages that still have
    /// work.
    /// </summary>
    public int Of(IDStateGame kind) => TryGetValue(kind, out var n) ? n : 0;
}

public sealed class FakeFloor : FloorContainer
{
    /// <summary>
    /// Starts as a private empty table, so a fake used alone reports no work. Assign a common
    /// instance to tie several containers together.
    /// </summary>
    public Work Work = new();
    public int PreStarts, CellsActivated, MaterialsSet;
    /// <summary>
    /// Read from the table at every call and not cached, so work changed in the middle of a test
    /// shows at the next question.
    /// </summary>
    public override int GetAmountProgressForDemolish() => Work.Of(IDStateGame.demolishFloor);
    public override int GetAmountProgressForDecoration() => Work.Of(IDStateGame.decorationFloor);
    public override void PreStart() => PreStarts++;
    public override void ActivationCellsForDecoration() => CellsActivated++;
    public override void SetupMaterials() => MaterialsSet++;
}

public sealed class FakeWall : WallContainer
{
    public Work Work = new();
    public int PreStarts;
    public override int GetAmountProgressForDemolish() => Work.Of(IDStateGame.demolishWall);
    /// <summary>
    /// The building side of a wall is filed under buildWalls; an amount entered under another
    /// decoration kind would not be seen here.
    /// </summary>
    public override int GetAmountProgressForDecoration() => Work.Of(IDStateGame.buildWalls);
    public override void PreStart() => PreStarts++;
}

public sealed class FakeFurniture : FurnitureContainer
{
    public Work Work = new();
    public int PreStarts;
    /// <summary>
    /// Furniture splits over two fakes: this one reports demolition, and FakeDecorFurniture reports
    /// decoration under its own kind.
    /// </summary>
    public override int GetGetAmountProgressForDemolish() => Work.Of(IDStateGame.demolishFurniture);
    public override void PreStart() => PreStarts++;
}

public sealed class FakeDecorFurniture : DecorationFurnitureContainer
{
    public Work Work = new();
    public int PreStarts, CellsDisabled;
    public override int GetAmountProgressToDecoration() => Work.Of(IDStateGame.decorationFurniture);
    public override void PreStart() => PreStarts++;
    public override void DisableAllCells() => CellsDisabled++;
}

public sealed class FakePaint : PaintZoneContainer
{
    public Work Work = new();
    public int ZonesActivated;
    public override int GetAmountProgressToDemolish() => Work.Of(IDStateGame.demolishPaintOnWall);
    public override int GetAmountProgressToDecoration() => Work.Of(IDStateGame.decorationPaintOnWall);
    public override void ActivateZones() => ZonesActivated++;
}

public sealed class FakeAvatar : AvatarComponent
{
    /// <summary>
    /// Calls land here after the base method has returned, so an entry also means the real
    /// behaviour ran without throwing.
    /// </summary>
    public readonly List<string> Calls = new();
    public override void Enable() { base.Enable(); Calls.Add("Enable"); }
    public override void Disable() { base.Disable(); Calls.Add("Disable"); }
    public override void ActivateInstrument(InstrumentItem item) { base.ActivateInstrument(item); Calls.Add("Instrument " + item.id); }
    public override void ResetToOriginPosition() { base.ResetToOriginPosition(); Calls.Add("Reset"); }
}

public sealed class FakeBulldozer : BulldozerComponent
{
    public readonly List<string> Calls = new();
    public override void Enable() { base.Enable(); Calls.Add("Enable"); }
    public override void Disable() { base.Disable(); Calls.Add("Disable"); }
    public override void ResetToOriginPosition() { base.ResetToOriginPosition(); Calls.Add("Reset"); }
}

/// <summary>
/// Unlike the avatar and bulldozer fakes, these overrides do not call the base: an event becomes
/// one line of text, its name first and then its arguments, and goes no further.
/// </summary>
public sealed class FakeAnalytics : AnalyticsComponent
{
    public readonly List<string> Calls = new();
    public override void LoadingEnd() => Calls.Add("loading_end");
    public override void LevelStart(int level) => Calls.Add("level_start " + level);
    public override void ReceiveReward(string rewardItemId, StepRibbonConfig.StepType stepType) => Calls.Add($"reward {rewardItemId} {stepType}");
    public override void AdViewStart(string adName, AdType adType) => Calls.Add($"ad_view_start {adName} {adType}");
    public override void AdViewClose(string adName) => Calls.Add($"ad_view_close {adName}");
    public override void AdViewFinish(string adName, AdType adType) => Calls.Add($"ad_view_finish {adName} {adType}");
}

/// <summary>Answers the hub's physics counts from a table by mask; records every question.</summary>
public sealed class FakeQueries : ILevelQueries
{
    public readonly Dictionary<int, int> SweepByMask = new();
    public readonly Dictionary<int, int> OverlapByMask = new();
    /// <summary>
    /// Overlap masks in the order they were asked, repeats included. Sweeps are not entered here.
    /// </summary>
    public readonly List<int> OverlapMasks = new();
    /// <summary>The trash layer's sweep reads the shared work table, so a test can change it later.</summary>
    public Work? Work;
    public int TrashMask;

    public int SphereSweepCount(Vector3 origin, float radius, Vector3 direction, float distance, LayerMask mask)
    {
        // The trash mask is tested before the table, so with Work set an entry for that mask in
        // SweepByMask is ignored. The whole mask value must match: a mask joining trash with
        // another layer falls through to the table.
        if (Work != null && mask.Value == TrashMask) return Work.Of(IDStateGame.collectionTrash);
        return SweepByMask.TryGetValue(mask.Value, out var n) ? n : 0;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] buffer, LayerMask mask)
    {
        OverlapMasks.Add(mask.Value);
        // Just the count is answered and the buffer stays unfilled, so a caller must not read
        // colliders from it. The count is capped as a real query would be: 40 in the table with a
        // buffer of 32 gives 32.
        return Math.Min(buffer.Length, OverlapByMask.TryGetValue(mask.Value, out var n) ? n : 0);
    }
}
