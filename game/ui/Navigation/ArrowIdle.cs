/*
 * Swings the object along its parent's z axis by a sine of elapsed time; enabling captures the
 * rest position, each update offsets from it, and disabling restores it.
 */
using System.Numerics;
using Engine;

namespace _GameData_.Scripts.Entities.Navigation;

/// <summary>The shown arrow's idle motion: a slow bob forward and back along its heading.</summary>
public class ArrowIdle : Component
{
    public float amplitude = 0.25f;
    public float period = 0.8f;
    [NonSerialized] private Vector3 _rest;
    [NonSerialized] private float _time;

    protected override void OnEnable()
    {
        _rest = Transform.LocalPosition;
        _time = 0f;
    }

    protected override void OnDisable() => Transform.LocalPosition = _rest;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        // One cycle per period, which must not be zero: at 0.8, a time of 0.2 gives sine 1, full
        // amplitude.
        float s = MathF.Sin(_time / period * MathF.Tau);
        Transform.LocalPosition = _rest + new Vector3(0f, 0f, amplitude * s);
    }
}
