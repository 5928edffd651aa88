/*
 * Checks that the static Resources.Load reads through the asset library of the host made in the
 * test, giving the same instance as GameAssets, and that a missing or malformed file comes back as
 * null instead of as an exception.
 */
namespace Engine.Tests.Assets;

public class AssetHostTests
{
    [Fact]
    public void Resources_load_goes_through_the_hosts_library()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("Resources"));
        File.WriteAllText(dir.File("Resources/LevelSettings.json"), """{ "$type": "FixtureLevelNames", "levelsName": ["A"] }""");
        File.WriteAllText(dir.File("Resources/Broken.json"), """{ "$type": "FixtureLevelNames", "levelsName": "A" }""");
        using var host = new HeadlessHost();
        host.GetSystem<AssetLibrary>().ContentRoot = dir.Path;

        var names = Resources.Load<FixtureLevelNames>("LevelSettings");
        Assert.Equal(new[] { "A" }, names!.levelsName);
        Assert.Same(names, GameAssets.Get<FixtureLevelNames>("LevelSettings"));
        Assert.Null(Resources.Load<FixtureLevelNames>("Nothing"));

        // A bad file met through Resources.Load is logged with its file and field, and reads as none.
        Assert.Null(Resources.Load<FixtureLevelNames>("Broken"));
        // Single also proves that the failed load left just one log entry naming the file.
        var logged = host.Log.Entries.Single(e => e.Message.Contains("Broken.json"));
        Assert.Contains("levelsName", logged.Message);
    }
}
