namespace Engine;

/// <summary>
/// The five houses of the content, smallest first: each a seed and the variables that differ from the
/// defaults. Scene builders may use them as they stand or tune copies.
/// </summary>
public static class HousePresets
{
    public readonly record struct Preset(int Seed, int Width, int Depth, int Rooms, WallBuild Walls, int ExtraDoors, int FurniturePerRoom);

    public static readonly IReadOnlyList<Preset> All = new Preset[]
    {
        new(1101, 4, 3, 2, WallBuild.Fragment, 0, 2),
        new(2202, 5, 4, 3, WallBuild.Block, 0, 2),
        new(3303, 6, 5, 4, WallBuild.Fragment, 1, 2),
        new(4404, 7, 6, 5, WallBuild.Brick, 1, 3),
        new(5505, 8, 7, 7, WallBuild.Brick, 2, 3),
    };

    public static int Count => All.Count;

    /// <summary>The variables of house <paramref name="index"/> (0 to 4).</summary>
    public static GeneratorVariables Variables(int index)
    {
        if (index < 0 || index >= All.Count) throw new ArgumentOutOfRangeException(nameof(index), $"There are {All.Count} houses; {index} is not one of them.");
        var p = All[index];
        return new GeneratorVariables()
            .Set(HouseSettings.WidthName, p.Width)
            .Set(HouseSettings.DepthName, p.Depth)
            .Set(HouseSettings.RoomsName, p.Rooms)
            .Set(HouseSettings.WallTypeName, (int)p.Walls)
            .Set(HouseSettings.ExtraDoorsName, p.ExtraDoors)
            .Set(HouseSettings.FurniturePerRoomName, p.FurniturePerRoom);
    }

    public static HouseBlueprint Plan(int index) => HousePlanner.Plan(HouseSettings.FromVariables(Variables(index)), All[index].Seed);
}
