using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.UpgradeComponents;
using Engine;
using Game.Scripts.UI;

namespace Game.Scenes;

/// <summary>
/// The shop's upgrade menu on the house interface: a white panel below the screen with a blue
/// title bar, a close button and one card per instrument (icon, level, ten pips, a coin button and an
/// advertisement button), and the close camera that frames the character while it is open. The open
/// panel stands above the bottom of the screen, where the thumb finds the joystick.
/// </summary>
public static class UpgradeMenuView
{
    /// <summary>Coin purchases of one instrument before it asks for one advertisement.</summary>
    public const int CoinUpgradesBeforeAd = 3;
    public const string Title = "UPGRADES";
    public const string NewModelText = "NEW MODEL!";
    public const string FreeText = "FREE";
    /// <summary>The open panel's bottom: the third of the screen below it is left to the thumb on the joystick.</summary>
    public const float OpenY = 620f;
    public const float CardHeight = 232f;
    public const float BlockStep = 250f;
    public const float PanelWidth = 1030f;
    public const int CameraPriority = 20;
    public static readonly Vector3 CameraOffset = new(0f, 4.5f, -5.5f);

    private static readonly Color PanelColor = new(0.97f, 0.96f, 0.93f, 1f);
    private static readonly Color TitleColor = new(0.2f, 0.5f, 0.95f, 1f);
    private static readonly Color CardColor = new(0.88f, 0.91f, 0.96f, 1f);
    private static readonly Color Ink = new(0.16f, 0.22f, 0.33f, 1f);
    private static readonly Color PipEmpty = new(0.74f, 0.78f, 0.85f, 1f);
    private static readonly Color PipFull = new(0.3f, 0.8f, 0.35f, 1f);
    private static readonly Color CoinFace = new(0.32f, 0.78f, 0.3f, 1f);
    private static readonly Color CoinShadow = new(0.16f, 0.5f, 0.16f, 1f);
    private static readonly Color AdFace = new(1f, 0.62f, 0.1f, 1f);
    private static readonly Color AdShadow = new(0.75f, 0.4f, 0.05f, 1f);
    private static readonly Color NewColor = new(1f, 0.45f, 0.2f, 1f);

    private static readonly (string Asset, Func<Sprite> Icon)[] Instruments =
    {
        ("Hammer", () => GameIcons.Hammer()),
        ("BigHammer", () => GameIcons.BigHammer()),
        ("Scraper", () => GameIcons.Scraper()),
        ("VacuumCleaner", () => GameIcons.Vacuum()),
    };

