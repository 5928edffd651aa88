/*
 * Builds the money saver's interface once under the given canvas and returns the menu component
 * that runs it. Build creates a stretched root holding the menu, registers that menu with the UI
 * manager, then fills the menu's fields with the reward item, panel, amount label and coin sound
 * as each is made. Both buttons call straight into the menu, so it has to exist before them.
 */
using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Ads;
using Engine;
using Game.Scripts.UI;

namespace Game.Scenes;

/// <summary>
/// The money saver on the house interface: a panel in the middle of the screen with the value of the
/// money left lying, a take button (an advertisement) and a give-up button.
/// </summary>
public static class MoneySaverView
{
    public const string Title = "SAVE YOUR MONEY?";
    public const string TakeText = "TAKE";
    public const string RejectText = "NO, THANKS";

    private static readonly Color PanelColor = new(0.97f, 0.96f, 0.93f, 1f);
    private static readonly Color Ink = new(0.16f, 0.22f, 0.33f, 1f);
    private static readonly Color TakeColor = new(1f, 0.62f, 0.1f, 1f);
    private static readonly Color RejectColor = new(0.6f, 0.64f, 0.7f, 1f);

    public static SaverMoneyMenu Build(Canvas canvas, UIManager manager)
    {
        var root = Ui.Element("MoneySaver", canvas).Stretch();
        var menu = root.GameObject.AddComponent<SaverMoneyMenu>();
        // The manager holds the menu from here on, while its panel, label and sound are still
        // unset; they are complete only when Build returns.
        manager.SaverMoneyMenuComponent = menu;
        menu.rewardItem = GameAssets.Get<RewardItem>("MoneySaverReward");

        var round = SpriteArt.RoundedRect(96, 96, 40);
        var panel = Ui.Image("Panel", root, PanelColor, round);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 760f));
        // Zero scale hides the panel on its own, so activating it is not enough: its scale must be
        // raised too.
        panel.RectTransform.LocalScale = Vector3.Zero;
        menu.panel = panel.Transform;

        var title = Ui.Label("Title", panel, Title, 66f, Ink);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(820f, 110f));

        var coin = Ui.Image("Coin", panel, Color.White, GameIcons.Coin());
        coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-150f, 60f), new Vector2(140f, 140f));
        coin.RaycastTarget = false;
        var amount = Ui.Label("Amount", panel, "0", 96f, Ink);
        amount.Alignment = LabelAlignment.MiddleLeft;
        amount.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110f, 60f), new Vector2(360f, 140f));
        menu.textMoney = amount;

        var take = Ui.Button("Take", panel, TakeText, TakeColor, round, menu.TakeMoney);
        take.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(560f, 150f));
        var mark = Ui.Image("AdMark", take, Color.White, GameIcons.AdVideo());
        mark.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(96f, 96f));
        // The icon lies over the take button; with raycasts off it does not catch taps meant for
        // the button.
        mark.RaycastTarget = false;
        var reject = Ui.Button("Reject", panel, RejectText, RejectColor, round, menu.RejectMoney);
        reject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(440f, 100f));

        var host = GameHost.Current;
        // Without a running host there is no audio system to ask, so sfxMainMoney stays
        // unassigned.
        if (host != null)
        {
            var clip = host.GetSystem<AudioSystem>().Sounds[SoundBank.Coin];
            menu.sfxMainMoney = new SoundEffect(SoundBank.Coin, new SoundLayer(clip, 0.6f));
        }
        // Only the panel is switched off; the root carrying the menu component stays active.
        panel.GameObject.SetActive(false);
        return menu;
    }
}
