using System.Numerics;
using _GameData_.Scripts.UI.UpgradeComponents;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Core.Components;
using Game.Scripts.Services.Ads;
using Game.Scripts.Structs;
using Game.Tests.Player;
using Game.Tests.Services;

namespace Game.Tests.UI;

/// <summary>
/// The real first house (hammer in hand) with a starting balance and saved levels, its analytics
/// recorded and, when given, a scripted ads service; the shop is opened through the hub's event and
/// its buttons are pressed through the pointer routing.
/// </summary>
internal sealed class UpgradeShop : IDisposable
{
    public readonly UiHouse House = new(start: false);
    public readonly ScriptedAnalytics Analytics = new();
    public readonly HapticRecorder Haptics;
    public readonly List<(string Id, Vector2Int Level)> Upgrades = new();
    public readonly List<bool> ShopEvents = new();

    public UpgradeShop(float coins, AdsTestService? ads = null, Action<SaveStore>? saved = null)
    {
        Host.MakeCurrent();
        GameServices.Analytics = Analytics;
        if (ads != null) AdsMediation.Use(Host, ads);
        var saves = Host.GetSystem<StorageSystem>().Saves;
        saves.Save(SaveKeys.CoinKey, coins);
        saved?.Invoke(saves);
        Host.Start(House.FirstHouse);
        Host.RunUntil(() => Hub.data.activateInstrumentItems.Count > 0, 60);
        Listen();
        Haptics = HapticRecorder.Install();
    }

    public HeadlessHost Host => House.Host;
    public GameplayComponent Hub => House.Hub;
    public UpgradeMenu Menu => (UpgradeMenu)House.Ui.UpgradeMenuComponent.Value!;
    public UpgradeBlockComponent Block(string id = "hammer") => Menu.upgradeBlocks.Single(b => b.instrumentItem!.id == id);
    public MoneyComponent Money => House.Manager.MoneyComponent!;
    public SaveStore Saves => Host.GetSystem<StorageSystem>().Saves;
    public bool IsOpen => Menu.Enabled;
    public bool IsClosed => !Menu.upgradePanel!.GameObject.ActiveSelf;

    /// <summary>Listens to the hub of the scene on screen (again after a reload).</summary>
    public void Listen()
    {
        Hub.UpgradeInstrumentAction += (item, level) => Upgrades.Add((item.id, level));
        Hub.ShopInteractAction += ShopEvents.Add;
    }

    /// <summary>The shop zone's completion: the menu slides in and is open at the end of the slide.</summary>
    public void Open()
    {
        Hub.CallShopInteractAction(true);
        Host.RunUntil(() => IsOpen, 60);
    }

    public void RunUntilClosed() => Host.RunUntil(() => IsClosed && !Menu.Enabled, 60);

    public static Vector2 Centre(GameObject o) => Renovate.Autopilot.Taps.Centre(o);

    /// <summary>A finger down and up again at a screen point, one frame each.</summary>
    public void Tap(Vector2 at) => Tap(Host, at);

    /// <summary>A finger down and up again at a screen point of a host, one frame each.</summary>
    public static void Tap(HeadlessHost host, Vector2 at)
    {
        var ui = host.GetSystem<InterfaceSystem>();
        ui.SetFinger(3, at, true);
        host.Step();
        ui.SetFinger(3, at, false);
        host.Step();
    }

    public void Tap(GameObject o) => Tap(Centre(o));

    /// <summary>Where the 3D view shows between the progress bar and the open panel.</summary>
    public Vector2 WorldPoint => new(Host.Input.WindowWidth * 0.5f, Host.Input.WindowHeight * 0.6f);

    public LoggedEvent[] Events(string name) => Analytics.Events.Where(e => e.Name == name).ToArray();

    public void Dispose() => House.Dispose();
}
