/*
 * Checks which camera is live for the body under control, how the bulldozer's engine sound changes
 * its volume state with speed, and how far the riding point rises with the vacuum's level. World
 * starts a rig with three stages and takes an optional setup that runs before the start, for
 * objects and saved values that must exist by then. Candidate builds a camera for one body, and a
 * shared CameraStateItem picks among the candidates by type or passes new offsets on to them. The
 * engine sound is created directly and driven by calling its speed handler.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Bulldozer;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using EngineSound = _GameData_.Scripts.Entities.Player.Bulldozer.Engine;
using Game.Scripts.Core;
using Game.Scripts.ScriptableObjects;

namespace Game.Tests.Player;

public class CameraAndSoundTests
{
    private static PlayerWorld World(Action<PlayerWorld>? setup = null)
    {
        // The order of the stages matters: NextGameState moves from demolishing, where the avatar
        // is controlled, to the trash stage, where the cleaner is driven.
        var w = new PlayerWorld(PlayerWorld.Stage(IDStateGame.demolishFurniture), PlayerWorld.Stage(IDStateGame.collectionTrash), PlayerWorld.Stage(IDStateGame.decorationFloor, phase: SubGameState.decoration));
        setup?.Invoke(w);
        return w.Start();
    }

    private static CharacterCamera Candidate(CameraStateItem state, int type, Component body, bool remote = false)
    {
        var go = new GameObject($"Camera {type} of {body.Name}");
        // The object stays inactive until its fields are set, so the camera component first
        // becomes active with its state item, type and body in place.
        go.SetActive(false);
        go.AddComponent<VirtualCamera>();
        var c = go.AddComponent<CharacterCamera>();
        c.cameraStateItem = state;
        c.Type = type;
        c.cameraContainer = body;
        c.IsRemoteConfigiration = remote;
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void A_camera_state_switch_gives_each_body_its_candidate_and_only_the_controlled_one_shows()
    {
        using var w = World();
        var state = new CameraStateItem { Name = "CameraState" };
        var avatarFar = Candidate(state, 1, w.Avatar);
        var cleanerFar = Candidate(state, 1, w.Cleaner);
        // This one has type 0, so a switch to type 1 must pass it over although it belongs to the
        // controlled avatar.
        var avatarNear = Candidate(state, 0, w.Avatar);
        state.ChangeState(1);
        Assert.Same(avatarFar.VirtualCamera, w.Avatar.Camera);
        Assert.Same(cleanerFar.VirtualCamera, w.Cleaner.Camera);
        Assert.True(avatarFar.VirtualCamera!.Enabled);
        Assert.False(cleanerFar.VirtualCamera!.Enabled);
        Assert.False(avatarNear.VirtualCamera!.Enabled);
        // Switching to the type already in use must not turn the live camera off.
        state.ChangeState(1);
        Assert.True(avatarFar.VirtualCamera.Enabled);
    }

    [Fact]
    public void The_controlled_body_has_the_live_camera_and_it_follows_that_body()
    {
        var view = new CameraStateItem { Name = "CameraState", Offset = new Vector3(0, 9, -7.5f), Rotation = new Vector3(50, 0, 0) };
        // Both are filled inside the callback that runs while World starts the rig, so they can be
        // used only after World returns.
        VirtualCamera avatarCamera = null!, cleanerCamera = null!;
        using var w = World(w => w.Extra = () =>
        {
            var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            main.AddComponent<Camera>();
            main.AddComponent<CameraDirector>();
            avatarCamera = Game.Scenes.PlayerModels.AddCamera(w.Avatar, w.Avatar.Transform, view);
            cleanerCamera = Game.Scenes.PlayerModels.AddCamera(w.Cleaner, w.Cleaner.Transform, view);
        });
        w.Host.Step();
        Assert.True(avatarCamera.IsLive);
        Assert.False(cleanerCamera.Enabled);
        // The key is a layer mask, one bit shifted by the layer number. The sweep result is set
        // before the stage changes, so it is there when the trash stage is entered.
        w.Queries.SweepByMask[1 << Game.Scripts.Structs.GameLayers.WallFractureBroken] = 5;
        w.Hub.NextGameState(); // the trash stage: the cleaner is driven
        w.Host.Step();
        Assert.True(cleanerCamera.IsLive);
        Assert.False(avatarCamera.Enabled);
        // The offset is added in world axes and does not turn with the body: the camera sits 9
        // above the cleaner and 7.5 behind it along z.
        Assert.Equal(w.Cleaner.Transform.Position + view.Offset, cleanerCamera.Transform.Position);
    }

    [Fact]
    public void Remote_camera_values_reach_remote_cameras_and_a_destroyed_camera_hears_no_more()
    {
        using var w = World();
        var state = new CameraStateItem { Name = "CameraState", Rotation = new Vector3(50, 0, 0), Offset = new Vector3(0, 9, -7) };
        // The values are sent before either camera exists, so the remote camera must pick them up
        // when it becomes active.
        state.CallUpdateRotationAndOffset();
        var remote = Candidate(state, 0, w.Avatar, remote: true);
        var local = Candidate(state, 0, w.Avatar);
        Assert.Equal(new Vector3(0, 9, -7), remote.VirtualCamera!.FollowOffset);
        Assert.NotEqual(new Vector3(0, 9, -7), local.VirtualCamera!.FollowOffset);

        EngineObject.Destroy(remote.GameObject);
        // The step lets the destruction run its course before new values are sent. The old offset
        // on the destroyed camera then proves that it was not reached.
        w.Host.Step();
        state.Offset = new Vector3(1, 2, 3);
        state.CallUpdateRotationAndOffset(); // would reach a dead camera if it stayed subscribed
        Assert.Empty(w.Errors);
        Assert.Equal(new Vector3(0, 9, -7), remote.VirtualCamera.FollowOffset);
    }

    [Fact]
    public void The_engine_fades_up_on_the_first_speed_down_only_on_a_stop_and_starts_quiet_again()
    {
        using var w = World();
        var mover = w.Cleaner.Controller!;
        var sound = new SoundEffect("Engine", new SoundLayer(new AudioClip("engine", new float[100]), 0.8f));
        var engine = new EngineSound(sound, mover, 0f, 0.8f);
        engine.Enable();
        var voice = engine.Voice!;
        Assert.Equal(0f, voice.Volume);
        engine.OnHandleSpeed(0.3f);
        Assert.Equal(EngineSound.VolumeState.higth, engine.State);
        // A crawl of 0.001 still counts as moving. Only a speed of exactly 0 brings the state down
        // to low.
        engine.OnHandleSpeed(0.001f);
        Assert.Equal(EngineSound.VolumeState.higth, engine.State);
        engine.OnHandleSpeed(0f);
        Assert.Equal(EngineSound.VolumeState.low, engine.State);

        // The state is raised before the sound is disabled, so finding it low after Enable shows a
        // reset and not a leftover.
        engine.OnHandleSpeed(1f);
        engine.Disable();
        Assert.True(voice.Finished);
        engine.Enable();
        Assert.Equal(EngineSound.VolumeState.low, engine.State);
        engine.OnHandleSpeed(1f);
        Assert.Equal(EngineSound.VolumeState.higth, engine.State);
        engine.Dispose();
    }

    [Fact]
    public void The_riding_point_rises_by_the_same_rule_at_start_and_after_an_upgrade()
    {
        // Must be set before World is called, because the callback below saves this level for the
        // vacuum during the start.
        MementoSystemSeed.Level = new Vector2Int(0, 2);
        using var w = World(w =>
        {
            w.Vacuum.localScaleModificator = new Vector3(0.05f, 0.1f, 0.05f);
            w.Extra = () =>
            {
                // Saved before the anchor becomes active, so the anchor starts at level 2 and not
                // at zero.
                MementoSystem.Save(w.Vacuum.id, MementoSystemSeed.Level);
                var go = new GameObject("Anchor");
                go.SetActive(false);
                var anchor = go.AddComponent<PlayerAnchor>();
                anchor.instrumentItem = w.Vacuum;
                go.SetActive(true);
            };
        });
        var anchor = EngineObjectFind<PlayerAnchor>(w);
        // Each level adds the modificator's y of 0.1. Level 2 has raised the point by 0.2, so
        // taking that off gives the height at level zero, and level 5 must end 0.5 above it.
        float origin = anchor.TargetHeight.Y - 0.2f;
        w.Hub.CallUpgradeInstrumentAction(w.Vacuum, new Vector2Int(0, 5));
        w.Host.RunSeconds(1f);
        Assert.Equal(origin + 0.5f, anchor.TargetHeight.Y, 3);
        Assert.Equal(w.Cleaner.Transform.Position.Y + anchor.TargetHeight.Y, anchor.Transform.Position.Y, 3);
    }

    private static class MementoSystemSeed
    {
        public static Vector2Int Level;
    }

    /// <summary>
    /// Looks through the children of each root object, inactive ones included, and throws if no
    /// root holds the component.
    /// </summary>
    private static T EngineObjectFind<T>(PlayerWorld w) where T : Component =>
        w.Host.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponentInChildren<T>(true)).First(c => c != null)!;
}
