/// <summary>A look that flashes or outlines what the player works on; found on the object by interface.</summary>
public interface IObjectHighlight
{
    void Setup();
    void Highlight();
    void Unhighlight();
    void Demo();
}
