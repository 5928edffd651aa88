/*
 * Builds the cheats panel in code and wires it to a Cheats component. Build lays controls out top
 * to bottom with one running row counter, which SliderRow, FieldRow and Buttons turn into
 * positions through Place. User input goes from a control into a Cheats method, while slider
 * positions come back only when Cheats raises Refreshed. The panel ends up inactive, and a
 * CheatsKey on the still active canvas holds the reference to it.
 */
using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.ScriptableObjects;
using Game.Scripts.UI;

namespace Game.Scenes;

/// <summary>
/// The cheats panel of a house scene: a column of read-outs with sliders, number fields and buttons
/// bound to the panel's operations, hidden off the left edge until F1 slides it in.
/// </summary>
public static class CheatsInterface
{
    public const float Width = 660f;
    public const float RowHeight = 80f;
    private const float FontSize = 34f;

    private static readonly Color Back = new(0.08f, 0.1f, 0.16f, 0.88f);
    private static readonly Color ButtonColor = new(0.25f, 0.45f, 0.85f, 1f);

    public static Cheats Build(VirtualCamera? playerCamera, VirtualCamera? vacuumCamera, CameraStateItem? cameraState)
    {
        // Must cover the rows handed out below: title 0, message 1, sliders 2 to 7, fields 8 to
        // 18, buttons 19 and 20. That makes 21, so adding a row means raising the 21 in the
        // height, now 1720.
        var canvas = Ui.Canvas("CheatsCanvas", 20);
        var panel = Ui.Image("Cheats", canvas, Back, SpriteArt.RoundedRect(96, 96, 24));
        // Hung from the top: the bottom of the screen belongs to the banner.
        float height = RowHeight * 21 + 40;
        // The vertical offset is minus half the height minus 20, so the top edge sits 20 units
        // under the canvas top whatever the row count.
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(Cheats.HiddenX, -20f - height * 0.5f), new Vector2(Width, height));
        var cheats = panel.GameObject.AddComponent<Cheats>();
        cheats.playerVirtualCamera = playerCamera;
        cheats.vacuumVirtualCamera = vacuumCamera;
        cheats.cameraStateItem = cameraState;
        // Lookup goes by asset name, which differs from the field name in places: the maul is
        // "BigHammer", the scrapper "Scraper".
        cheats.scrapperItem = GameAssets.Find<InstrumentItem>("Scraper");
        cheats.hammerItem = GameAssets.Find<InstrumentItem>("Hammer");
        cheats.maulItem = GameAssets.Find<InstrumentItem>("BigHammer");
        cheats.vacuumCleaner = GameAssets.Find<InstrumentItem>("VacuumCleaner");
        // A warm grade: red is raised and blue lowered. Clamping matters where a channel grows, as
        // red 0.9 gives 1.03 and is cut to 1.
        cheats.Texture1 = ColorGrading.CreateLookup(16, c => new Color(Mathx.Clamp01(c.R * 1.1f + 0.04f), c.G, Mathx.Clamp01(c.B * 0.85f), 1f));
        // The cool counterpart; red only shrinks here, so it needs no clamp.
        cheats.Texture2 = ColorGrading.CreateLookup(16, c => new Color(c.R * 0.85f, Mathx.Clamp01(c.G * 1.02f), Mathx.Clamp01(c.B * 1.1f + 0.05f), 1f));

        int row = 0;
        var title = Ui.Label("Title", panel, "Cheats (F1)", 44f);
        Place(title.RectTransform, row, 0f, Width - 180f);
        var close = Ui.Button("Close", panel, "Close", ButtonColor, onClick: cheats.Disable);
        // The title used the same row without advancing it; the increment here moves on once both
        // share row 0.
        Place(close.GetComponent<RectTransform>()!, row++, Width - 170f, 150f);
        // Refusals show right under the title.
        var message = Ui.Label("Message", panel, "", 30f, new Color(1f, 0.75f, 0.4f));
        message.Alignment = LabelAlignment.MiddleLeft;
        Place(message.RectTransform, row++, 20f, Width - 40f);
        cheats.textMessage = message;

        // Both locals must refer to the component's own settings objects: the labels are stored
        // through them, and the sliders' getters read them again at each refresh.
        var r = cheats.rotationSettings;
        var o = cheats.offsetSettings;
        r.textX = SliderRow(cheats, "Rotation X", row++, 0f, 360f, cheats.OnXRotationChanged, () => r.xRotation);
        r.textY = SliderRow(cheats, "Rotation Y", row++, 0f, 360f, cheats.OnYRotationChanged, () => r.yRotation);
        r.textZ = SliderRow(cheats, "Rotation Z", row++, 0f, 360f, cheats.OnZRotationChanged, () => r.zRotation);
        // The offset settings keep their values in fields called xRotation, yRotation and
        // zRotation, so these getters do read offsets.
        o.textX = SliderRow(cheats, "Offset X", row++, -20f, 20f, cheats.OnXOffsetChanged, () => o.xRotation);
        o.textY = SliderRow(cheats, "Offset Y", row++, -20f, 20f, cheats.OnYOffsetChanged, () => o.yRotation);
        o.textZ = SliderRow(cheats, "Offset Z", row++, -20f, 20f, cheats.OnZOffsetChanged, () => o.zRotation);

