using _GameData_.Scripts.Core;
using Engine;

namespace _GameData_.Scripts.UI.Ads;

/// <summary>
/// Shows an interstitial once the player has left the game alone for <see cref="inactiveThreshold"/>
/// seconds. The clock starts with the scene, not with the program: a house opened after a long
/// loading screen or map visit does not greet the player with an advertisement.
/// </summary>
public class PlayerActivityTrackerComponent : Component
{
    [Inject(Optional = true)] public AdsComponent? adsComponent;
    /// <summary>Unscaled time of the last activity (the scene's start before any).</summary>
    public float inactiveTime;
    public float inactiveThreshold = 15f;

    protected override void Awake() => inactiveTime = Time.UnscaledTime;

    protected override void Update()
    {
        if (adsComponent == null) return;
        float now = Time.UnscaledTime;
        if (adsComponent.IsAdsNow || AdsComponent.IsPlayerActive())
        {
            inactiveTime = now;
            return;
        }
        if (now - inactiveTime < inactiveThreshold || !adsComponent.IsPlayerSettled || !adsComponent.IsInterstitialReady()) return;
        adsComponent.ShowInterstitial(AdsComponent.InactivityInterstitial);
        // Counted from the show: a show that fails at once must not be asked for again every frame.
        inactiveTime = now;
    }
}
