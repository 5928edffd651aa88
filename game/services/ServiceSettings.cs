using Engine;

namespace Game.Scripts.Core;

/// <summary>Names and times the analytics component uses: kept as settings so they can change without code.</summary>
public sealed class AnalyticsSettings : ScriptableAsset
{
    public const string AssetName = "AnalyticsSettings";

    /// <summary>Player-preferences key of the accumulated play time in seconds.</summary>
    public string timeInGameKey = "TimeInGame";
    public float sessionTimeoutMinutes = 2f;
    /// <summary>The desktop's events file, in the data folder.</summary>
    public string eventsFileName = "analytics.jsonl";
}

/// <summary>The remote-configuration keys, the retry delay and the desktop's values file.</summary>
public sealed class RemoteConfigSettings : ScriptableAsset
{
    public const string AssetName = "RemoteConfigSettings";

    public string bulldozerSettingsKey = "bulldozer_settings";
    public string playerSettingsKey = "player_settings";
    public string maulItemKey = "maul_item";
    public string hammerItemKey = "hammer_item";
    public string vacuumCleanerSettingsKey = "vacuum_cleaner_settings";
    public string scrapperSettingsKey = "scrapper_settings";
    public string cameraSettingsKey = "camera_settings";
    /// <summary>Real seconds between a failed fetch and the next.</summary>
    public float retrySeconds = 2f;
    /// <summary>The desktop's optional values file, in the data folder.</summary>
    public string valuesFileName = "remote_config.json";
}

/// <summary>Ids of the outside services that come with the build.</summary>
public sealed class SocialSettings : ScriptableAsset
{
    public const string AssetName = "SocialSettings";
    public const int AppIdDigits = 16;

    /// <summary>The social network's app id: 16 decimal digits. Never written to the log in the clear.</summary>
    public string socialAppId = "";

    /// <summary>The app id when it has the right form, else null.</summary>
    public string? ValidAppId => socialAppId is { Length: AppIdDigits } id && id.All(char.IsAsciiDigit) ? id : null;
}
