/*
 * Puts a hand-built wall in front of a worker with the big hammer and checks that the swing finds
 * it, cracks it, deals the expected damage and plays only the right haptics.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.Entities.Items;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace Game.Tests.Player;

public class BigHammerTests
{
    [Fact]
    public void The_big_hammer_swings_at_the_wall_ahead_and_strikes_it_with_its_damage()
    {
        var w = new PlayerWorld();
        using var _ = w;
        w.Level.statesSettings.Add(PlayerWorld.Stage(IDStateGame.demolishWall, w.BigHammer));
        w.Level.statesSettings.Add(PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        w.Start();
        w.Host.RunSeconds(0.5f);
        var hammer = w.Avatar.InstrumentObject!.GetComponent<BigHammerComponent>()!;
        var go = new GameObject("Wall") { Layer = GameLayers.Wall };
        go.Transform.Position = new Vector3(0, 1f, 1.6f);
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.3f);
        go.IsStatic = true;
        var crack = new GameObject("Cracks");
        crack.Transform.SetParent(go.Transform, false);
        crack.SetActive(false);
        // The wall is switched off while its component goes on, so the crack object and the
        // settings are in place before it becomes active.
        go.SetActive(false);
        var wall = go.AddComponent<WallComponent>();
        wall.crackParent = crack;
        wall.wallSettings = new _GameData_.Scripts.ScriptableObjects.Settings.WallSettings { Name = "Wall", DefaultHP = 4f };
        go.SetActive(true);
        // Face the wall.
        w.Hold(Key.Up);
        // Two frames of stick turn the worker towards +z, where the wall's near face stands at 1.6
        // - 0.15 = 1.45.
        w.Host.Step(2);
        w.Release(Key.Up);
        // The cracks showing is the sign that a blow has landed. The wall starts with 4 HP, twice
        // the hammer's damage of 2.
        w.Host.RunUntil(() => crack.ActiveSelf, 300);
        Assert.Same(wall, hammer.Target);
        // Default damage + power at the middle level.
        Assert.Equal(2, hammer.GetDamage());
        Assert.Contains(HapticType.Medium, w.Haptics.Played);
        Assert.DoesNotContain(HapticType.Light, w.Haptics.Played);
        Assert.Empty(w.Errors);
    }
}
