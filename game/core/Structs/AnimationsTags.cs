namespace Game.Scripts.Structs;

/// <summary>Animator parameter names shared with the character's animations.</summary>
public static class AnimationsTags
{
    public static readonly string Speed = "Speed";
}
