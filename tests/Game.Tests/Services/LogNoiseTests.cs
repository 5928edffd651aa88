using _GameData_.Scripts.Map;
using Engine;
using Game.Scenes;
using Game.Tests.Map;

namespace Game.Tests.Services;

public class LogNoiseTests
{
    [Fact]
    public void The_map_cars_vibration_pulses_are_logged_at_debug_level_only()
    {
        // The shipped map with the desktop's vibration stand-in: the car drives to the first house.
        using var rig = new MapRig(coins: 0f, path: new PathSaveData(0, false));
        rig.Host.Start(BuyHomeScene.Name);
        rig.RunUntilOffer();
        var pulses = rig.Host.Log.Entries.Where(e => e.Message.StartsWith("Haptic: ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(pulses);
        Assert.All(pulses, e => Assert.Equal(LogType.Debug, e.Type));
    }
}
