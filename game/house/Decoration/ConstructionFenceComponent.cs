using System.Collections;
using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.Stack.Pool;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>
/// The building-site fence: when wall or floor building starts it pops up part by part while a
/// camera of its own films it and the player waits; it goes again at the next other stage.
/// </summary>
public class ConstructionFenceComponent : Component
{
    public const float PartDelay = 0.05f;

    public List<GameObject> childs = new();
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    public DecorationFurnitureComponent.BounceSetting up = new(0.2f, Ease.OutQuad, new Vector3(1.15f));
    public DecorationFurnitureComponent.BounceSetting down = new(0.12f, Ease.InQuad, Vector3.One);
    public VirtualCamera? virtualCamera;
    [NonSerialized] private bool state;
    [NonSerialized] private bool isHaptic;
    [NonSerialized] private GameplayComponent? listened;

    /// <summary>The fence is up.</summary>
    public bool State => state;

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened != null) listened.ChangeGameState += OnChangeGameState;
    }

    protected override void OnDisable()
    {
        if (listened != null) listened.ChangeGameState -= OnChangeGameState;
        listened = null;
    }

    private void OnChangeGameState(IDStateGame stage)
    {
        if (stage is IDStateGame.buildWalls or IDStateGame.decorationFloor)
        {
            if (state) return;
            state = true;
            StartRoutine(PopIn());
            return;
        }
        if (!state) return;
        state = false;
        foreach (var part in childs)
            if (part.IsAlive()) part.SetActive(false);
    }

    private IEnumerator PopIn()
    {
        isHaptic = true;
        // The stage entry hands the player its body after the stage news: the block comes a frame later so it holds.
        yield return null;
        gameplayComponent?.CallBlockMovement(true);
        if (virtualCamera != null) virtualCamera.Enabled = true;
        yield return new WaitSeconds(1f);
        StartRoutine(Parts());
        yield return new WaitSeconds(2f);
        if (virtualCamera != null) virtualCamera.Enabled = false;
        yield return new WaitSeconds(1f);
        gameplayComponent?.CallBlockMovement(false);
        isHaptic = false;
    }

    private IEnumerator Parts()
    {
        foreach (var part in childs)
        {
            if (!part.IsAlive()) continue;
            part.Transform.LocalScale = Vector3.Zero;
            Tweens.Sequence()
                .Append(part.Transform.TweenScale(up.scale, up.duration).SetEase(up.Ease))
                .Append(part.Transform.TweenScale(down.scale, down.duration).SetEase(down.Ease))
                .SetLink(part);
            if (ItemPool.Instance is { } pool)
            {
                var puff = pool.VfxSpawnTrashFragmentsPool.Get(true);
                puff.Transform.Position = part.Transform.Position;
                puff.Play();
            }
            part.SetActive(true);
            if (isHaptic) HapticFeedback.Play(HapticType.Light);
            yield return new WaitSeconds(PartDelay);
        }
    }
}
