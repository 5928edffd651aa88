using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.UI.ProgressBar;

/// <summary>The stage icon for one kind of stage.</summary>
[Serializable]
public record struct IconSettings(IDStateGame state, Sprite? Sprite);

/// <summary>Shows the current stage's progress on the bar, smoothed per frame, and the stage's icon beside it.</summary>
public class ConditionFillBarListener : Component
{
    public const float PaintSpeed = 0.1f;
    public const float TrashSpeed = 0.1f;
    public const float DefaultSpeed = 0.5f;
    public const float SnapToFull = 0.99f;

    [Inject] public GameplayComponent? gameplayComponent;
    public ProgressBar? source;
    public Image? icon;
    public List<IconSettings> iconSettingsList = new();
    public Sprite? spriteCar;
    public Sprite? spriteChooseDecor;
    public float targetFillAmount;
    public float targetSubFillAmount;
    public float currentFillAmount;
    public float currentSubFillAmount;
    [NonSerialized] private IDStateGame? lastStage;

    protected override void OnEnable()
    {
        if (gameplayComponent is { } hub)
        {
            hub.UpdateProgressGameState += HandleChange;
            hub.UpdateSubProgressGameState += OnHandleSubProgress;
            hub.ChangeGameState += OnHandleChangeGameState;
        }
        source?.SetProgress(0f);
        if (CurrentStage is { } stage) UpdateIcon(stage);
    }

    protected override void OnDisable()
    {
        if (gameplayComponent is not { } hub) return;
        hub.UpdateProgressGameState -= HandleChange;
        hub.UpdateSubProgressGameState -= OnHandleSubProgress;
        hub.ChangeGameState -= OnHandleChangeGameState;
    }

    public void ActivateCarIcon() => SetIcon(spriteCar);

    public void ChoiseDecorIcon() => SetIcon(spriteChooseDecor);

    public void ResetIcon()
    {
        if (CurrentStage is { } stage) UpdateIcon(stage);
    }

    public void HandleChange(float value, float total) => targetFillAmount = Fraction(value, total);

    public void OnHandleSubProgress(float value, float total) => targetSubFillAmount = Fraction(value, total);

    /// <summary>
    /// A new stage starts empty: the smoothed values start again from 0, so the bar fills up from the
    /// left instead of running back from the last stage's full bar. A bulldozer run, going and coming
    /// back, carries on the stage's bar from where it stands.
    /// </summary>
    public void OnHandleChangeGameState(IDStateGame id)
    {
        UpdateIcon(id);
        bool run = id == IDStateGame.bulldozer || lastStage == IDStateGame.bulldozer;
        lastStage = id;
        if (run) return;
        targetFillAmount = targetSubFillAmount = 0f;
        currentFillAmount = currentSubFillAmount = 0f;
        source?.SetProgress(0f);
        source?.SetSubProgress(0f);
    }

    /// <summary>value / total in [0, 1]; a stage with no work to count (total 0) reads as empty.</summary>
    public static float Fraction(float value, float total)
    {
        if (!(total > 0f) || float.IsNaN(value)) return 0f;
        return Mathx.Clamp01(value / total);
    }

    /// <summary>One per-frame step toward the target; a target of 0 empties at once and 0.99 or more snaps to 1.</summary>
    public static float ValueMoveToward(float value, float target, float speed)
    {
        if (target == 0f) return 0f;
        value += Mathx.Clamp01(speed) * (target - value);
        return value >= SnapToFull ? 1f : value;
    }

    protected override void Update()
    {
        if (!(targetFillAmount > 0f) && !(targetSubFillAmount > 0f)) return;
        if (source == null) return;
        switch (CurrentStage)
        {
            case IDStateGame.demolishPaintOnWall or IDStateGame.decorationPaintOnWall:
                currentFillAmount = ValueMoveToward(currentFillAmount, targetFillAmount, PaintSpeed);
                source.SetSubProgress(currentFillAmount);
                source.SetProgress(currentFillAmount);
                break;
            case IDStateGame.collectionTrash:
                // Bright: trash taken into the cleaner; second channel: trash sold.
                currentFillAmount = ValueMoveToward(currentFillAmount, targetFillAmount, TrashSpeed);
                currentSubFillAmount = ValueMoveToward(currentSubFillAmount, targetSubFillAmount, TrashSpeed);
                source.SetProgress(currentSubFillAmount);
                source.SetSubProgress(currentFillAmount);
                break;
            default:
                currentFillAmount = ValueMoveToward(currentFillAmount, targetFillAmount, DefaultSpeed);
                source.SetProgress(currentFillAmount);
                source.SetSubProgress(currentFillAmount);
                break;
        }
    }

    private IDStateGame? CurrentStage => gameplayComponent is { IsLevelStarted: true } hub ? hub.GetCurrentState() : null;

    private void UpdateIcon(IDStateGame id)
    {
        if (icon == null) return;
        Sprite? sprite = null;
        foreach (var s in iconSettingsList)
        {
            if (s.state != id) continue;
            sprite = s.Sprite;
            break;
        }
        icon.Sprite = sprite;
        // The bar has no place in the auction: hidden for the rest of the house.
        if (id == IDStateGame.auction) GameObject.SetActive(false);
    }

    private void SetIcon(Sprite? sprite)
    {
        if (icon != null) icon.Sprite = sprite;
    }
}
