using System.Numerics;
using _GameData_.Scripts.UI.Ads;
using Engine;
using Game.Tests.UI;

namespace Game.Tests.House;

/// <summary>The zone captions in front of a real house stay readable: no side offer sits over one while the worker walks the row.</summary>
public class ZoneCaptionTests
{
    // A generous glyph width for the world font: a caption is taken wider than it draws.
    private const float GlyphWidth = 0.75f;

    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },   // the default window
        { 540, 1170 },  // a tall phone
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_side_offer_covers_a_zone_caption_while_the_worker_walks_along_the_places(int width, int height)
    {
        // The fourth house offers both the bulldozer and the magnet (from its furniture demolition on).
        using var house = new WorkZoneHouse(3, 2);
        house.Host.Input.WindowWidth = width;
        house.Host.Input.WindowHeight = height;
        var offers = new List<Rect>();
        foreach (var offer in EngineObject.FindObjectsOfType<SideRewardButton>(true))
        {
            var panel = offer.buttonPanel!;
            panel.GameObject.SetActive(true);
            panel.AnchoredPosition = new Vector2(offer.enableXPosition, panel.AnchoredPosition.Y);
            offer.Enabled = false;
        }
        house.Host.Step();
        foreach (var offer in EngineObject.FindObjectsOfType<SideRewardButton>(true))
            offers.Add(ScreenRect(offer.buttonPanel!));
        Assert.Equal(2, offers.Count);

        var places = house.Places;
        var texts = EngineObject.FindObjectsOfType<WorldText>(true);
        var first = places.Dump.Root.Transform.Position;
        var last = places.ExitTruck.Root.Transform.Position;
        int seen = 0;
        // In front of the rings, then nearer the camera where a player stands before a place.
        foreach (float ahead in new[] { -2f, -4.5f })
        {
            house.Driven.Position = new Vector3(first.X - 2f, house.Driven.Position.Y, first.Z + ahead);
            house.Host.Step(20);
            var goal = new Vector3(last.X + 2f, 0f, last.Z + ahead);
            house.Host.RunUntil(() =>
            {
                foreach (var caption in texts)
                {
                    if (!caption.IsActiveAndEnabled || caption.Text.Length == 0 || CaptionRect(caption, width, height) is not { } rect) continue;
                    seen++;
                    foreach (var offer in offers)
                        Assert.False(Overlap(rect, offer), $"\"{caption.Text}\" at {rect} under an offer at {offer}, worker at {house.Driven.Position}");
                }
                var d = goal - house.Driven.Position;
                d.Y = 0f;
                if (d.Length() < 0.5f) return true;
                house.Finger.Push(d);
                return false;
            }, 900, "the walk along the places");
            house.Finger.Lift();
        }
        Assert.True(seen > 100, "captions were on screen");
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    // Where the window draws a caption: facing the screen at its anchor, its size shrinking with the distance.
    private static Rect? CaptionRect(WorldText caption, int width, int height)
    {
        var camera = Camera.Main!;
        var at = camera.WorldToScreenPoint(caption.Position);
        if (at.Z <= camera.NearClipPlane) return null;
        float size = caption.WorldHeight * height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)) / at.Z;
        float w = size * GlyphWidth * caption.Text.Length;
        var rect = new Rect(at.X - w * 0.5f, at.Y - size * 0.5f, w, size);
        return rect.XMax < 0 || rect.X > width || rect.YMax < 0 || rect.Y > height ? null : rect;
    }
}
