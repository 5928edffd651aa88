using System.Numerics;
using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.Entities.Player.Vacuum;
using _GameData_.Scripts.Entities.TriggerZones.Interfaces;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scenes;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;
using Game.Tests.Player;
using Renovate.Autopilot;
using Common;

namespace Game.Tests.House;

/// <summary>
/// A real house opened headless at a saved stage, with a finger on the joystick to drive the
/// controlled body into the places in front of the house.
/// </summary>
internal sealed class WorkZoneHouse : IDisposable
{
    public readonly Support.KeyScript Keys = new();
    public readonly HeadlessHost Host;
    public readonly HapticRecorder Haptics;
    public readonly FingerStick Finger;
    public GameplayComponent Hub = null!;
    public HouseContent.Places Places = null!;
    public AvatarComponent Avatar = null!;
    public VacuumCleaner Cleaner = null!;

    /// <summary>House <paramref name="house"/> (0 is the first) at stage index <paramref name="stage"/>, with the ads and analytics services given.</summary>
    public WorkZoneHouse(int house, int stage, IAdsService? ads = null, IAnalyticsService? analytics = null, Action<SaveStore>? saved = null, HostOptions? options = null)
    {
        Host = new HeadlessHost(options, backend: Keys);
        Host.MakeCurrent();
        if (analytics != null) GameServices.Analytics = analytics;
        var saves = Host.GetSystem<StorageSystem>().Saves;
        saves.Save(SaveKeys.lvlKey, house);
        saves.Save(SaveKeys.GameStateKey, stage);
        saved?.Invoke(saves);
        if (ads != null) AdsMediation.Use(Host, ads);
        var first = GameScenes.RegisterAll(Host);
        Host.Start(first);
        Host.Step();
        Haptics = HapticRecorder.Install();
        Finger = new FingerStick(Host);
        Find();
    }

    private void Find()
    {
        Hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        Places = HostLocal.Find<HouseContent.Places>(typeof(HouseContent.Places))!;
        Avatar = EngineObject.FindObjectOfType<AvatarComponent>(true)!;
        Cleaner = EngineObject.FindObjectOfType<VacuumCleaner>(true)!;
    }

    public IDStateGame Stage => Hub.GetCurrentState();

    /// <summary>Runs until no reveal of the first house's locked places holds the player.</summary>
    public void WaitForReveals() =>
        Host.RunUntil(() => EngineObject.FindObjectOfType<_GameData_.Scripts.UI.Hint.LockZonesTutorial>(true) is not { RunningReveals: > 0 }, 30 * 15, "the reveals ended");

    /// <summary>The body the player drives now.</summary>
    public Transform Driven => Hub.data.CurrentCharacter!;

    /// <summary>Reports the rest of the current stage's work, as the work itself would.</summary>
    public void FinishStageWork()
    {
        int total = Hub.data.AmountsInteractableByState.GetValueOrDefault(Stage);
        Hub.CallUpdateProgressValue(Math.Max(1, total - (int)Hub.data.progressValue));
        Assert.True(Hub.data.IsCanChangeState, "the stage reached its threshold");
    }

    /// <summary>Puts the driven body in front of a place, just outside its trigger.</summary>
    public void StandBefore(HouseContent.Place place)
    {
        Finger.Lift();
        var body = Driven;
        var at = place.Root.Transform.Position + new Vector3(0f, 0f, -3.5f);
        body.Position = new Vector3(at.X, body.Position.Y, at.Z);
        if (body.GetComponent<Rigidbody>() is { } rb) rb.Velocity = Vector3.Zero;
        Host.Step(3);
    }

    /// <summary>Drives the body with the finger onto the middle of a place, then lifts the finger.</summary>
    public void DriveInto(HouseContent.Place place, int maxFrames = 150) =>
        DriveTo(place.Root.Transform.Position, maxFrames, "onto " + place.Root.Name);

    /// <summary>Drives the body back out in front of the place, with the finger or with the arrow keys.</summary>
    public void DriveOut(HouseContent.Place place, int maxFrames = 150, bool keys = false) =>
        DriveTo(place.Root.Transform.Position + new Vector3(0f, 0f, -3.5f), maxFrames, "out of " + place.Root.Name, keys);

    public void DriveTo(Vector3 goal, int maxFrames, string what, bool keys = false)
    {
        Host.RunUntil(() =>
        {
            var d = goal - Driven.Position;
            d.Y = 0f;
            bool there = d.Length() < 0.4f;
            if (keys) Press(there ? Vector3.Zero : d);
            else if (!there) Finger.Push(d);
            return there;
        }, maxFrames, "the body drove " + what);
        Finger.Lift();
        Host.Step(2);
    }

    // The arrow keys towards a direction on the ground (+z is up the screen); zero lets them go.
    private void Press(Vector3 d)
    {
        float slack = d.Length() * 0.3f;
        Host.Input.SetKey(Key.Right, d.X > slack);
        Host.Input.SetKey(Key.Left, d.X < -slack);
        Host.Input.SetKey(Key.Up, d.Z > slack);
        Host.Input.SetKey(Key.Down, d.Z < -slack);
    }

    /// <summary>A key pressed for one frame.</summary>
    public void Press(Key key) => Keys.Press(Host, key);

    public static BaseCircleTriggerZone Zone(HouseContent.Place place) => place.Root.GetComponent<BaseCircleTriggerZone>()!;

    public void AssertNoErrors() =>
        Assert.DoesNotContain(Host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);

    public void Dispose() => Host.Dispose();
}
