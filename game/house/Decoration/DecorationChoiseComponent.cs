using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Decoration;

/// <summary>
/// Brings the supply box into the decoration phase and back between floor containers. There is no
/// style menu or delivery truck yet: the house keeps its current style, and the box shows up as soon
/// as the phase starts (or at once when the house opens in it).
/// </summary>
public class DecorationChoiseComponent : Component
{
    [Inject(Optional = true)] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public AvatarComponent? avatarComponent;
    public DecorationBox? boxStackObject;
    public BackpackComponent? backpackComponent;

    [NonSerialized] private GameplayComponent? listened;
    [NonSerialized] private BackpackComponent? listenedBackpack;

    protected override void Awake()
    {
        if (backpackComponent == null && avatarComponent != null) backpackComponent = avatarComponent.GetComponent<BackpackComponent>();
    }

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened != null)
        {
            listened.PostGenerationAction += OnPostGeneration;
            listened.NewSubGameState += OnNewSubGameState;
        }
        listenedBackpack = backpackComponent;
        if (listenedBackpack != null) listenedBackpack.IsEmptyHands += OnEmptyHands;
    }

    protected override void OnDisable()
    {
        if (listened != null)
        {
            listened.PostGenerationAction -= OnPostGeneration;
            listened.NewSubGameState -= OnNewSubGameState;
        }
        if (listenedBackpack != null) listenedBackpack.IsEmptyHands -= OnEmptyHands;
        listened = null;
        listenedBackpack = null;
    }

    private bool InDecoration => gameplayComponent != null && gameplayComponent.GetCurrentGameStateItem().SubState == SubGameState.decoration;

    private void OnPostGeneration()
    {
        if (!InDecoration || boxStackObject == null) return;
        boxStackObject.GameObject.SetActive(true);
        gameplayComponent!.UpdateDecoration();
    }

    private void OnNewSubGameState(SubGameState phase)
    {
        if (phase != SubGameState.decoration || boxStackObject == null || boxStackObject.GameObject.ActiveSelf) return;
        gameplayComponent?.UpdateDecoration();
        boxStackObject.PlayAppearBox();
        HapticFeedback.Play(HapticType.Light);
    }

    private void OnEmptyHands()
    {
        if (gameplayComponent == null || boxStackObject == null) return;
        var stage = gameplayComponent.GetCurrentState();
        if (stage == IDStateGame.decorationPaintOnWall || gameplayComponent.IsProgressMax()) return;
        if (stage == IDStateGame.decorationFloor && !boxStackObject.Visible) boxStackObject.ReEnableMeshRender();
    }
}
