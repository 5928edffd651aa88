using _GameData_.Scripts.Entities;
using Engine;
using Game.Scripts.Core;
using GameData.Scripts.Entities.Trash;
using Gameplay.Stack;
using Gameplay.Stack.Item;

namespace Game.Tests.Player;

/// <summary>The magnet in the real first house at its trash stage.</summary>
public class MagnetTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = TrashRoadTests.StartTrashStage();
        public readonly GameplayComponent Hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        public readonly MagnetComponent Magnet = EngineObject.FindObjectOfType<MagnetComponent>()!;
        public readonly List<bool> Blocks = new();
        public readonly List<bool> MagnetEvents = new();

        public Rig()
        {
            Hub.BlockMovementAction += Blocks.Add;
            Hub.ActivateMagnetAction += MagnetEvents.Add;
        }

        public List<TrashComponent> Loose() =>
            EngineObject.FindObjectsOfType<TrashComponent>().Where(t => t.Enabled && t.GameObject.ActiveInHierarchy && !t.IsMoving).ToList();

        /// <summary>Starts the magnet and runs until it raises its end.</summary>
        public int Run(int maxFrames = 900)
        {
            MagnetEvents.Clear();
            Hub.CallActivateMagnetAction(true);
            return Host.RunUntil(() => MagnetEvents.Contains(false), maxFrames);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_magnet_sends_every_loose_fragment_to_the_dump_and_gives_control_back()
    {
        using var rig = new Rig();
        var loose = rig.Loose();
        Assert.NotEmpty(loose);
        rig.Hub.CallActivateMagnetAction(true);
        rig.Host.Step();
        Assert.True(rig.Magnet.IsRunning);
        Assert.Equal([true], rig.Blocks);
        // A second start while the shot is on is ignored.
        rig.Hub.CallActivateMagnetAction(true);

        rig.Host.RunUntil(() => rig.MagnetEvents.Contains(false), 900);
        Assert.False(rig.Magnet.IsRunning);
        Assert.Equal([true, false], rig.Blocks);
        Assert.Equal(1, rig.MagnetEvents.Count(on => !on));
        Assert.Empty(rig.Loose());
        var piles = rig.Magnet.itemUpperReceivers!.stacks;
        // The cleaner parked among the trash may swallow a few itself before the shot is on.
        loose = loose.Where(p => p.GameObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(loose);
        foreach (var fragment in loose)
        {
            Assert.True(fragment.IsWasMagnet);
            Assert.False(fragment.Enabled);
            Assert.True(fragment.Rigidbody!.IsKinematic);
            // Carried by a hidden item that rests in one of the piles over the dump.
            var item = fragment.Transform.Parent!.GetComponent<ItemBase>()!;
            Assert.False(item.VisualEnabled);
            Assert.False(item.Moving);
            Assert.Contains(piles, p => ReferenceEquals(p, item.Receiver));
        }
        Assert.Equal(loose.Count, piles.Sum(p => p.Count));

        // The work was spread: 27 hits in the first frame, 26 in each later one.
        var batches = rig.Magnet.LastBatches;
        Assert.Equal(Math.Min(MagnetComponent.FirstBatch, batches.Sum()), batches[0]);
        Assert.All(batches.Skip(1).SkipLast(1), n => Assert.Equal(MagnetComponent.LaterBatch, n));
        Assert.InRange(batches[^1], 1, batches.Count == 1 ? MagnetComponent.FirstBatch : MagnetComponent.LaterBatch);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Fragments_already_taken_or_flying_into_the_cleaner_are_left_alone()
    {
        using var rig = new Rig();
        var loose = rig.Loose();
        var flying = loose[0];
        // Far enough that it is still on its way when the sweep comes.
        var mouth = new GameObject("Far mouth");
        mouth.Transform.Position = new System.Numerics.Vector3(0f, 1000f, 0f);
        flying.Collect(mouth.Transform);
        rig.Run();
        Assert.True(flying.IsMoving);
        Assert.False(flying.IsWasMagnet);

        // A second magnet finds only fragments the first took: nothing new moves, and it still ends.
        var parents = loose.Skip(1).Select(p => p.Transform.Parent).ToList();
        rig.Blocks.Clear();
        rig.Run();
        Assert.Equal(parents, loose.Skip(1).Select(p => p.Transform.Parent).ToList());
        Assert.Equal([true, false], rig.Blocks);
    }

    [Fact]
    public void With_nothing_in_reach_the_shot_returns_at_once_and_control_comes_back()
    {
        using var rig = new Rig();
        rig.Hub.data.TrashLayer = LayerMask.Nothing;
        var brain = EngineObject.FindObjectOfType<Camera>()!.GetComponent<CameraDirector>()!;
        int frames = rig.Run();
        // One blend into the shot and none out of it.
        Assert.InRange(frames * (1f / 30f), brain.DefaultBlend - 0.1f, brain.DefaultBlend + 0.2f);
        Assert.False(rig.Magnet.IsRunning);
        Assert.Equal([true, false], rig.Blocks);
        Assert.NotEmpty(rig.Loose());
    }

    [Fact]
    public void During_the_tutorial_the_house_is_shown_first()
    {
        using var rig = new Rig();
        var brain = EngineObject.FindObjectOfType<Camera>()!.GetComponent<CameraDirector>()!;
        var manager = rig.Hub.gameManager!;
        manager.MagnetTutorial = true;
        rig.Hub.CallActivateMagnetAction(true);
        rig.Host.Step();
        Assert.True(rig.Magnet.virtualCameraSecond!.Enabled);
        Assert.False(rig.Magnet.IsRunning);
        Assert.Empty(rig.Blocks);

        int frames = rig.Host.RunUntil(() => rig.Magnet.IsRunning, 300);
        Assert.InRange(frames * (1f / 30f), brain.DefaultBlend + MagnetComponent.TutorialHold - 0.1f, brain.DefaultBlend + MagnetComponent.TutorialHold + 0.2f);
        Assert.False(manager.MagnetTutorial);
        Assert.False(rig.Magnet.virtualCameraSecond.Enabled);
        rig.Host.RunUntil(() => rig.MagnetEvents.Contains(false), 900);
        Assert.Empty(rig.Loose());
    }
}
