using Engine;

namespace Game.Scripts.Services.Ads;

/// <summary>
/// The host's ads service and its frame pump. A host has none until one is set (the program sets
/// the simulated one, tests their own); without one the game runs with no advertisements.
/// </summary>
public sealed class AdsMediation : EngineSystem
{
    public IAdsService? Service { get; set; }

    /// <summary>The current host's service, if any.</summary>
    public static IAdsService? Current => GameHost.Current?.GetSystem<AdsMediation>().Service;

    /// <summary>Sets the service of a host.</summary>
    public static void Use(GameHost host, IAdsService? service)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.GetSystem<AdsMediation>().Service = service;
    }

    protected override void OnUpdate()
    {
        if (Service == null) return;
        try { Service.Tick(Host.Time.UnscaledDeltaTime); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
