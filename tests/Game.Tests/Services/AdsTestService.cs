using Engine;
using Game.Scripts.Services.Ads;

namespace Game.Tests.Services;

/// <summary>How the scripted service answers one show.</summary>
public enum ShowAnswer
{
    /// <summary>Watched to the end: the reward (rewarded ads), then hidden.</summary>
    Watched,
    /// <summary>Hidden first, the reward notice after it.</summary>
    RewardAfterClose,
    /// <summary>Closed before the end: hidden, no reward.</summary>
    ClosedEarly,
    DisplayFails,
    /// <summary>Stays on screen until the test calls <see cref="AdsTestService.Reward"/>, <see cref="AdsTestService.Hide"/> or <see cref="AdsTestService.FailDisplay"/>.</summary>
    Stays,
}

/// <summary>
/// An ads service with scripted answers: loads succeed unless a queued answer says false, after
/// <see cref="LoadSeconds"/>; shows follow the queued <see cref="ShowAnswer"/>s (watched when none).
/// It records every load request with the game time it was made at.
/// </summary>
public sealed class AdsTestService : AdsServiceBase
{
    public readonly Queue<bool> InterstitialLoads = new();
    public readonly Queue<bool> RewardedLoads = new();
    public readonly Queue<ShowAnswer> Shows = new();
    public readonly List<(AdKind Kind, float GameTime)> LoadRequests = new();
    public readonly List<AdKind> ShowRequests = new();
    public float LoadSeconds;
    public float ShowSeconds = 0.5f;
    public bool Starts = true;

    public int LoadsOf(AdKind kind) => LoadRequests.Count(r => r.Kind == kind);

    public float[] GapsBetweenLoads(AdKind kind)
    {
        var times = LoadRequests.Where(r => r.Kind == kind).Select(r => r.GameTime).ToArray();
        return times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
    }

    protected override void OnInitialize()
    {
        if (Starts) base.OnInitialize();
    }

    protected override void OnLoad(AdKind kind, string unit)
    {
        LoadRequests.Add((kind, Time.TimeSinceStart));
        var script = kind switch { AdKind.Interstitial => InterstitialLoads, AdKind.Rewarded => RewardedLoads, _ => null };
        bool ok = script is not { Count: > 0 } || script.Dequeue();
        After(LoadSeconds, () => CompleteLoad(kind, unit, ok ? null : new AdError(AdErrorKind.NoFill, "no ad to give")));
    }

    protected override void OnShow(AdKind kind, string unit)
    {
        ShowRequests.Add(kind);
        var answer = Shows.Count > 0 ? Shows.Dequeue() : ShowAnswer.Watched;
        if (answer == ShowAnswer.DisplayFails)
        {
            After(0f, FailDisplay);
            return;
        }
        After(0f, ReportDisplayed);
        if (answer == ShowAnswer.Stays) return;
        After(ShowSeconds, () =>
        {
            bool rewarded = kind == AdKind.Rewarded && answer != ShowAnswer.ClosedEarly;
            if (rewarded && answer == ShowAnswer.Watched) ReportReward(unit, new AdReward("coins", 1));
            ReportHidden();
            if (rewarded && answer == ShowAnswer.RewardAfterClose) ReportReward(unit, new AdReward("coins", 1));
        });
    }

    /// <summary>Says the player earned the reward of the rewarded unit.</summary>
    public void Reward(string unit) => ReportReward(unit, new AdReward("coins", 1));

    public void Hide() => ReportHidden();

    public void FailDisplay() => ReportDisplayFailed(new AdError(AdErrorKind.Interrupted, "the ad could not be shown"));
}
