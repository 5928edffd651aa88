using Engine;

namespace Game.Scripts.Services.Ads;

/// <summary>
/// The ads service's key and the three ad unit ids, supplied with the build as a settings asset.
/// They are secrets of the account: nothing prints them.
/// </summary>
public sealed class AdsSettings : ScriptableAsset
{
    public const string AssetName = "AdsSettings";
    public const int SdkKeyLength = 86;
    public const int UnitIdLength = 16;

    public string sdkKey = "";
    public string interstitialUnitId = "";
    public string rewardUnitId = "";
    public string bannerUnitId = "";

    public static bool IsSdkKey(string? value) => value is { Length: SdkKeyLength } && value.All(char.IsAsciiLetterOrDigit);

    public static bool IsUnitId(string? value) => value is { Length: UnitIdLength } && value.All(char.IsAsciiHexDigit);
}
