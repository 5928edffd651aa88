/*
 * Builds the style menu and hands it to the UIManager. Build puts a DecorationMenu on a
 * full-canvas root, then creates the panel that the menu moves between its two target positions.
 * One index ties together each card's name, style, price box and click argument, so those orders
 * must agree. Picture draws the room on a card, and its wall image is what the menu keeps as the
 * card's icon.
 */
using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.UI;

namespace Game.Scenes;

/// <summary>
/// The decoration menu on a house interface: a panel below the screen with a title and one card per
/// style (a picture of the room, its name and a coin button) and a close button; the last card can
/// also be taken for an advertisement.
/// </summary>
public static class DecorationMenuView
{
    public const string Title = "CHOOSE A STYLE";
    public const string FreeText = "FREE";
    public const float OpenY = 140f;
    /// <summary>
    /// Measured to the panel's bottom edge from the screen's bottom. With a height of 820 the top
    /// edge lies at -180, fully out of view; a panel taller than 1000 would show.
    /// </summary>
    public const float ClosedY = -1000f;
    /// <summary>
    /// Captions only, matched by position to DecorationStyles; the card loop reads indices 0 to 2,
    /// so three entries are required.
    /// </summary>
    public static readonly string[] StyleNames = { "COZY", "MODERN", "LUXURY" };

    private static readonly Color PanelColor = new(0.97f, 0.96f, 0.93f, 1f);
    private static readonly Color TitleColor = new(0.95f, 0.45f, 0.65f, 1f);
    private static readonly Color CardColor = new(0.88f, 0.91f, 0.96f, 1f);
    private static readonly Color Ink = new(0.16f, 0.22f, 0.33f, 1f);
    private static readonly Color CoinFace = new(0.32f, 0.78f, 0.3f, 1f);
    private static readonly Color AdFace = new(1f, 0.62f, 0.1f, 1f);

    public static DecorationMenu Build(Canvas canvas, UIManager manager)
    {
        var root = Ui.Element("DecorationMenu", canvas).Stretch();
        var menu = root.GameObject.AddComponent<DecorationMenu>();
        manager.DecorationScreen = menu;
        menu.targetPositionUP = new Vector2(0f, OpenY);
        menu.targetPositionDown = new Vector2(0f, ClosedY);
        menu.rewardItem = GameAssets.Find<RewardItem>("DecorReward");

        var round = SpriteArt.RoundedRect(96, 96, 40);
        var panel = Ui.Image("Panel", root, PanelColor, round);
        // Bottom anchor and bottom pivot give the two target positions their meaning, and starting
        // at ClosedY puts the panel where the menu's down target is.
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, ClosedY), new Vector2(1030f, 820f), new Vector2(0.5f, 0f));
        menu.panel = panel.RectTransform;

        MenuParts.Title(panel, Title, TitleColor, new Color(0.55f, 0.15f, 0.35f, 1f), 700f, 20f, round, 66f);
        MenuParts.CloseButton(panel, menu.Close);
        // Reads the manager's coin spawner at build time, so that has to be assigned earlier;
        // without it the counter stays null.
        menu.coinCounter = manager.coinSpawnerComponent?.GetComponentInParent<_GameData_.Scripts.UI.Coins.CoinsListenerLabel>();

        var icons = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var card = Ui.Image($"Style {i}", panel, CardColor, round);
            // Cards centre on -330, 0 and 330; at 310 wide they leave gaps of 20 and side margins
            // of 30 in the 1030 panel.
            card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2((i - 1) * 330f, -150f), new Vector2(310f, 620f), new Vector2(0.5f, 1f));
            icons[i] = Picture(card, DecorationStyles.Current.Style(i));
            var name = Ui.Label("Name", card, StyleNames[i], 48f, Ink);
            name.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(290f, 70f));
            // A copy per pass, because the click lambda captures the variable: using i directly,
            // every card would send 3 after the loop.
            int index = i;
            var buy = Ui.Image("Buy", card, CoinFace, round);
            buy.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -410f), new Vector2(270f, 120f));
            buy.GameObject.AddComponent<Button>().OnClick.AddListener(() => menu.ChoiseClick(index));
            var price = MenuParts.FaceContent(buy, GameIcons.Coin(), "0");
            // Added in card order, so a price box's position in the list matches its style index.
            menu.textBoxes.Add(new TextBox { textDollar = price });
            // The menu's own index picks the card with the second button; a value outside 0 to 2
            // would leave the menu without one.
            if (i == menu.INDEX_ADS_BUTTON)
            {
                var ads = Ui.Image("BuyByAd", card, AdFace, round);
                ads.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -545f), new Vector2(270f, 110f));
                ads.GameObject.AddComponent<Button>().OnClick.AddListener(menu.ADSClick);
                MenuParts.FaceContent(ads, GameIcons.AdVideo(), FreeText);
            }
        }
        menu.IconA = icons[0];
        menu.IconB = icons[1];
        menu.IconC = icons[2];
        // Only the panel is switched off; the root carrying the menu component stays active.
        panel.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>A little room: wall, floor and a sofa. A house's own picture replaces the wall image.</summary>
    private static Image Picture(Image card, DecorationStyle style)
    {
        var wall = Ui.Image("Picture", card, style.wall, SpriteArt.RoundedRect(96, 80, 24));
        wall.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(270f, 230f), new Vector2(0.5f, 1f));
        // Picture parts are taken out of pointer hits, leaving clicks to the buttons.
        wall.RaycastTarget = false;
        var floor = Ui.Image("Floor", wall, style.parquet, SpriteArt.RoundedRect(96, 40, 20));
        floor.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 35f), new Vector2(270f, 70f));
        floor.RaycastTarget = false;
        // Mixes 60% of the fabric colour into white, so the tint stays light: a channel of 0.5
        // becomes 0.7, and 0 becomes 0.4. Created after the floor because the two overlap, from
        // height 10 to 70.
        var sofa = Ui.Image("Sofa", wall, Color.Lerp(Color.White, style.fabric, 0.6f), GameIcons.Sofa());
        sofa.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(170f, 170f));
        sofa.RaycastTarget = false;
        return wall;
    }
}
