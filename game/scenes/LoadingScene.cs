/*
 * Assembles the loading screen from code: a camera for the background colour, then a canvas with
 * the house picture, title, bar and hint. Build only wires things up; the LoadingScreen component
 * on the canvas gets the progress bar to drive. The picture is drawn from a distance function, for
 * which Box supplies the rectangles.
 */
using System.Numerics;
using _GameData_.Scripts.UI.ProgressBar;
using Engine;
using Game.Scripts.UI;

namespace Game.Scenes;

/// <summary>The first scene of the build: a title, a progress bar and the load of the next scene.</summary>
public static class LoadingScene
{
    public const string Name = "LoadingScene";
    public const string Title = "RENOVATE";

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.98f, 0.72f, 0.3f, 1f);

        var canvas = Ui.Canvas("Loading");
        var screen = canvas.GameObject.AddComponent<LoadingScreen>();
        var house = Ui.Image("House", canvas, Color.White, HouseIcon());
        house.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(420f, 420f));
        var title = Ui.Label("Title", canvas, Title, 130f);
        title.OutlineWidth = 6f;
        title.OutlineColor = new Color(0.45f, 0.22f, 0.05f, 1f);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1000f, 180f));

        var barImage = Ui.Image("Bar", canvas, new Color(0.3f, 0.8f, 0.35f, 1f));
        // Bar and hint are anchored to the bottom edge, house and title to the centre, so the gap
        // between the pairs varies with the canvas height.
        barImage.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(760f, 70f));
        barImage.Material = new Material(UiShaders.Bar) { Name = "LoadingBar" };
        screen.progressBar = barImage.GameObject.AddComponent<ProgressBar>();
        var hint = Ui.Label("Loading", canvas, "LOADING...", 52f);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(760f, 80f));
        // A save that could not be read or written is told from here on.
        StorageNotice.Ensure();
    }

    private static Sprite HouseIcon() => SpriteArt.Shape(256, 256, p =>
    {
        // A roof (triangle) over a body (box) with a door cut out.
        var body = Box(p - new Vector2(0, -45), new Vector2(80, 65));
        // Taking the absolute X mirrors one slope into both. The slope's normal (0.6, 0.8) has
        // length 1, so the result is a true distance. The peak lies at 25 + 72 / 0.8 = 115 and the
        // base at 15, just under the body's top at 20, which leaves no gap.
        var q = new Vector2(MathF.Abs(p.X), p.Y - 25f);
        float roof = MathF.Max(q.X * 0.6f + q.Y * 0.8f - 72f, -q.Y - 10f);
        var door = Box(p - new Vector2(0, -80), new Vector2(22, 32));
        // Min joins body and roof; Max with the negated door cuts it out. The door reaches down to
        // -112, past the body's bottom at -110, so no sill remains.
        return MathF.Max(MathF.Min(body, roof), -door);
    }, "house");

    /// <summary>
    /// Signed distance to a box centred on the origin: positive outside, negative inside, zero on
    /// the edge. For half (80, 65), the point (83, 69) gives (3, 4) and so 5, while the centre
    /// gives -65.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }
}
