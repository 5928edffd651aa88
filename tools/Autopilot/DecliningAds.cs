using Engine;
using Game.Scripts.Services.Ads;

namespace Renovate.Autopilot;

/// <summary>
/// An ads service for a player who never watches one: every ad loads, every ad shown is closed
/// at once without its reward. It keeps the list of what it was asked to show.
/// </summary>
public sealed class DecliningAds : AdsServiceBase
{
    public const float LoadSeconds = 0.5f;
    public const float CloseSeconds = 0.5f;

    private readonly GameHost _host;

    public DecliningAds(GameHost host) => _host = host;

    /// <summary>Each ad shown: its kind, the scene on screen and the game time since that scene opened.</summary>
    public List<(AdKind Kind, string Scene, float SceneSeconds)> Shown { get; } = new();

    /// <summary>Set by whoever watches the scenes (the pilot): when the scene on screen opened.</summary>
    public float SceneOpenedAt { get; set; }

    protected override void OnLoad(AdKind kind, string unit) => After(LoadSeconds, () => CompleteLoad(kind, unit, null));

    protected override void OnShow(AdKind kind, string unit)
    {
        Shown.Add((kind, SceneManager.ActiveScene.Name, _host.Time.UnscaledTime - SceneOpenedAt));
        After(0f, ReportDisplayed);
        After(CloseSeconds, ReportHidden);
    }
}
