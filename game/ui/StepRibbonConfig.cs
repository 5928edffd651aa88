using Engine;

/// <summary>The steps of a house's life, with the icon and caption of each step's ribbon.</summary>
public class StepRibbonConfig : ScriptableAsset
{
    /// <summary>Also the step reported to analytics.</summary>
    public enum StepType
    {
        Demolishing = 0,
        Renovation = 1,
        Decoration = 2,
        Auction = 3,
        Map = 4,
    }

    [Serializable]
    public class StepData
    {
        public StepType step;
        public GameObject? iconTemplate;
        public string StepTextID = "";
    }

    public List<StepData> stepData = new();
}
