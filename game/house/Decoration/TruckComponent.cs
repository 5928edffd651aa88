using System.Numerics;
using Engine;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>The delivery truck: once unloaded it drives off to its target with its engine running, then vanishes.</summary>
public class TruckComponent : Component
{
    public const float ArriveDistance = 0.15f;

    public Transform? TargetPosition;
    public float moveSpeed = 6f;
    /// <summary>The boxes on the truck's bed, unloaded in this order.</summary>
    public List<GameObject> boxes = new();
    public SoundEffect? audioEngine;
    public float volumeEngine = 0.5f;

    [NonSerialized] private bool isMoving;
    [NonSerialized] private AudioVoice? audioSourcePlayTrack;

    public bool IsMoving => isMoving;

    public void StartMovingToTarget()
    {
        if (TargetPosition == null) return;
        isMoving = true;
        if (audioEngine is { Layers.Count: > 0 } engine) audioSourcePlayTrack = engine.PlayLoop(0, volumeEngine);
    }

    protected override void Update()
    {
        if (!isMoving || TargetPosition == null) return;
        var to = TargetPosition.Position - Transform.Position;
        if (to.Length() < ArriveDistance)
        {
            isMoving = false;
            GameObject.SetActive(false);
            StopEngine();
            return;
        }
        // A step longer than what is left would jump past the target and swing around it for ever.
        float step = MathF.Min(moveSpeed * Time.DeltaTime, to.Length());
        Transform.Position += Vector3.Normalize(to) * step;
    }

    protected override void OnDestroy() => StopEngine();

    private void StopEngine()
    {
        audioSourcePlayTrack?.Stop();
        audioSourcePlayTrack = null;
    }
}