    public static UpgradeMenu Build(Canvas canvas, UIManager manager)
    {
        var root = Ui.Element("UpgradeMenu", canvas).Stretch();
        var menu = root.GameObject.AddComponent<UpgradeMenu>();
        menu.Enabled = false;
        menu.blockStep = BlockStep;
        manager.UpgradeMenuComponent = menu;

        float closedY = -(menu.panelPadding + menu.blockStep) - 80f;
        menu.targetPositionUP = new Vector2(0f, OpenY);
        menu.targetPositionDown = new Vector2(0f, closedY);
        var round = SpriteArt.RoundedRect(96, 96, 40);
        var panel = Ui.Image("Panel", root, PanelColor, round);
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, closedY), new Vector2(PanelWidth, menu.panelPadding + menu.blockStep), new Vector2(0.5f, 0f));
        menu.upgradePanel = panel.RectTransform;

        MenuParts.Title(panel, Title, TitleColor, new Color(0.1f, 0.25f, 0.55f, 1f), 560f, 20f, round);
        MenuParts.CloseButton(panel, menu.Close);

        var reward = GameAssets.Get<RewardItem>("UpgradeReward");
        var sound = new SoundEffect("Upgrade bought", new SoundLayer(Synth.Melody("Upgrade bought", [784f, 988f, 1175f, 1568f], 0.09f, Waveform.Triangle, 0.3f)));
        foreach (var (asset, makeIcon) in Instruments)
            menu.upgradeBlocks.Add(BuildBlock(panel, GameAssets.Get<InstrumentItem>(asset), makeIcon(), reward, sound, round));
        panel.GameObject.SetActive(false);

        var cameraObject = new GameObject("Upgrade camera");
        var camera = cameraObject.AddComponent<VirtualCamera>();
        camera.Priority = CameraPriority;
        camera.FollowOffset = CameraOffset;
        camera.Enabled = false;
        menu.virtualCamera = camera;
        return menu;
    }

    private static UpgradeBlockComponent BuildBlock(Image panel, InstrumentItem item, Sprite iconSprite, RewardItem reward, SoundEffect sound, Sprite round)
    {
        var card = Ui.Image($"Upgrade {item.id}", panel, CardColor, round);
        card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(970f, CardHeight), new Vector2(0.5f, 1f));
        var block = card.GameObject.AddComponent<UpgradeBlockComponent>();
        block.instrumentItem = item;
        // Each instrument has its own reward, so one advertisement pays for the block that asked for it only.
        block.rewardItem = new RewardItem { Name = $"{reward.Name} {item.id}", id = $"{reward.id}_{item.id}" };
        block.sfxBuyUpgrade = sound;
        block.amountUpgradeWithoutADS = CoinUpgradesBeforeAd;

        var tile = Ui.Image("IconTile", card, Color.White, round);
        tile.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(145f, 0f), new Vector2(190f, 190f));
        var icon = Ui.Image("Icon", tile, Color.White, iconSprite);
        icon.RectTransform.Stretch(20, 20, 20, 20);
        icon.RaycastTarget = false;
        block.icon = icon;

        var levelLabel = Ui.Label("Level", card, $"{UpgradeBlockComponent.LevelPrefix} 1", 60f, Ink);
        levelLabel.Alignment = LabelAlignment.MiddleLeft;
        levelLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(290f, -80f), new Vector2(300f, 80f), new Vector2(0f, 0.5f));
        block.textLabelLevel = levelLabel;

        // Over the buy button: the next purchase brings the new model.
        var isNew = Ui.Label("New", card, NewModelText, 42f, NewColor);
        isNew.Wrap = false;
        isNew.OutlineWidth = 3f;
        isNew.OutlineColor = Color.White;
        isNew.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-160f, -40f), new Vector2(300f, 60f));
        block.newLabel = isNew.GameObject;

        var bar = Ui.Element("Pips", card).Place(new Vector2(0f, 0f), new Vector2(290f, 40f), new Vector2(420f, 64f), new Vector2(0f, 0f));
        bar.GameObject.AddComponent<UpgradeBarContainer>();
        const float pipWidth = 36f, gap = 6.5f;
        var pipSprite = SpriteArt.RoundedRect(36, 64, 12);
        for (int i = 0; i < UpgradeBlockComponent.SubLevels; i++)
        {
            var back = Ui.Image($"Pip {i}", bar, PipEmpty, pipSprite);
            back.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(pipWidth * 0.5f + i * (pipWidth + gap), 0f), new Vector2(pipWidth, 64f));
            back.RaycastTarget = false;
            var fill = Ui.Image("Fill", back, PipFull, pipSprite);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Vertical;
            fill.FillOrigin = FillOrigin.Bottom;
            fill.FillAmount = 0f;
            fill.RaycastTarget = false;
            fill.RectTransform.Stretch();
            var pip = back.GameObject.AddComponent<UpgradeProgressItemBehavior>();
            pip.image = fill;
            block.UpgradeProgressItemBehaviors.Add(pip);
        }

        // The coin button: a raised green face over its shadow that sinks while pressed.
        var coins = BuyButton(card, "Buy", CoinShadow, round, block);
        var face = Face(coins, "Face", CoinFace, round, 14f);
        var price = MenuParts.FaceContent(face, GameIcons.Coin(), "0");
        var pressed = Face(coins, "PressedFace", CoinFace * new Color(0.85f, 0.85f, 0.85f, 1f), round, 0f);
        var pressedPrice = MenuParts.FaceContent(pressed, GameIcons.Coin(), "0");
        pressed.GameObject.SetActive(false);
        coins.NormalLook = face.GameObject;
        coins.PressedLook = pressed.GameObject;
        block.defaultButton = coins.GameObject;
        block.defaultLook = Look(coins, face, CoinFace, CoinShadow);
        block.textLabelDefault = price;
        block.textLabelPress = pressedPrice;

        // The advertisement button: a play mark and "free".
        var ads = BuyButton(card, "BuyByAd", AdShadow, round, block);
        var adFace = Face(ads, "Face", AdFace, round, 14f);
        MenuParts.FaceContent(adFace, GameIcons.AdVideo(), FreeText);
        block.ADSButton = ads.GameObject;
        block.adsLook = Look(ads, adFace, AdFace, AdShadow);
        ads.GameObject.SetActive(false);
        // Shown when the menu opens for an instrument in use; a block starts (and loads its levels) then.
        card.GameObject.SetActive(false);
        return block;
    }

    private static Button BuyButton(Image card, string name, Color shadow, Sprite round, UpgradeBlockComponent block)
    {
        var image = Ui.Image(name, card, shadow, round);
        image.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-160f, -10f), new Vector2(270f, 150f));
        var button = image.GameObject.AddComponent<Button>();
        // The sinking face and the look show the state: no tint on top.
        button.PressedColor = Color.White;
        button.DisabledColor = Color.White;
        button.OnClick.AddListener(block.Buy);
        return button;
    }

    private static UpgradeButtonLook Look(Button button, Image face, Color faceColor, Color shadowColor)
    {
        var look = button.GameObject.AddComponent<UpgradeButtonLook>();
        look.face = face;
        look.shadow = button.GetComponent<Image>();
        look.faceColor = faceColor;
        look.shadowColor = shadowColor;
        return look;
    }

    private static Image Face(Button button, string name, Color color, Sprite round, float raise)
    {
        var face = Ui.Image(name, button, color, round);
        face.RectTransform.Stretch(0f, raise, 0f, 14f - raise);
        face.RaycastTarget = false;
        return face;
    }
}
