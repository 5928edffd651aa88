namespace _GameData_.Scripts.ScriptableObjects.Settings;

/// <summary>Timing of a side offer.</summary>
[Serializable]
public sealed class ADSButton
{
    public float durationCoolDownFirstShow = 3f;
    public float durationDefaultCoolDown = 30f;
    /// <summary>Time the offer stays shown; for the magnet also its active time.</summary>
    public float durationInActivateState = 10f;
}
