using Engine;

/// <summary>Plays one step's ribbon on demand (a button in a look-at scene).</summary>
public class RibbonTestScript : Component
{
    public RibbonController? ribbon;
    public StepRibbonConfig.StepType stepType;

    public void StartStep() => ribbon?.AnimateRibbonState(stepType);
}
