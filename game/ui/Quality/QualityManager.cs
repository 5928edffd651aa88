using Common;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

/// <summary>
/// On the first run, steps the graphics quality down one level every <see cref="waitTime"/> seconds
/// while the measured rate stays under <see cref="MIN_FPS"/>, and remembers the level that holds;
/// later runs apply that level at once. At the lowest level a device still too slow gets vibration
/// switched off. Lives for the whole run.
/// </summary>
public class QualityManager : Singleton<QualityManager>
{
    public const string QualityIndexKey = "QualityIndex";

    public int QUALITY_INDEX;
    public int MIN_FPS = 28;
    public int waitTime = 3;

    public event Action<int>? OnQualityChanged;

    protected override void Start()
    {
        QUALITY_INDEX = PlayerPrefs.GetInt(QualityIndexKey, -1);
        if (QUALITY_INDEX == -1)
        {
            QUALITY_INDEX = QualitySettings.GetQualityLevel();
            Debug.Log("Current Quality Index:" + QUALITY_INDEX);
            CallLater(CheckFrameRate, waitTime);
        }
        else ApplyQuality();
        DontDestroyOnLoad(GameObject);
    }

    public void ApplyQuality()
    {
        OnQualityChanged?.Invoke(QUALITY_INDEX);
        QualitySettings.SetQualityLevel(QUALITY_INDEX);
    }

    public void CheckFrameRate()
    {
        float fps = FPSCounter.Instance?.FPS ?? 0f;
        if (fps >= MIN_FPS)
        {
            PlayerPrefs.SetInt(QualityIndexKey, QUALITY_INDEX);
            // Written now: a hard stop must not make the next start measure again.
            PlayerPrefs.Save();
            Debug.Log("Saved Quality Index:" + QUALITY_INDEX);
            return;
        }
        if (QUALITY_INDEX - 1 >= 0)
        {
            QUALITY_INDEX--;
            if (QUALITY_INDEX > 0) CallLater(CheckFrameRate, waitTime);
            ApplyQuality();
            PlayerPrefs.SetInt(QualityIndexKey, QUALITY_INDEX);
            PlayerPrefs.Save();
            Debug.Log("Quality Index Decreased to :" + QUALITY_INDEX);
            return;
        }
        QUALITY_INDEX = 0;
        MementoSystem.Save(SaveKeys.hapticStatus, false);
        Debug.Log("Minimal Quality has reached:" + QUALITY_INDEX);
    }

    /// <summary>One level lower, applied (the engine keeps it at its lowest level).</summary>
    public void ReduceQuality()
    {
        QUALITY_INDEX--;
        ApplyQuality();
    }

    /// <summary>Every light of the scene stops casting shadows.</summary>
    public void HideShadows()
    {
        foreach (var light in FindObjectsOfType<Light>(true)) light.Shadows = LightShadows.None;
    }
}
