using _GameData_.Scripts.Entities.Player;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.Navigation;

/// <summary>
/// Where the worker stands when a stage begins: a house opened at one of its decoration stages, and
/// every auction, find him outside in front of the entrance, where the supply box, the auction ring
/// and the way into every room are in reach, rather than shut in a room behind the finished walls.
/// </summary>
public class WorkerStartPoint : Component
{
    /// <summary>How far in front of the entrance he stands.</summary>
    public const float Distance = 1.5f;

    [Inject] public GameplayComponent? gameplayComponent;
    [Inject(Optional = true)] public AvatarComponent? avatarComponent;
    [NonSerialized] private GameplayComponent? listened;
    [NonSerialized] private bool firstEntry = true;

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened != null) listened.ChangeGameState += OnHandleGameState;
    }

    protected override void OnDisable()
    {
        if (listened != null) listened.ChangeGameState -= OnHandleGameState;
        listened = null;
    }

    private void OnHandleGameState(IDStateGame stage)
    {
        bool first = firstEntry;
        firstEntry = false;
        var hub = gameplayComponent;
        if (hub == null || stage == IDStateGame.bulldozer) return;
        if (stage != IDStateGame.auction && !(first && hub.GetCurrentGameStateItem().SubState == SubGameState.decoration)) return;
        if (hub.data.characterControl == Control.car || !avatarComponent.IsAlive() || hub.data.planner?.House is not { } house) return;
        var route = new HouseRoute(house.Blueprint, house.Root.Transform);
        var worker = avatarComponent!.Transform;
        if (route.RoomAt(worker.Position) == HouseRoute.Outside) return;
        var at = route.InFrontOfEntrance(Distance);
        worker.Position = at with { Y = worker.Position.Y };
    }
}
