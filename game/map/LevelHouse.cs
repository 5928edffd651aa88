using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.Stack.Pool;
using _GameData_.Scripts.Entities.NPC;
using Engine;
using Quellon.ObjectPool.Component;
using Game.Scripts.Core;

namespace _GameData_.Scripts.Map;

/// <summary>
/// One house on the map: its old model until it was renovated and sold, the new one afterwards;
/// the offer to buy it and the sale with its buyer waving in front.
/// </summary>
public class LevelHouse : Component
{
    public const string keyLvlOwned = "lvl_owned";
    public const string SoldSuffix = "_h";
    /// <summary>Suffix of the key holding the decoration style the sold house was finished in.</summary>
    public const string StyleSuffix = "_style";
    public const string BubbleAnchorTag = "Square";
    public const float SwapScale = 1.25f;
    public const float SwapDuration = 0.2f;
    public const float WaveSeconds = 4f;

    [Inject(Optional = true)] public GameManager? gameManager;
    public LevelItem? levelItem;
    public Side Side { get; set; }
    public GameObject? houseNew;
    public GameObject? houseOld;
    public ParticleSystem? puff;
    /// <summary>The house can be tapped to buy.</summary>
    public bool IsActivate { get; set; }
    /// <summary>The sold flag as loaded.</summary>
    public int state;
    /// <summary>The renovated look of each decoration style, children of <see cref="houseNew"/>; one is shown.</summary>
    public List<GameObject> styleModels = new();
    /// <summary>The decoration style the house was sold in (0 when none was saved).</summary>
    public int style;

    /// <summary>The house's own view, switched on while it is offered or sold.</summary>
    public VirtualCamera? virtualCamera;

    public string SoldKey => LevelName + SoldSuffix;

    public string StyleKey => LevelName + StyleSuffix;

    private string LevelName => (levelItem ?? throw new InvalidOperationException($"The map house \"{Name}\" has no level item.")).Name;

    public bool IsSold => MementoSystem.Load(SoldKey, 0) != 0;

    protected override void Awake()
    {
        virtualCamera ??= GetComponentInChildren<VirtualCamera>(true);
        state = MementoSystem.Load(SoldKey, 0);
        style = MementoSystem.Load(StyleKey, 0);
        ShowModels(renovated: state != 0);
    }

    private void ShowModels(bool renovated)
    {
        ShowStyle();
        houseNew?.SetActive(renovated);
        houseOld?.SetActive(!renovated);
    }

    /// <summary>The style's look inside the new model; an unknown style (a save from a game with more styles) shows the first.</summary>
    private void ShowStyle()
    {
        int shown = style >= 0 && style < styleModels.Count ? style : 0;
        for (int i = 0; i < styleModels.Count; i++) styleModels[i].SetActive(i == shown);
    }

    private static LevelManager? Levels(GameManager? manager) => manager?.levelManager;

    private int CurrentIndex => Levels(gameManager)?.GetCurrentIndexLevel()
                                ?? throw new InvalidOperationException($"The map house \"{Name}\" has no level manager.");

    /// <summary>The house the level counter points at was not bought yet.</summary>
    public bool IsAvailableToBuy() => MementoSystem.Load(keyLvlOwned, -1) != CurrentIndex;

    /// <summary>
    /// Records the purchase and plays the house's own effect; a purchase paid with coins writes the
    /// balance left in the same write.
    /// </summary>
    public void BuyHouse(float? balanceAfterPayment = null)
    {
        if (balanceAfterPayment is { } coins)
            MementoSystem.SaveTogether((keyLvlOwned, CurrentIndex), (Game.Scripts.Structs.SaveKeys.CoinKey, coins));
        else MementoSystem.Save(keyLvlOwned, CurrentIndex);
        GetComponentInChildren<ParticleSystem>(true)?.Play(true);
    }

    public int GetPrice()
    {
        var settings = gameManager?.gameSettings ?? throw new InvalidOperationException($"The map house \"{Name}\" has no game settings.");
        var level = levelItem ?? throw new InvalidOperationException($"The map house \"{Name}\" has no level item.");
        if (settings.LevelBalances == null || !settings.LevelBalances.TryGetValue(level, out var balance))
            throw new InvalidDataException($"House {level.Name} has no entry in LevelBalances.");
        return balance.priceHouse;
    }

    public Transform GetPositionForBubble()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.CompareTag(BubbleAnchorTag)) return child;
        }
        return Transform;
    }

    public void SetCamera(bool on)
    {
        if (virtualCamera != null) virtualCamera.GameObject.SetActive(on);
    }

    /// <summary>
    /// The sale: the buyer waves in front, the old model puffs away and the new one, in the style
    /// the house was decorated in, pops in; the sold flag and the style are written at once.
    /// </summary>
    public void SellHouse(NPCComponent? buyerTemplate, int soldStyle = 0)
    {
        style = soldStyle;
        ShowStyle();
        if (buyerTemplate != null)
        {
            var marker = GetComponentInChildren<Box_Gizmo>(true);
            var buyer = Instantiate(buyerTemplate, (marker != null ? marker.Transform : Transform));
            buyer.Transform.LocalPosition = Vector3.Zero;
            buyer.Transform.LocalRotation = Quaternion.Identity;
            buyer.WavingPlay();
            buyer.SetupClothes(gameManager?.NpcPreset ?? 0);
            Tweens.DelayedCall(WaveSeconds, () => { if (buyer.IsAlive()) buyer.IdlePlay(); }, realTime: true).SetLink(buyer.GameObject);
        }

        if (houseNew != null) houseNew.Transform.LocalScale = new Vector3(SwapScale);
        if (houseOld != null)
        {
            var old = houseOld;
            old.Transform.TweenScale(SwapScale, SwapDuration).SetEase(Ease.InOutSine).SetLink(GameObject).OnComplete(() =>
            {
                PuffAtParts(old);
                old.SetActive(false);
                puff?.Play(true);
                if (houseNew == null) return;
                houseNew.SetActive(true);
                houseNew.Transform.TweenScale(1f, SwapDuration).SetEase(Ease.InOutSine).SetLink(GameObject);
            });
        }
        else ShowModels(renovated: true);
        state = 1;
        MementoSystem.SaveTogether((SoldKey, 1), (StyleKey, style));
    }

    private static void PuffAtParts(GameObject old)
    {
        if (ItemPool.Instance is not { } pool) return;
        for (int i = 0; i < old.Transform.ChildCount; i++)
        {
            var effect = pool.VfxPuffSuction.Get(old.Transform.GetChild(i).Position, Quaternion.Identity, true, Space.World);
            effect.Play(true);
        }
    }
}
