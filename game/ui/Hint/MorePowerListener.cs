/*
 * Drives a pop-up text from the gameplay component's events: a need-more-power change shows or
 * hides it, and the start of the bulldozer timer hides it. Awake subscribes and OnDestroy
 * unsubscribes, so the events still arrive while the component is disabled. Show and Hide share
 * one tween and currentState, while LateUpdate moves the active text after the character's screen
 * point plus step.
 */
using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.UI.ProgressBar;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.UI.Hint;

/// <summary>The need-more-power pop-up beside the player, while the instrument in use is too weak for what it hits.</summary>
public class MorePowerListener : Component
{
    public const float FollowStep = 0.6f;

    /// <summary>The scene camera; unset: the main camera.</summary>
    public Camera? camera;
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    public GameObject? textObject;
    /// <summary>The pop-up's idle breathing, on while it is up.</summary>
    public BounceEffect? animatorText;
    public Vector3 stepForAvatar;
    public Vector3 stepForVacuum;
    public DecorationFurnitureComponent.BounceSetting up = new(0.25f, Ease.OutBack, Vector3.One);
    public DecorationFurnitureComponent.BounceSetting down = new(0.2f, Ease.InBack, Vector3.Zero);
    public Vector3 step;
    [NonSerialized] public Tween tween;
    public bool currentState;

    protected override void Awake()
    {
        if (gameplayComponent == null) return;
        gameplayComponent.NeedMorePowerAction += OnHandleNeedMorePower;
        gameplayComponent.PostGenerationAction += UpdateStep;
        gameplayComponent.UpdateCharacterController += OnHandleCharacter;
        gameplayComponent.StartBulldozerTimer += OnHandleStartBulldozerTimer;
    }

    protected override void OnDestroy()
    {
        tween.Kill();
        if (gameplayComponent == null) return;
        gameplayComponent.NeedMorePowerAction -= OnHandleNeedMorePower;
        gameplayComponent.PostGenerationAction -= UpdateStep;
        gameplayComponent.UpdateCharacterController -= OnHandleCharacter;
        gameplayComponent.StartBulldozerTimer -= OnHandleStartBulldozerTimer;
    }

    private void OnHandleNeedMorePower(bool state)
    {
        // A repeated equal state stops here, so a pop already under way is not restarted from zero
        // scale.
        if (state == currentState) return;
        if (state) Show();
        else Hide();
    }

    private void OnHandleStartBulldozerTimer(bool start)
    {
        if (start) Hide();
    }

    private void OnHandleCharacter(Transform _) => UpdateStep();

    // The bulldozer keeps the offset it found.
    private void UpdateStep()
    {
        switch (gameplayComponent?.data.characterControl)
        {
            case Control.vacuum: step = stepForVacuum; break;
            case Control.character: step = stepForAvatar; break;
        }
    }

    public void Show()
    {
        if (textObject == null) return;
        currentState = true;
        // A Hide still shrinking must be stopped first, or its completion would deactivate the
        // text just shown.
        tween.Kill();
        SetIdle(false);
        // Hide's completion disables the component, and LateUpdate has to run again for the text
        // to follow.
        Enabled = true;
        textObject.SetActive(true);
        // Jumps straight to the target, because following covers at most 0.6 units a frame: a gap
        // of 300 would take 500 frames.
        Popup.Place(textObject.Transform, Target);
        textObject.Transform.LocalScale = Vector3.Zero;
        tween = Popup.ScaleTo(textObject.Transform, up, () => SetIdle(true));
    }

    public void Hide()
    {
        if (textObject == null) return;
        // Cleared before the shrink ends, so a new request during it passes the equality check and
        // reopens the text.
        currentState = false;
        // Hidden already: nothing to take down.
        if (!textObject.ActiveSelf) return;
        tween.Kill();
        SetIdle(false);
        Popup.Place(textObject.Transform, Target);
        // The text stays active until the shrink completes, so LateUpdate keeps it following
        // meanwhile.
        tween = Popup.ScaleTo(textObject.Transform, down, () =>
        {
            Enabled = false;
            textObject.SetActive(false);
        });
    }

    private void SetIdle(bool on)
    {
        if (animatorText == null) return;
        animatorText.Enabled = on;
        if (on) animatorText.Bounce();
    }

    private Vector3? Target => Popup.Target(camera, gameplayComponent, step);

    protected override void LateUpdate()
    {
        if (textObject is { ActiveSelf: true }) Popup.Follow(textObject.Transform, Target, FollowStep);
    }
}
