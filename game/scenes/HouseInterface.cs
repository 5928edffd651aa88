/*
 * Assembles a house scene's interface in code and returns the UIManager through which other code
 * reaches it. Build creates the canvas, then adds the parts in drawing order, since later siblings
 * cover earlier ones: the joystick lies at the bottom and the iris on top. What belongs to normal
 * play hangs under the hud element, which paint mode hides as a whole; what must outlive that
 * hangs directly on the canvas. The private helpers each create one group, wire its components
 * together and leave it hidden where it should wait for its moment.
 */
using System.Numerics;
using _GameData_.Scripts.UI.Coins;
using _GameData_.Scripts.UI.Hint;
using _GameData_.Scripts.UI.ProgressBar;
using Engine;
using Game.Scripts.UI;
using Game.Scripts.UI.Installers;
using Game.Scripts.UI.UIObjectPool;

namespace Game.Scenes;

/// <summary>
/// The head-up display of a house scene on a 1080 x 1920 canvas: coin counter, stage progress bar
/// with its icon, joystick, paint-mode caption, the shop's upgrade menu and the iris over everything,
/// with the interface hub.
/// </summary>
public static class HouseInterface
{
    /// <summary>
    /// Goes to the coin pool as its size, so it governs how many flying coins the pool is set up
    /// with.
    /// </summary>
    public const int CoinPoolSize = 12;
    public const float IrisDuration = 0.8f;

    private static readonly Color Panel = new(0.1f, 0.12f, 0.18f, 0.55f);
    private static readonly Color BarColor = new(0.35f, 0.85f, 0.35f, 1f);
    private static readonly Color TimerColor = new(1f, 0.78f, 0.2f, 1f);
    private static readonly Color FullColor = new(0.9f, 0.25f, 0.2f, 0.9f);
    private static readonly Color PowerColor = new(0.95f, 0.55f, 0.1f, 0.9f);
    public const string textFull = "FULL!";
    public const string textNeedMorePower = "NEED MORE POWER!";
    public const string textJoystickHint = "HOLD AND DRAG TO MOVE";
    public const string textMagnetTutorial = "TAP THE MAGNET!";
    // Between the settings button (top left) and the coin counter (top right).
    private const float HintX = -100f, HintWidth = 500f, HintHeight = 150f;

