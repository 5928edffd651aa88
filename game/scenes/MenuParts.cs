using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>Pieces the menus share: the title tab on a panel's top edge, and a button face's mark and caption.</summary>
public static class MenuParts
{
    /// <summary>A rounded tab hanging from the top of <paramref name="panel"/> (its top <paramref name="top"/> above the panel's), with an outlined caption.</summary>
    public static Image Title(Image panel, string text, Color color, Color outline, float width, float top, Sprite round, float fontSize = 70f)
    {
        var title = Ui.Image("Title", panel, color, round);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(width, 130f), new Vector2(0.5f, 1f));
        var caption = Ui.Label("Caption", title, text, fontSize);
        caption.OutlineWidth = 4f;
        caption.OutlineColor = outline;
        caption.RectTransform.Stretch();
        return title;
    }

    /// <summary>A mark at the left of a button face and its caption beside it; pointers pass through both to the button.</summary>
    public static Label FaceContent(Image face, Sprite mark, string text)
    {
        var icon = Ui.Image("Mark", face, Color.White, mark);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(84f, 84f));
        icon.RaycastTarget = false;
        var label = Ui.Label("Price", face, text, 60f);
        label.OutlineWidth = 3f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        label.RectTransform.Stretch(105f, 0f, 10f, 0f);
        return label;
    }

    public const string CloseText = "X";
    private static readonly Color CloseFace = new(0.9f, 0.3f, 0.3f, 1f);

    /// <summary>A round close button in the top right corner of <paramref name="panel"/>.</summary>
    public static Button CloseButton(Image panel, Action close)
    {
        var face = Ui.Image("Close", panel, CloseFace, SpriteArt.Circle(128));
        // Clear of the edge also on a tall phone, whose canvas is narrower than the panels.
        face.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-95f, -75f), new Vector2(110f, 110f));
        var button = face.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => close());
        var cross = Ui.Label("Cross", face, CloseText, 64f);
        cross.OutlineWidth = 3f;
        cross.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        cross.RectTransform.Stretch();
        return button;
    }
}
