using System.Numerics;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;

namespace _GameData_.Scripts.Entities;

/// <summary>
/// Keeps the controlled character in sight: every standing wall in the volume that runs from the
/// character towards the camera sinks into the floor, and rises again half a second after the volume
/// has left it. The volume starts behind the character's back, so a wall he stands in never rises
/// into him. Hiding is off from the end of the wall building (or painting) until the next item is
/// taken from the supply box, and every wall stands up again for the auction and for a bulldozer run
/// that may break walls.
/// </summary>
public class HideWallComponent : Component
{
    [Inject] public GameplayComponent? gameplayComponent;
    /// <summary>The character the volume follows.</summary>
    public Transform? character;
    /// <summary>Hiding is suspended while the built walls are shown.</summary>
    public bool isWallsBuilds;

    /// <summary>Half the width of the volume, across the line of sight.</summary>
    public float halfWidth = 0.9f;
    /// <summary>How far behind the character's back the volume starts: his own footprint counts.</summary>
    public float behind = 0.6f;
    /// <summary>Walls are this tall: the sight line from the feet clears them this high up.</summary>
    public float wallTop = 2.6f;
    /// <summary>Added to the reach that the sight line needs, for the wall's thickness and the body's width.</summary>
    public float margin = 0.6f;
    /// <summary>The view the volume uses when no camera is found (up and back, towards -z).</summary>
    public Vector3 fallbackView = new(0f, 10f, -8f);

    /// <summary>Half the width of a body: a wall this near the character's middle is one he stands in.</summary>
    public float bodyRadius = 0.45f;

    private const float MinReach = 1f, MaxReach = 8f, Height = 3f;

    [NonSerialized] private readonly List<RaycastHit> hits = new();
    [NonSerialized] private readonly HashSet<IWallComponent> inside = new();
    [NonSerialized] private readonly HashSet<IWallComponent> seen = new();
    [NonSerialized] private readonly List<IWallComponent> left = new();
    [NonSerialized] private readonly List<IWallComponent> pendingRaise = new();
    [NonSerialized] private GameplayComponent? listened;
    [NonSerialized] private bool over;

    /// <summary>The walls the volume holds now.</summary>
    public IReadOnlyCollection<IWallComponent> Inside => inside;

    protected override void OnEnable()
    {
        listened = gameplayComponent;
        if (listened == null) return;
        listened.ChangeGameState += OnHandleGameState;
        listened.UpdateCharacterController += OnHandleUpdateCharacterController;
        listened.PreFinishGameState += OnHandlePreFinishState;
        listened.ActivateHideWallLogic += OnHandleActivateHideWallLogic;
    }

    protected override void OnDisable()
    {
        if (listened != null)
        {
            listened.ChangeGameState -= OnHandleGameState;
            listened.UpdateCharacterController -= OnHandleUpdateCharacterController;
            listened.PreFinishGameState -= OnHandlePreFinishState;
            listened.ActivateHideWallLogic -= OnHandleActivateHideWallLogic;
        }
        listened = null;
        inside.Clear();
    }

    private void OnHandleUpdateCharacterController(Transform next)
    {
        character = next;
        var hub = gameplayComponent;
        // The bulldozer breaks walls where it may: it needs them standing.
        if (hub != null && hub.data.characterControl == Control.car && hub.data.IsCanDemolishWallsOnCurrentLevel) RaiseAll();
    }

    private void OnHandlePreFinishState(IDStateGame stage)
    {
        // The finished walls stay in view until the player takes up the next work.
        if (stage is IDStateGame.buildWalls or IDStateGame.decorationPaintOnWall) isWallsBuilds = true;
    }

    private void OnHandleActivateHideWallLogic() => isWallsBuilds = false;

    private void OnHandleGameState(IDStateGame stage)
    {
        if (stage != IDStateGame.auction) return;
        // No more hiding in this house; the component goes once the last wall is up.
        over = true;
        RaiseAll();
    }

