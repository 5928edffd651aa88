using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Entities.TriggerZones;

/// <summary>
/// The shop: a full ring opens the upgrade menu, leaving closes it. It goes away once no later
/// stage needs tools: after the trash stage when a building or decoration stage follows, and for
/// the decoration phase.
/// </summary>
public class ShopTriggerZone : HubCircleTriggerZone
{
    public const float IconSeconds = 0.5f;
    public static readonly Vector3 IconShown = new(1.5f);

    public GameObject? icon;
    public ParticleSystem? lvlUpEffect;
    [NonSerialized] private bool menuOpen;

    protected override bool HidesInDecoration => true;

    /// <summary>The upgrade menu was opened by this shop and not closed yet.</summary>
    public bool IsMenuOpen => menuOpen;

    protected override void Subscribe(GameplayComponent hub)
    {
        hub.PreFinishGameState += OnHandlePreFinishGameState;
        hub.UpgradeInstrumentAction += OnHandleUpgradeInstrument;
        hub.ShopInteractAction += OnHandleShopInteract;
    }

    protected override void Unsubscribe(GameplayComponent hub)
    {
        hub.PreFinishGameState -= OnHandlePreFinishGameState;
        hub.UpgradeInstrumentAction -= OnHandleUpgradeInstrument;
        hub.ShopInteractAction -= OnHandleShopInteract;
    }

    // The menu also closes by its own button.
    private void OnHandleShopInteract(bool open)
    {
        if (!open) menuOpen = false;
    }

    protected override void OnDisable()
    {
        // Hidden with the menu open (the stage moved on while the player stood inside): no exit
        // will come to close it.
        if (menuOpen) SetMenu(false);
        base.OnDisable();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (gameplayComponent?.data.characterControl == Control.car) return;
        base.OnTriggerEnter(other);
    }

    public override void Complete(bool state)
    {
        if (icon != null)
        {
            icon.Transform.KillTweens();
            icon.Transform.TweenScale(state ? Vector3.Zero : IconShown, IconSeconds).SetLink(icon);
        }
        SetMenu(state);
    }

    private void SetMenu(bool open)
    {
        menuOpen = open;
        gameplayComponent?.CallShopInteractAction(open);
    }

    private void OnHandleUpgradeInstrument(InstrumentItem item, Vector2Int level) => lvlUpEffect?.Play();

    private void OnHandlePreFinishGameState(IDStateGame kind)
    {
        if (kind != IDStateGame.collectionTrash || gameplayComponent == null) return;
        if (gameplayComponent.GetNextState() is IDStateGame.buildWalls or IDStateGame.decorationFloor or IDStateGame.decorationFurniture)
            GameObject.SetActive(false);
    }
}