    /// <summary>
    /// The camera serves only the hint's confetti; with null the rest is built the same and the
    /// confetti is left out.
    /// </summary>
    public static UIManager Build(Camera? camera = null)
    {
        var canvas = Ui.Canvas("Interface", 10);
        var manager = canvas.GameObject.AddComponent<UIManager>();

        // Stretched over the whole canvas and added first, so it takes touches anywhere that
        // nothing above it catches. That is why plain decoration further down switches
        // RaycastTarget off.
        var stick = Ui.Joystick("Joystick", canvas, JoystickType.Floating, SpriteArt.Ring(256, 18), SpriteArt.Circle(128));
        stick.GetComponent<RectTransform>()!.Stretch();
        manager.variableJoystick = stick;

        // Registering this one element is enough to hide all its children in paint mode; anything
        // new that must stay visible there belongs on the canvas instead.
        var hud = Ui.Element("Hud", canvas).Stretch();
        manager.hideElementsInPaintMode.Add(hud.GameObject);

        manager.coinSpawnerComponent = AddCoinCounter(hud);

        // Stage progress, top centre, with the stage icon on its left.
        var barRoot = Ui.Element("Progress", hud).Place(new Vector2(0.5f, 1f), new Vector2(-40f, -250f), new Vector2(640f, 72f));
        var barImage = Ui.Image("Bar", barRoot, BarColor);
        barImage.RectTransform.Stretch();
        // A material of its own, so values set on it for this bar do not reach other images using
        // the same shader.
        barImage.Material = new Material(UiShaders.Bar) { Name = "ProgressBar" };
        var bar = barImage.GameObject.AddComponent<ProgressBar>();
        var iconBack = Ui.Image("IconBack", barRoot, Panel, SpriteArt.Circle(128));
        iconBack.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-70f, 0f), new Vector2(150f, 150f));
        var stageIcon = Ui.Image("StageIcon", iconBack, Color.White);
        // Inset by 14 on each side, the icon is 122 x 122 inside the 150 x 150 disc, leaving a
        // visible rim.
        stageIcon.RectTransform.Stretch(14, 14, 14, 14);
        stageIcon.RaycastTarget = false;
        // Sits on the disc rather than on the icon, so both bounce together.
        iconBack.GameObject.AddComponent<BounceEffect>();
        // Connects the bar and the icon: it gets the fill to drive and the image to change, with
        // one sprite per stage from GameIcons and two separate ones for the car and the decoration
        // choice.
        var listener = barRoot.GameObject.AddComponent<ConditionFillBarListener>();
        listener.source = bar;
        listener.icon = stageIcon;
        foreach (var (stage, sprite) in GameIcons.StageIcons()) listener.iconSettingsList.Add(new IconSettings(stage, sprite));
        listener.spriteCar = GameIcons.Car();
        listener.spriteChooseDecor = GameIcons.Sofa();
        manager.ConditionFillBarListener = listener;

        manager.TextExplanationComponent = BuildHint(canvas, hud, camera);
        BuildJoystickHint(canvas);
        BuildBulldozerTimer(hud);
        // Under the side offers, so the offer the magnet tutorial points at stands out of the dark.
        var dark = Ui.Image("MagnetTutorialDark", hud, new Color(0f, 0f, 0f, 0.55f));
        // Covers the whole hud but lets pointers through, so the offer can still be tapped while
        // the dark is shown. BuildMagnetTutorial switches it off at first.
        dark.RectTransform.Stretch();
        dark.RaycastTarget = false;
        // Has to come after the dark, to be drawn over it, and before the tutorial, which needs
        // the magnet button made here.
        var offers = SideOfferView.Build(hud);
        BuildMagnetTutorial(hud, dark, offers.Magnet);
        // On the canvas and not the hud, so hiding the hud in paint mode leaves the pop-ups alone.
        BuildPopups(canvas, manager);

        // Paint mode: a caption and the drag tutorial.
        var tutorial = Ui.Element("DragTutorial", canvas).Place(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(900f, 140f));
        var caption = Ui.Label("Caption", tutorial, UIManager.textDemolishOnWall, 72f);
        caption.OutlineWidth = 4f;
        caption.RectTransform.Stretch();
        // Hidden through the parent, which takes the caption with it; the manager keeps both, one
        // to show and one to change the text.
        tutorial.GameObject.SetActive(false);
        manager.tutorialJoystick = tutorial.GameObject;
        manager.textComponent = caption;

        UpgradeMenuView.Build(canvas, manager);
        canvas.GameObject.AddComponent<_GameData_.Scripts.UI.Ads.PlayerActivityTrackerComponent>();
        StageRibbon.Build(canvas);
        MoneySaverView.Build(canvas, manager);
        DecorationMenuView.Build(canvas, manager);
        SettingsMenuView.Build(canvas, hud, manager);

        // Added after all the other canvas children so that it covers them; a view built below
        // this line would show through the closed iris.
        manager.blackCircle = AddIris(canvas);

        // The installers come once the manager's fields are filled, so whatever they read from it
        // is already there.
        canvas.GameObject.AddComponent<UIManagerInstaller>();
        canvas.GameObject.AddComponent<Game.Scripts.Core.Installers.VariableJoystickInstaller>();
        return manager;
    }

    /// <summary>The coin counter, top right of <paramref name="parent"/>, with the flying coins that land on it.</summary>
    public static CoinSpawnerComponent AddCoinCounter(RectTransform parent)
    {
        // Anchored to the parent's top right corner, so it keeps its distance from that corner
        // whatever the parent's width.
        var counter = Ui.Image("Coins", parent, Panel, SpriteArt.RoundedRect(96, 96, 40));
        counter.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-210f, -100f), new Vector2(340f, 112f));
        var coinIcon = Ui.Image("CoinIcon", counter, Color.White, GameIcons.Coin());
        coinIcon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(96f, 96f));
        var amount = Ui.Label("Amount", counter, "0", 64f);
        amount.Alignment = LabelAlignment.MiddleLeft;
        amount.OutlineWidth = 3f;
        amount.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(200f, 100f));
        // Receives the amount label and the icon, so the number shown is no longer the initial "0"
        // once this component writes to it.
        var coinsLabel = counter.GameObject.AddComponent<CoinsListenerLabel>();
        coinsLabel.coinsCount = amount;
        coinsLabel.cacheIcon = coinIcon;

        // Flying coins land on the counter's icon: the pool's parent sits there.
        var flight = Ui.Element("CoinTarget", coinIcon);
        // A point without size at the icon's centre, so local position zero for a pooled coin is
        // exactly where it should land.
        flight.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // A template for the pool to copy, not a coin in the scene; the components added to it
        // below are what the copies carry.
        var template = GameObject.CreateTemplate("Coin");
        var coinRect = template.AddComponent<RectTransform>();
        coinRect.SizeDelta = new Vector2(84f, 84f);
        var coinImage = template.AddComponent<Image>();
        // Flying icons are turned by about 90 degrees: their art is drawn turned back.
        coinImage.Sprite = GameIcons.Coin(turned: true);
        coinImage.RaycastTarget = false;
        template.AddComponent<Coin>();
        template.AddComponent<Poolable>();
        var pool = flight.GameObject.AddComponent<ObjectPool>();
        // Pooled coins live under the target, so their positions are measured from the counter's
        // icon and follow it if it moves.
        pool._parent = flight.Transform;
        pool._template = template;
        pool._poolSize = CoinPoolSize;
        // Added last, to the object that also holds the pool, so the pool is already filled in
        // when the spawner arrives.
        return flight.GameObject.AddComponent<CoinSpawnerComponent>();
    }

    /// <summary>The iris over everything; pointers pass through it.</summary>
    public static BlackCircle AddIris(Canvas canvas)
    {
        var iris = Ui.Image("Iris", canvas, Color.Black);
        iris.RectTransform.Stretch();
        iris.RaycastTarget = false;
        // Its own material instance, so animating the iris leaves other images alone.
        iris.Material = new Material(UiShaders.Iris) { Name = "Iris" };
        var circle = iris.GameObject.AddComponent<BlackCircle>();
        circle.duration = IrisDuration;
        return circle;
    }

    /// <summary>The full and need-more-power pop-ups, hidden until the player needs them; placed beside the player on screen.</summary>
    private static void BuildPopups(Canvas canvas, UIManager manager)
    {
        // The root is a sizeless point that stays active and carries the component; only the panel
        // beneath it is switched on and off. Deactivating the root would stop the component that
        // has to show the panel again.
        var fullRoot = Ui.Element("FullPopup", canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var full = fullRoot.GameObject.AddComponent<FullCapacityRenderComponent>();
        full.textObject = PopupPanel("Full", fullRoot, textFull, FullColor).GameObject;
        // An offset of 170 upwards, which keeps the panel from covering the spot it refers to.
        full.step = new Vector3(0f, 170f, 0f);
        // Two falling pitches, 659 and then 523, in a square wave.
        full.sfxAppear = new SoundEffect("Full", new SoundLayer(Synth.Melody("Full", [659f, 523f], 0.08f, Waveform.Square, 0.25f)));
        manager.FullCapacityRenderComponent = full;

        var powerRoot = Ui.Element("MorePowerPopup", canvas).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var power = powerRoot.GameObject.AddComponent<MorePowerListener>();
        var panel = PopupPanel("MorePower", powerRoot, textNeedMorePower, PowerColor);
        power.textObject = panel.GameObject;
        // The argument true includes inactive objects. PopupPanel has already deactivated the
        // panel, so a plain search would miss the label and the ! would hide a null until the next
        // access.
        power.animatorText = panel.GetComponentInChildren<Label>(true)!.GameObject.AddComponent<BounceEffect>();
        power.stepForAvatar = new Vector3(0f, 200f, 0f);
        power.stepForVacuum = new Vector3(0f, 260f, 0f);
        // Starts with the avatar's offset, 200 up; the vacuum's is 60 higher. The listener needs a
        // valid step before either case has been chosen.
        power.step = power.stepForAvatar;
    }

    /// <summary>
    /// Returns the panel inactive, with its label stretched over it; the caller's component decides
    /// when to show it. Neither part catches pointers.
    /// </summary>
    private static RectTransform PopupPanel(string name, Component parent, string text, Color color)
    {
        var panel = Ui.Image(name, parent, color, SpriteArt.RoundedRect(96, 96, 40));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 110f));
        panel.RaycastTarget = false;
        var label = Ui.Label("Text", panel, text, 60f);
        label.OutlineWidth = 3f;
        label.RectTransform.Stretch();
        label.RaycastTarget = false;
        panel.GameObject.SetActive(false);
        return panel.RectTransform;
    }

    /// <summary>
    /// The stage hint: a block that hides above the screen's top edge between the settings button and
    /// the coin counter, the big label under the progress bar, and the confetti in front of the camera.
    /// </summary>
    private static TextExplanationComponent BuildHint(Canvas canvas, RectTransform hud, Camera? camera)
    {
        // Hangs from the top edge by its own top edge. On a canvas 1080 wide the centre is 540, so
        // it spans x from 540 - 100 - 250 = 190 to 690, and reaches 150 down.
        var root = Ui.Element("Hint", hud).Place(new Vector2(0.5f, 1f), new Vector2(HintX, 0f), new Vector2(HintWidth, HintHeight), new Vector2(0.5f, 1f));
        var block = Ui.Image("HintBlock", root, Panel, SpriteArt.RoundedRect(96, 96, 40));
        // Raised by its full height above the root, it occupies 0 to 150 above the screen's top
        // edge and is out of sight; at y = 0 it would fill the root. The controller gets the same
        // HintHeight, so changing one without the other would leave the block partly visible or
        // short of its place.
        block.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, HintHeight), new Vector2(HintWidth, HintHeight), new Vector2(0.5f, 1f));
        block.RaycastTarget = false;
        var text = Ui.Label("Text", block, "", 38f);
        text.OutlineWidth = 3f;
        text.RectTransform.Stretch(16, 10, 16, 10);
        text.RaycastTarget = false;
        var controller = root.GameObject.AddComponent<HintBlockController>();
        controller.textItem = text;
        controller.hintBlock = block.RectTransform;
        controller.height = HintHeight;

        // A child of the hud and not of the block, so it stays put while the block slides.
        var big = Ui.Label("BigText", hud, "", 60f);
        big.OutlineWidth = 5f;
        big.RaycastTarget = false;
        // Under the progress bar's icon, over the top of the step ribbon's band.
        big.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -385f), new Vector2(1040f, 150f));

        var hint = root.GameObject.AddComponent<TextExplanationComponent>();
        hint.hintBlockController = controller;
        hint.bigText = big;
        // The installer sits on the canvas and is handed the hint, which lives on another object.
        canvas.GameObject.AddComponent<TextExplanationInstaller>().context = hint;

        if (camera != null)
        {
            // Parented to the camera, 6 in front and 2.2 up, so the burst stays in view wherever
            // the camera goes.
            var confetti = AuctionStage.Sparks(camera.Transform, "Hint confetti", new Vector3(0f, 2.2f, 6f), new Color(1f, 0.3f, 0.5f, 1f), new Color(0.3f, 0.8f, 1f, 1f), 70);
            var listener = confetti.GameObject.AddComponent<ConfettiTextExplanationListener>();
            listener.textExplanationComponent = hint;
            listener.vfx = confetti;
        }
        return hint;
    }

    /// <summary>The magnet tutorial: the dark behind the offer and a bouncing arrow pointing at it.</summary>
    private static void BuildMagnetTutorial(RectTransform hud, Image dark, _GameData_.Scripts.UI.Ads.MagnetRewardButton magnet)
    {
        // Drawn as a yellow disc, 170 to the right of the magnet offer's x and level with its top
        // offset. It is measured from the hud's top left corner, so it follows when
        // SideOfferView's constants change.
        var hand = Ui.Image("MagnetTutorialArrow", hud, new Color(1f, 0.85f, 0.2f, 1f), SpriteArt.Circle(64));
        hand.RectTransform.Place(new Vector2(0f, 1f), new Vector2(SideOfferView.MagnetX + 170f, -SideOfferView.TopOffset), new Vector2(90f, 90f));
        hand.RaycastTarget = false;
        var tap = Ui.Label("Caption", hand, textMagnetTutorial, 54f);
        tap.OutlineWidth = 4f;
        tap.RaycastTarget = false;
        tap.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(360f, 90f));
        // Sits on the pointer, whose child the caption is, so both bounce together.
        var bounce = hand.GameObject.AddComponent<BounceEffect>();
        var tutorial = hand.GameObject.AddComponent<MagnetTutorial>();
        tutorial.sideRewardButton = magnet;
        tutorial.image = hand;
        tutorial.black = dark;
        tutorial.animator = bounce;
        // Switches off the drawing only. The objects stay active, so MagnetTutorial on the pointer
        // can still run and turn the three on when the tutorial starts.
        hand.Enabled = dark.Enabled = tap.Enabled = false;
        tutorial.caption = tap;
    }

    /// <summary>How to move, at the bottom of the screen until the first touch.</summary>
    private static void BuildJoystickHint(Canvas canvas)
    {
        var label = Ui.Label("JoystickHint", canvas, textJoystickHint, 64f);
        label.OutlineWidth = 4f;
        // The label lies over the joystick's area; without this, a touch on the text would not
        // reach the joystick.
        label.RaycastTarget = false;
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(900f, 120f));
        label.GameObject.AddComponent<JoystickTutorialListener>();
    }

    /// <summary>The bulldozer run's countdown under the progress bar, hidden until a run starts.</summary>
    private static BulldozerTimerComponent BuildBulldozerTimer(RectTransform hud)
    {
        var root = Ui.Element("BulldozerTimer", hud).Place(new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(240f, 240f));
        // On the root, which stays active, while the disc below it is what gets hidden; the timer
        // can therefore show it again.
        var timer = root.GameObject.AddComponent<BulldozerTimerComponent>();
        var back = Ui.Image("Bar", root, Panel, SpriteArt.Circle(128));
        back.RectTransform.Stretch();
        var ring = Ui.Image("Circle", back, TimerColor, SpriteArt.Ring(256, 30));
        ring.RectTransform.Stretch();
        // Filled radially from the top, the ring shows a share of the circle: a fill amount of
        // 0.25 leaves a quarter.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.RaycastTarget = false;
        var car = Ui.Image("Car", back, Color.White, GameIcons.Car());
        // Inset by 50 on each side, the car is 140 x 140 within the 240 x 240 disc, clear of the
        // ring.
        car.RectTransform.Stretch(50, 50, 50, 50);
        car.RaycastTarget = false;
        timer.bar = back.GameObject;
        timer.circleBar = ring;
        timer.bounceEffect = back.GameObject.AddComponent<BounceEffect>();
        // Hides the ring and the car along with the disc, as both are its children.
        back.GameObject.SetActive(false);
        return timer;
    }
}