    /// <summary>Every wall up again, but the ones the character stands in wait until he is clear of them.</summary>
    private void RaiseAll()
    {
        inside.Clear();
        pendingRaise.Clear();
        var at = character.IsAlive() ? character!.Position : (Vector3?)null;
        foreach (var container in gameplayComponent?.BuildingData.WallContainer ?? [])
            foreach (var wall in container.WallComponents)
                if (at is { } p && !wall.Active && StandsIn(wall, p)) pendingRaise.Add(wall);
                else wall.Activate();
    }

    /// <summary>Whether a body at the point stands within the wall's footprint (its height left aside).</summary>
    public bool StandsIn(IWallComponent wall, Vector3 at)
    {
        if (wall is not WallComponent { Collider: { } collider }) return false;
        var b = collider.Bounds;
        return at.X >= b.Min.X - bodyRadius && at.X <= b.Max.X + bodyRadius && at.Z >= b.Min.Z - bodyRadius && at.Z <= b.Max.Z + bodyRadius;
    }

    /// <summary>Whether the current stage sinks walls: its own setting, or a bulldozer run on a house whose walls stay.</summary>
    public bool IsHidingStage()
    {
        var hub = gameplayComponent;
        if (hub == null || !hub.IsLevelStarted) return false;
        if (hub.GetCurrentGameStateItem().HideWall) return true;
        return !hub.data.IsCanDemolishWallsOnCurrentLevel && hub.GetCurrentState() == IDStateGame.bulldozer;
    }

    protected override void LateUpdate()
    {
        if (!character.IsAlive()) character = gameplayComponent?.data.CurrentCharacter;
        if (!character.IsAlive()) return;
        var at = character!.Position;
        Transform.Position = at;
        for (int i = pendingRaise.Count - 1; i >= 0; i--)
        {
            if (StandsIn(pendingRaise[i], at)) continue;
            pendingRaise[i].Activate();
            pendingRaise.RemoveAt(i);
        }
        if (over)
        {
            if (pendingRaise.Count == 0) Enabled = false;
            return;
        }

        seen.Clear();
        Overlap(at);
        bool hiding = !isWallsBuilds && IsHidingStage();
        foreach (var wall in seen)
            // A wall coming back into the volume while it waits to rise stays down as well.
            if (hiding && (wall.Active || !inside.Contains(wall))) wall.Deactivate();
        // A wall the volume has left rises (after its own short wait); one still sunk stays tracked
        // while the volume holds it, so it cannot rise under the character.
        left.Clear();
        foreach (var wall in inside)
            if (!seen.Contains(wall) && !StandsIn(wall, at)) left.Add(wall);
        foreach (var wall in left)
        {
            inside.Remove(wall);
            if (!wall.Active) wall.Activate();
        }
        foreach (var wall in seen) inside.Add(wall);
    }

    /// <summary>The flat direction from the character towards the camera, and how far the walls in it can hide him.</summary>
    public (Vector3 Direction, float Reach) View(Vector3 at)
    {
        var eye = Camera.Main is { } main && main.IsAlive() ? main.Transform.Position - at : fallbackView;
        var flat = eye with { Y = 0f };
        float along = flat.Length();
        if (along < 1e-3f) return (Vector3.Zero, 0f);
        float up = MathF.Max(eye.Y, 1e-3f);
        // The sight line from the feet climbs up/along per unit: it clears a wall top beyond this.
        float reach = Math.Clamp(wallTop * along / up + margin, MinReach, MaxReach);
        return (flat / along, reach);
    }

    private void Overlap(Vector3 at)
    {
        var (direction, reach) = View(at);
        if (reach <= 0f) return;
        // From under the floor to above the walls: a sunk wall is still held.
        var start = at - direction * behind;
        var half = new Vector3(halfWidth, Height, 0.05f);
        Physics.BoxCastAll(start, half, direction, Quat.LookRotation(direction, Vector3.UnitY), hits, reach + behind,
            1 << GameLayers.Wall, QueryTriggerInteraction.Collide);
        foreach (var hit in hits)
        {
            if (!hit.Collider.IsAlive() || !hit.Collider.Enabled) continue;
            var go = hit.GameObject;
            if (go.Layer != GameLayers.Wall || !go.TryGetComponent<IWallComponent>(out var wall)) continue;
            if (wall is WallComponent { IsDestroy: true }) continue;
            seen.Add(wall);
        }
        hits.Clear();
    }
}