        cheats.textDurationMagnet = FieldRow(panel, "Magnet time", row++, ContentType.IntegerNumber, cheats.SetDurationMagnet);
        cheats.textMagnetCoolDown = FieldRow(panel, "Magnet wait", row++, ContentType.IntegerNumber, cheats.SetMagnetCoolDown);
        cheats.textBulldozerDuration = FieldRow(panel, "Bulldozer time", row++, ContentType.IntegerNumber, cheats.SetBulldozerDuration);
        cheats.textScrapper = FieldRow(panel, "Scraper", row++, ContentType.IntegerNumber, cheats.SetScrapperLvl);
        cheats.textHammer = FieldRow(panel, "Hammer", row++, ContentType.IntegerNumber, cheats.SetHammerLvl);
        cheats.textMaul = FieldRow(panel, "Maul", row++, ContentType.IntegerNumber, cheats.SetMaulLvl);
        cheats.textVacuum = FieldRow(panel, "Vacuum", row++, ContentType.IntegerNumber, cheats.SetVacuumLvl);
        // The captions of this and the next three fields are not kept, so Cheats gets no label
        // through which to show their current values.
        FieldRow(panel, "Go to level", row++, ContentType.IntegerNumber, cheats.SetIndexLevel);
        FieldRow(panel, "Worker speed", row++, ContentType.DecimalNumber, cheats.ChangePlayerSpeed);
        FieldRow(panel, "Cleaner speed", row++, ContentType.DecimalNumber, cheats.ChangeVCSpeed);
        FieldRow(panel, "Hand capacity", row++, ContentType.DecimalNumber, cheats.ChangePlayerHandCapacity);

        // The index sent is one below the number on the caption: "Grade 1" sends 0, and "No grade"
        // sends 2.
        Buttons(panel, row++, ("+1000", cheats.AddMoney), ("Grade 1", () => cheats.ChangeLut(0)), ("Grade 2", () => cheats.ChangeLut(1)), ("No grade", () => cheats.ChangeLut(2)));
        Buttons(panel, row++, ("Camera 0", () => cheats.ChangeTypeCamera(0)), ("Camera 1", () => cheats.ChangeTypeCamera(1)));


        // Sits on the canvas rather than the panel, because the panel is switched off next and the
        // key has to be noticed while it is hidden.
        canvas.GameObject.AddComponent<CheatsKey>().cheats = cheats;
        panel.GameObject.SetActive(false);
        return cheats;
    }

    /// <summary>Places an element in a row of the panel, <paramref name="x"/> from its left edge.</summary>
    private static void Place(RectTransform rect, int row, float x, float width, float heightRows = 1f)
    {
        // Ten units of each row are left as a gap, so a full row is 70 high. The top edge depends
        // on the row alone: a 0.6 slider is 38 high and hangs from the top of its row instead of
        // being centred.
        float h = RowHeight * heightRows - 10f;
        rect.Place(new Vector2(0f, 1f), new Vector2(x + width * 0.5f, -30f - RowHeight * row - h * 0.5f), new Vector2(width, h));
    }

    private static Label Caption(RectTransform panel, string name, int row)
    {
        var label = Ui.Label(name, panel, name, FontSize);
        label.Alignment = LabelAlignment.MiddleLeft;
        Place(label.RectTransform, row, 24f, 340f);
        return label;
    }

    /// <summary>A read-out with a slider that sets the value and follows it when the panel opens.</summary>
    private static Label SliderRow(Cheats cheats, string name, int row, float min, float max, Action<float> changed, Func<float> shown)
    {
        var panel = cheats.GetComponent<RectTransform>()!;
        var label = Caption(panel, name, row);
        // Starts at min, and stays there until the first Refreshed copies the real value in.
        var slider = Ui.Slider(name + " slider", panel, min, max, min, SpriteArt.RoundedRect(48, 48, 20));
        slider.GetComponent<Image>()!.Color = new Color(0.45f, 0.5f, 0.6f, 1f);
        Place(slider.GetComponent<RectTransform>()!, row, 380f, 256f, 0.6f);
        slider.OnValueChanged.AddListener(v => changed(v));
        // Setting without notifying keeps a refresh from calling the change handler and writing
        // the value back.
        cheats.Refreshed += () => slider.SetValueWithoutNotify(shown());
        return label;
    }

    private static Label FieldRow(Image panel, string name, int row, ContentType type, Action<string> entered)
    {
        var label = Caption(panel.RectTransform, name, row);
        var field = Ui.TextField(name + " field", panel, "type", type);
        field.CharacterLimit = 10;
        Place(field.GetComponent<RectTransform>()!, row, 380f, 256f);
        // Empty text is dropped, so leaving a blank field changes nothing. Other text is passed on
        // unparsed; conversion and range checks belong to the handler.
        field.OnEndEdit.AddListener(t => { if (t.Length > 0) entered(t); });
        return label;
    }

    private static void Buttons(Image panel, int row, params (string Caption, Action Click)[] buttons)
    {
        // Splits what remains after 24-unit side margins and the gaps: four buttons get (660 - 48
        // - 36) / 4 = 144 each, two get 300. An empty list would divide by zero in floating point,
        // but the loop then places nothing.
        float gap = 12f, width = (Width - 48f - gap * (buttons.Length - 1)) / buttons.Length;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = Ui.Button(buttons[i].Caption, panel, buttons[i].Caption, ButtonColor, SpriteArt.RoundedRect(64, 64, 18), buttons[i].Click);
            b.GetComponentInChildren<Label>()!.FontSize = 30f;
            Place(b.GetComponent<RectTransform>()!, row, 24f + i * (width + gap), width);
        }
    }
}
