/*
 * Checks that the chosen decoration style reaches the finished house and that the shipped styles
 * can be told apart. FinishedLook opens house index 4 at its last stage with a given style, reads
 * one wall, floor and furniture colour from the scene and returns them with the expected style;
 * the first test runs it for styles 0 to 2 and compares the results. The second test reads the
 * style assets alone, without starting a scene.
 */
using _GameData_.Scripts.Entities.Decoration;
using _GameData_.Scripts.Entities.Demolish;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Tests.Player;

namespace Game.Tests.House;

/// <summary>The style a player buys shows in the finished house: walls, floors and new furniture in the style's colours.</summary>
public class DecorationStyleTests
{
    // House5 rebuilds walls, lays new floors and places new furniture; its last stage is the auction.
    private const int House5 = 4, Auction = 9;

    /// <summary>
    /// Wall and floor are material colours, while the furniture is a vertex colour taken from its
    /// mesh, hence the Color32.
    /// </summary>
    private sealed record Look(Color Wall, Color Floor, Color32 Furniture);

    private static Look FinishedLook(int style, out DecorationStyle expected)
    {
        using var host = TrashRoadTests.StartStyledHouse(House5, Auction, style);
        host.Step(2);
        var hub = EngineObject.FindObjectOfType<GameplayComponent>()!;
        Assert.Equal(style, hub.data.decorIndex);
        expected = DecorationStyles.Current.Style(style);

        var walls = EngineObject.FindObjectsOfType<WallComponent>().Where(w => w.MainMeshRenderer != null).ToList();
        Assert.NotEmpty(walls);
        // Reduces the first material of the walls to its distinct colours; a single entry left
        // means no wall shows a different colour.
        var wallColours = walls.Select(w => w.MainMeshRenderer!.SharedMaterials[0]!.Color).Distinct().ToList();
        Assert.Single(wallColours);

        var floorCells = hub.BuildingData.FloorContainer.SelectMany(f => f.FragmentedChildComponents).ToList();
        var parquet = floorCells.First(c => c.TypeEnvMaterial == TypeEnvMaterial.Parquet);
        var floor = parquet.elements.First(e => e.meshRenderer != null).meshRenderer!.SharedMaterials[0]!.Color;

        var spots = EngineObject.FindObjectsOfType<DecorationFurnitureComponent>();
        var spot = spots.First();
        // The message lists for each spot its IsActivate flag and one digit per style object, so
        // True:010 is an activated spot showing style 1.
        Assert.True(spot.styleObjects[style]!.ActiveSelf, string.Join(", ", spots.Select(x => x.IsActivate + ":" + string.Join("", x.styleObjects.Select(o => o!.ActiveSelf ? "1" : "0")))) + " stage " + hub.GetCurrentState());
        Assert.All(spot.styleObjects.Where((_, i) => i != style), o => Assert.False(o!.ActiveSelf));
        var furniture = spot.styleObjects[style]!.GetComponentsInChildren<MeshFilter>().SelectMany(m => m.SharedMesh!.Colors32).First();
        Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        return new Look(wallColours[0], floor, furniture);
    }

    [Fact]
    public void Each_bought_style_finishes_the_house_in_its_own_colours()
    {
        var looks = new List<Look>();
        for (int style = 0; style < 3; style++)
        {
            var look = FinishedLook(style, out var expected);
            Assert.Equal(expected.wall, look.Wall);
            Assert.Equal(expected.parquet, look.Floor);
            // The first vertex may belong to a fabric or a wooden part, so either colour of the
            // style counts.
            Assert.Contains(look.Furniture, new[] { (Color32)expected.fabric, (Color32)expected.wood });
            looks.Add(look);
        }
        Assert.Equal(3, looks.Select(l => l.Wall).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.Floor).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.Furniture).Distinct().Count());
    }

    [Fact]
    public void The_shipped_styles_are_three_and_clearly_apart()
    {
        using var host = new HeadlessHost();
        host.MakeCurrent();
        var styles = DecorationStyles.Current;
        Assert.Equal(new[] { "COZY", "MODERN", "LUXURY" }, styles.styles.Select(s => s.name));
        // Sums the absolute differences of red, green and blue, leaving alpha out: channels 0.1,
        // 0.1 and 0.2 apart give 0.4, which passes the 0.3 limit.
        static float Apart(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        // The inner index starts after the outer one, so the pairs are 0-1, 0-2 and 1-2.
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                var (x, y) = (styles.Style(a), styles.Style(b));
                Assert.True(Apart(x.wall, y.wall) > 0.3f, $"walls of {x.name} and {y.name}");
                Assert.True(Apart(x.parquet, y.parquet) > 0.3f, $"parquet of {x.name} and {y.name}");
                Assert.True(Apart(x.paint, y.paint) > 0.3f, $"paint of {x.name} and {y.name}");
                Assert.True(Apart(x.fabric, y.fabric) > 0.3f, $"fabric of {x.name} and {y.name}");
            }
        // Every house sells the same three.
        foreach (var level in GameAssets.GetAll<_GameData_.Scripts.ScriptableObjects.Items.LevelItem>())
            Assert.Same(styles.Materials, level.MaterialsLevelSettings);
    }
}
