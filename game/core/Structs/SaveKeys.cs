/*
 * Gives code that shares a saved value one constant for its key. Changing a string's text leaves
 * values already saved under the old key unread; renaming the constant does not.
 */
namespace Game.Scripts.Structs;

/// <summary>Keys of the save file that several owners share.</summary>
public static class SaveKeys
{
    public const string CoinKey = "Coin";
    public const string GameStateKey = "game_s";
    public const string LevelDecorkey = "level_decor_index";
    public const string lvlKey = "lvl";
    public const string audioStatus = "audio_status";
    public const string hapticStatus = "haptic_status";
    public const string unPickUpMoney = "un_coin";
    public const string keyFirstUpgrade = "f_up";
    public const string keyTutorialMagnet = "magnet_tutorial";
    public const string keySecondLevelUpgrade = "2_upg_shop";
}
