using _GameData_.Scripts.Core;
using Engine;

namespace _GameData_.Scripts.UI.Ads;

/// <summary>Shows an interstitial once the player has not touched the screen for <see cref="inactiveThreshold"/> seconds.</summary>
public class PlayerActivityTrackerComponent : Component
{
    [Inject(Optional = true)] public AdsComponent? adsComponent;
    /// <summary>Unscaled time of the last activity; 0 at the scene start, so a late scene may fire at once.</summary>
    public float inactiveTime;
    public float inactiveThreshold = 15f;

    protected override void Update()
    {
        if (adsComponent == null) return;
        float now = Time.UnscaledTime;
        if (adsComponent.IsAdsNow || TouchInput.TouchCount > 0 || GameHost.Current?.Input.IsHeld(MouseButton.Left) == true)
        {
            inactiveTime = now;
            return;
        }
        if (now - inactiveTime >= inactiveThreshold && adsComponent.IsInterstitialReady())
        {
            adsComponent.ShowInterstitial(AdsComponent.InactivityInterstitial);
            inactiveTime = 0f;
        }
    }
}
