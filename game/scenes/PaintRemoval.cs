using System.Numerics;
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.Structs;
using GameData.Scripts.Entities.Trash;
using Common;

namespace Game.Scenes;

/// <summary>
/// The old paint of a wall face as tiles the scraper knocks off: three looks (chequered tiles,
/// blocks, bricks), the camera that faces the wall while it is scraped, and the scene's scraper.
/// </summary>
public static class PaintRemoval
{
    /// <summary>Share of a front's tiles that ends its scraping.</summary>
    public const float PercentToDestroy = 0.6f;
    /// <summary>How far off the face the tiles stand, and how thick they are.</summary>
    public const float TileDepth = 0.05f;
    public const float Radius = 0.45f;

    private sealed class Looks
    {
        public readonly Material[] Tile =
        [
            Material.CreateLit(new Color(0.32f, 0.3f, 0.28f, 1f)), Material.CreateLit(new Color(0.86f, 0.83f, 0.72f, 1f)),
            Material.CreateLit(new Color(0.62f, 0.66f, 0.58f, 1f)), Material.CreateLit(new Color(0.72f, 0.42f, 0.32f, 1f)),
        ];
        public readonly Material[] Knocked =
        [
            Material.CreateLit(new Color(0.22f, 0.2f, 0.19f, 1f)), Material.CreateLit(new Color(0.6f, 0.57f, 0.5f, 1f)),
            Material.CreateLit(new Color(0.44f, 0.47f, 0.4f, 1f)), Material.CreateLit(new Color(0.52f, 0.3f, 0.22f, 1f)),
        ];
    }

    private static Looks Look => HostLocal.Get(typeof(Looks), static () => new Looks());

    /// <summary>
    /// The face's old paint (its frame: middle of the face, z into the room) and the camera that looks
    /// at it; the variant follows the room so that neighbouring rooms look different.
    /// </summary>
    public static PaintRemovalZone Add(PaintingZone zone, Vector2 size, int variant)
    {
        var go = zone.GameObject;
        var frontObject = new GameObject("Old paint");
        frontObject.Transform.SetParent(go.Transform, false);
        var front = frontObject.AddComponent<WallScratcherContainer>();
        var look = Look;
        front.wallFrontComponents.Add(Front("Tiles", size, new Vector2(0.45f, 0.45f), 0f, [look.Tile[0], look.Tile[1]], checker: true, [look.Knocked[0], look.Knocked[1]]));
        front.wallFrontComponents.Add(Front("Blocks", size, new Vector2(0.8f, 0.4f), 0f, [look.Tile[2]], checker: false, [look.Knocked[2]]));
        front.wallFrontComponents.Add(Front("Bricks", size, new Vector2(0.5f, 0.25f), 0.25f, [look.Tile[3]], checker: false, [look.Knocked[3]]));
        front.type = variant;
        WallScratcherContainer.Validate(front, variant);

        var cameraObject = new GameObject("Scrape camera");
        cameraObject.Transform.SetParent(go.Transform, false);
        var lens = cameraObject.AddComponent<VirtualCamera>();
        lens.Priority = 30;
        lens.Enabled = false;

        var removal = go.AddComponent<PaintRemovalZone>();
        removal.zone = zone;
        removal.front = front;
        removal.variant = variant;
        removal.camera = lens;
        removal.width = size.X;
        removal.height = size.Y;
        PaintRemovalZone.Frame(lens, size.X, 1f);
        return removal;
    }

    /// <summary>A template of one look: a grid of tiles over the face (rows shifted by <paramref name="rowShift"/> of a tile).</summary>
    private static WallScratcherContainer.WallFrontComponent Front(string name, Vector2 size, Vector2 tile, float rowShift, Material[] materials, bool checker, Material[] knocked)
    {
        var root = GameObject.CreateTemplate(name);
        int columns = Math.Max(1, (int)MathF.Round(size.X / tile.X));
        int rows = Math.Max(1, (int)MathF.Round(size.Y / tile.Y));
        var cell = new Vector2(size.X / columns, size.Y / rows);
        var mesh = Primitives.Box(new Vector3(cell.X * 0.96f, cell.Y * 0.94f, TileDepth));
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            float shift = r % 2 == 1 ? rowShift * cell.X : 0f;
            float x = -size.X * 0.5f + (c + 0.5f) * cell.X + shift;
            // A shifted row's last brick would stand past the face's edge.
            if (x + cell.X * 0.5f > size.X * 0.5f + 1e-3f) continue;
            float y = -size.Y * 0.5f + (r + 0.5f) * cell.Y;
            bool black = checker && (r + c) % 2 == 0;
            var material = materials[checker ? (black ? 0 : 1) : 0];
            var piece = PrimitiveObjects.Create($"Tile {r}.{c}", mesh, material, root.Transform, new Vector3(x, y, TileDepth * 0.5f + 0.01f), Quaternion.Identity);
            piece.Layer = GameLayers.Fractured;
            if (black) piece.Tag = WallScratcherContainer.BlackTileTag;
            piece.AddComponent<BoxCollider>().Size = new Vector3(cell.X * 0.96f, cell.Y * 0.94f, TileDepth);
            var body = piece.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            var trash = piece.AddComponent<TrashComponent>();
            trash.Enabled = false;
        }
        return new WallScratcherContainer.WallFrontComponent { parent = root, percentToDestroy = PercentToDestroy, materialsDemolish = knocked };
    }

    /// <summary>
    /// The painting's picture of the wall: a full-screen scratch-off image under the caption (hidden
    /// until a bucket lands), the camera that takes the picture and the component that runs it.
    /// </summary>
    public static WallpaperScratcherComponent BuildWallpaper(Camera camera)
    {
        var canvas = Ui.Canvas("Wallpaper", 9);
        var image = Ui.Add<Kelvane.ScratchImage>("Wall picture", canvas);
        image.RectTransform.Stretch();
        image.GameObject.SetActive(false);
        var shotObject = new GameObject("Screenshot camera");
        var shot = shotObject.AddComponent<Camera>();
        shot.BackgroundColor = camera.BackgroundColor;
        shotObject.SetActive(false);
        var go = new GameObject("Wallpaper painting");
        var tool = go.AddComponent<ScreenshotCaptureTool>();
        tool.screenshotCamera = shot;
        var wallpaper = go.AddComponent<WallpaperScratcherComponent>();
        wallpaper.camera = camera;
        wallpaper.screenshotCaptureTool = tool;
        wallpaper.wallpaperImage = image;
        return wallpaper;
    }

    /// <summary>The scene's scraper: one finger on whichever wall front is being scraped.</summary>
    public static ScratcherComponent BuildScratcher(Transform? parent = null)
    {
        var go = new GameObject("Scratcher");
        if (parent != null) go.Transform.SetParent(parent, false);
        var scratcher = go.AddComponent<ScratcherComponent>();
        scratcher.Radius = Radius;
        return scratcher;
    }
}
