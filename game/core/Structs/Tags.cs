namespace Game.Scripts.Structs;

/// <summary>Object tags that scenes and templates must carry.</summary>
public static class Tags
{
    public const string Trash = "Trash";
    public const string Target = "Target";
    public const string Sell = "Sell";
    public const string Player = "Player";
    public const string BottomFloor = "BottomFloor";
}
