using System.Numerics;
using Engine;

namespace _GameData_.Scripts.Map;

/// <summary>
/// The buyer standing at a sold house: waves, then idles; wears one of its outfits (the children
/// of <see cref="outfits"/>, one shown).
/// </summary>
public class MapBuyer : Component
{
    public const float WaveSpeed = 9f;
    public const float WaveAngle = 35f;

    public Transform? arm;
    public Transform? outfits;
    public bool IsWaving { get; private set; }
    public int PresetClothes { get; private set; }

    public void WavingPlay() => IsWaving = true;

    public void IdlePlay()
    {
        IsWaving = false;
        if (arm != null) arm.LocalRotation = Quat.Euler(0f, 0f, 150f);
    }

    /// <summary>Shows outfit <paramref name="index"/>, wrapped over the outfits there are.</summary>
    public void SetupClothes(int index)
    {
        if (outfits == null || outfits.ChildCount == 0) return;
        PresetClothes = ((index % outfits.ChildCount) + outfits.ChildCount) % outfits.ChildCount;
        for (int i = 0; i < outfits.ChildCount; i++) outfits.GetChild(i).GameObject.SetActive(i == PresetClothes);
    }

    protected override void Update()
    {
        if (!IsWaving || arm == null) return;
        float swing = MathF.Sin(Time.TimeSinceStart * WaveSpeed) * WaveAngle;
        arm.LocalRotation = Quat.Euler(0f, 0f, 150f + swing);
    }
}
