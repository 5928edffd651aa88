/*
 * Polled once per frame until an ad goes out: Frame finds the AdsComponent, checks that the wanted
 * kind is ready, shows it and sets _shown, after which further calls return at once.
 */
using _GameData_.Scripts.Core;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Services.Ads;

namespace Renovate;

/// <summary>Asks the game's ads component for one advertisement of a kind as soon as it has one loaded.</summary>
public sealed class AdPreview
{
    public const string Placement = "preview";

    private readonly AdKind _kind;
    private bool _shown;

    public AdPreview(AdKind kind) => _kind = kind;

    public void Frame()
    {
        // A missing component is no error: the ads object may appear in a later scene, so the
        // search repeats on the next call.
        if (_shown || EngineObject.FindObjectOfType<AdsComponent>() is not { } ads) return;
        if (_kind == AdKind.Rewarded && ads.IsRewardReady())
        {
            var reward = new RewardItem { Name = Placement, id = Placement };
            // Subscribed before ShowReward so a prompt grant is heard; the id check passes over
            // rewards of other placements.
            ads.ReceiveReward += item => { if (item.id == reward.id) Debug.Log($"Reward granted: {item.id}"); };
            ads.ShowReward(reward, Placement);
            _shown = true;
        }
        else if (_kind == AdKind.Interstitial && ads.IsInterstitialReady())
        {
            ads.ShowInterstitial(Placement);
            _shown = true;
        }
    }
}
