using _GameData_.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Services.Ads;
using Game.Tests.Support;

namespace Game.Tests.Services;

/// <summary>A test house whose run has an ads service (scripted unless given) and an empty map scene to go to.</summary>
internal sealed class AdsHouse : IDisposable
{
    public readonly TestHouse House = new(TestHouse.Stage(IDStateGame.demolishFloor));
    public readonly IAdsService Service;
    public readonly RewardItem Item = new() { Name = "UpgradeReward", id = "upgrade" };
    /// <summary>Ids of the rewards granted, in order.</summary>
    public readonly List<string> Rewards = new();
    public AdsComponent Ads = null!;

    public AdsHouse(IAdsService? service = null, bool noAds = false)
    {
        Service = service ?? new AdsTestService();
        House.Work[IDStateGame.demolishFloor] = 10;
        House.Settings.noAds = noAds;
        AdsMediation.Use(House.Host, Service);
        House.Host.Scenes.Register(LevelManager.BuyHomeScene, static _ => new GameObject("Map"));
    }

    public HeadlessHost Host => House.Host;
    public AdsTestService Scripted => (AdsTestService)Service;

    /// <summary>Starts the house and runs until both full-screen ads are loaded (when they load at all).</summary>
    public AdsHouse Start(int frames = 3)
    {
        House.Start();
        Host.Step(frames);
        Ads = EngineObject.FindObjectOfType<AdsComponent>()!;
        Ads.ReceiveReward += r => Rewards.Add(r.id);
        return this;
    }

    public void GoToMap()
    {
        Host.Scenes.LoadScene(LevelManager.BuyHomeScene);
        Host.Step(2);
    }

    public IEnumerable<LogEntry> Warnings => Host.Log.Entries.Where(e => e.Type is LogType.Warning or LogType.Error);

    public void Dispose() => House.Dispose();
}
