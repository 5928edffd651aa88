using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.UI.Ads;
using Engine;
using Game.Scripts.UI;

namespace Game.Scenes;

/// <summary>
/// The two side offers at the top left of the head-up display, under the stage icon: the bulldozer
/// beside the magnet, each a round button with its ring and the advertisement mark, off screen until
/// offered. Up there they stay clear of the zone captions, which the camera brings to the screen's
/// edges at the height of the row of places.
/// </summary>
public static class SideOfferView
{
    public const float BulldozerX = 130f;
    public const float MagnetX = 320f;
    public const float HiddenX = -120f;
    /// <summary>The buttons' centre below the screen's top edge.</summary>
    public const float TopOffset = 420f;
    public const float ButtonSize = 180f;

    private static readonly Color Back = new(1f, 1f, 1f, 0.95f);
    private static readonly Color RingColor = new(1f, 0.62f, 0.1f, 1f);

    public static (BulldozerRewardButton Bulldozer, MagnetRewardButton Magnet) Build(RectTransform hud)
    {
        var bulldozer = Offer<BulldozerRewardButton>("BulldozerOffer", hud, BulldozerX, GameIcons.Car(), "BulldozerReward", out _);
        var magnet = Offer<MagnetRewardButton>("MagnetOffer", hud, MagnetX, GameIcons.Magnet(), "MagnetReward", out var mark);
        magnet.iconPlay = mark;
        return (bulldozer, magnet);
    }

    private static T Offer<T>(string name, RectTransform hud, float shownX, Sprite icon, string reward, out GameObject mark) where T : SideRewardButton, new()
    {
        var root = Ui.Element(name, hud).Stretch();
        var offer = root.GameObject.AddComponent<T>();
        offer.rewardItem = GameAssets.Get<RewardItem>(reward);
        offer.enableXPosition = shownX;
        offer.disableXPosition = HiddenX;
        offer.ease = Ease.OutQuad;

        var panel = Ui.Image("Panel", root, Back, SpriteArt.Circle(128));
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(HiddenX, -TopOffset), new Vector2(ButtonSize, ButtonSize));
        var button = panel.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(offer.ClickButton);
        offer.buttonPanel = panel.RectTransform;

        var ring = Ui.Image("Ring", panel, RingColor, SpriteArt.Ring(256, 20));
        ring.RectTransform.Stretch();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        offer.fillImage = ring;

        var picture = Ui.Image("Icon", panel, Color.White, icon);
        picture.RectTransform.Stretch(32, 32, 32, 32);
        picture.RaycastTarget = false;
        var ad = Ui.Image("AdMark", panel, Color.White, GameIcons.AdVideo());
        ad.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(74f, 74f));
        ad.RaycastTarget = false;
        mark = ad.GameObject;
        panel.GameObject.SetActive(false);
        return offer;
    }
}
