/*
 * Builds the settings interface object by object and returns the SettingsMenu component with its
 * panel and two toggles already assigned. The overload that takes a manager passes the manager's
 * open and close methods to the general overload, which does all the building, then stores the
 * result on the manager. Row makes one switch at a time and returns its Toggle for the menu to
 * hold. The panel is left inactive and the switches locked, so the menu appears only when other
 * code opens it, usually through the gear's delegate.
 */
using System.Numerics;
using Engine;
using Game.Scripts.UI;
using Game.Scripts.UI.Settings;

namespace Game.Scenes;

/// <summary>
/// The settings menu on a house interface: a gear button at the top left, and a card over a dimmed
/// screen with a title, a sound and a vibration switch, a resume button and a close cross; with the
/// listeners that apply the saved switches.
/// </summary>
public static class SettingsMenuView
{
    public const string Title = "SETTINGS";
    public const string SoundText = "SOUND";
    public const string VibrationText = "VIBRATION";
    public const string ResumeText = "RESUME";

    private static readonly Color Dim = new(0.05f, 0.07f, 0.12f, 0.6f);
    private static readonly Color CardColor = new(0.97f, 0.96f, 0.93f, 1f);
    private static readonly Color TitleColor = new(0.2f, 0.5f, 0.95f, 1f);
    private static readonly Color RowColor = new(0.88f, 0.91f, 0.96f, 1f);
    private static readonly Color Ink = new(0.16f, 0.22f, 0.33f, 1f);
    private static readonly Color Green = new(0.32f, 0.78f, 0.3f, 1f);
    private static readonly Color Red = new(0.92f, 0.3f, 0.28f, 1f);
    private static readonly Color ButtonBack = new(0.1f, 0.12f, 0.18f, 0.55f);

    /// <summary>
    /// Both manager methods are handed over before SettingsMenuComponent is set. That order works
    /// because the general overload only stores them in click handlers, and the property is filled
    /// before this method returns.
    /// </summary>
    public static SettingsMenu Build(Canvas canvas, RectTransform hud, UIManager manager)
    {
        var menu = Build(canvas, hud, manager.OpenSettingsMenu, manager.CloseSettingsMenu);
        manager.SettingsMenuComponent = menu;
        return menu;
    }

    /// <summary>The gear and the menu; <paramref name="gearClick"/> opens or closes it, <paramref name="close"/> closes it.</summary>
    public static SettingsMenu Build(Canvas canvas, RectTransform hud, Action gearClick, Action close)
    {
        // The listeners sit on the canvas object, not under the panel, so switching the panel off
        // does not switch them off. Each call adds another pair, so build once per canvas.
        canvas.GameObject.AddComponent<AudioSettingListener>();
        canvas.GameObject.AddComponent<HapticSettingsListener>();
        var round = SpriteArt.RoundedRect(96, 96, 40);

        var gear = Ui.Image("SettingsButton", hud, ButtonBack, SpriteArt.Circle(128));
        // The anchor (0, 1) is the top left corner, so a positive x moves right and a negative y
        // moves down.
        gear.RectTransform.Place(new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(130f, 130f));
        var gearIcon = Ui.Image("Gear", gear, Color.White, SpriteArt.Icon(IconShape.Gear, 96));
        gearIcon.RectTransform.Stretch(22, 22, 22, 22);
        // The icon covers the button's own graphic, so it is left out of hit testing and touches
        // land on the image that carries the Button.
        gearIcon.RaycastTarget = false;
        gear.GameObject.AddComponent<Button>().OnClick.AddListener(() => gearClick());

        var root = Ui.Element("SettingsMenu", canvas).Stretch();
        // The component lives on the root, which stays active; on the panel it would be switched
        // off with it.
        var menu = root.GameObject.AddComponent<SettingsMenu>();

        // The dimmed screen takes every touch while the menu is open; the card scales in on it.
        var panel = Ui.Image("Panel", root, Dim);
        panel.RectTransform.Stretch();
        menu.settingsPanel = panel.RectTransform;
        var card = Ui.Image("Card", panel, CardColor, round);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(860f, 800f));

        MenuParts.Title(card, Title, TitleColor, new Color(0.1f, 0.25f, 0.55f, 1f), 560f, 50f, round);

        var closeButton = Ui.Image("Close", card, Red, SpriteArt.Circle(128));
        closeButton.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(110f, 110f));
        var cross = Ui.Image("Cross", closeButton, Color.White, SpriteArt.Icon(IconShape.Cross, 96));
        cross.RectTransform.Stretch(26, 26, 26, 26);
        cross.RaycastTarget = false;
        closeButton.GameObject.AddComponent<Button>().OnClick.AddListener(() => close());

        // The offsets are row centres below the card's top edge. At 150 high, the first row spans
        // 125 to 275 and the second 315 to 465, which leaves 40 between them.
        menu.audioToggle = Row(card, "Sound", SoundText, -200f, round);
        menu.hapticToggle = Row(card, "Vibration", VibrationText, -390f, round);

        var resume = Ui.Button("Resume", card, ResumeText, Green, round, () => close());
        resume.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(480f, 140f));
        // The null-forgiving marks rely on Ui.Button creating a RectTransform and a Label child;
        // without them this fails while building.
        var resumeCaption = resume.GetComponentInChildren<Label>()!;
        resumeCaption.FontSize = 64f;
        resumeCaption.OutlineWidth = 3f;
        resumeCaption.OutlineColor = new Color(0f, 0f, 0f, 0.4f);

        // The zero scale is on the panel, the card's parent, so the dimming and the card both
        // start with no size. Opening must therefore activate the panel and also raise its scale.
        panel.RectTransform.Transform.LocalScale = Vector3.Zero;
        panel.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>A card row: the caption on the left, a sliding switch on the right. Usable once the menu has first opened.</summary>
    private static Toggle Row(Image card, string name, string text, float y, Sprite round)
    {
        var row = Ui.Image(name, card, RowColor, round);
        row.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(740f, 150f), new Vector2(0.5f, 0.5f));
        var label = Ui.Label("Caption", row, text, 60f, Ink);
        label.Alignment = LabelAlignment.MiddleLeft;
        // The 300 kept free on the right holds the switch: centred 150 from that edge and 220
        // wide, it reaches 260 in.
        label.RectTransform.Stretch(50f, 0f, 300f, 0f);

        var pill = SpriteArt.RoundedRect(96, 48, 24);
        var track = Ui.Image("Switch", row, Color.White, pill);
        track.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(220f, 100f));
        var knob = Ui.Image("Knob", track, Color.White, SpriteArt.Circle(96));
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        knob.RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.PressedColor = Color.White;
        // Nothing in this class unlocks the toggle again; code holding the returned reference must
        // do so before it reacts to touches.
        toggle.Interactable = false;
        var look = track.GameObject.AddComponent<SwitchLook>();
        look.toggle = toggle;
        look.track = track;
        look.knob = knob.RectTransform;
        return toggle;
    }
}
