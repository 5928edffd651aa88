using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Ads;
using Engine;
using Game.Scripts.UI;

namespace Game.Scenes;

/// <summary>
/// The two side offers on the left edge of the head-up display: the bulldozer above the magnet,
/// each a round button with its ring and the advertisement mark, off screen until offered.
/// </summary>
public static class SideOfferView
{
    public const float ShownX = 150f;
    public const float HiddenX = -160f;
    public const float ButtonSize = 220f;

    private static readonly Color Back = new(1f, 1f, 1f, 0.95f);
    private static readonly Color RingColor = new(1f, 0.62f, 0.1f, 1f);

    public static (BulldozerRewardButton Bulldozer, MagnetRewardButton Magnet) Build(RectTransform hud)
    {
        var bulldozer = Offer<BulldozerRewardButton>("BulldozerOffer", hud, 80f, GameIcons.Car(), "BulldozerReward", out _);
        var magnet = Offer<MagnetRewardButton>("MagnetOffer", hud, -180f, GameIcons.Magnet(), "MagnetReward", out var mark);
        magnet.iconPlay = mark;
        return (bulldozer, magnet);
    }

    private static T Offer<T>(string name, RectTransform hud, float y, Sprite icon, string reward, out GameObject mark) where T : SideRewardButton, new()
    {
        var root = Ui.Element(name, hud).Stretch();
        var offer = root.GameObject.AddComponent<T>();
        offer.rewardItem = GameAssets.Get<RewardItem>(reward);
        offer.enableXPosition = ShownX;
        offer.disableXPosition = HiddenX;
        offer.ease = Ease.OutQuad;

        var panel = Ui.Image("Panel", root, Back, SpriteArt.Circle(128));
        panel.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(HiddenX, y), new Vector2(ButtonSize, ButtonSize));
        var button = panel.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(offer.ClickButton);
        offer.buttonPanel = panel.RectTransform;

        var ring = Ui.Image("Ring", panel, RingColor, SpriteArt.Ring(256, 22));
        ring.RectTransform.Stretch();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        offer.fillImage = ring;

        var picture = Ui.Image("Icon", panel, Color.White, icon);
        picture.RectTransform.Stretch(40, 40, 40, 40);
        picture.RaycastTarget = false;
        var ad = Ui.Image("AdMark", panel, Color.White, GameIcons.AdVideo());
        ad.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(90f, 90f));
        ad.RaycastTarget = false;
        mark = ad.GameObject;
        panel.GameObject.SetActive(false);
        return offer;
    }
}
