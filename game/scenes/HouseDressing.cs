using System.Numerics;
using Engine;
using PRJ.Generating;

namespace Game.Scenes;

/// <summary>
/// The vertex-colour steps every house's generator runs: darker patches on the lawn, worn patches and
/// rims on the path, and the foundation darker at its foot and paler on its top. Kept light, so the
/// house stays bright and only loses its flat, unlit look.
/// </summary>
public static class HouseDressing
{
    public const string GroundTag = "Ground", PathTag = "Path", FoundationTag = "Foundation";

    /// <summary>Cells of lawn around the house at least.</summary>
    public const int LawnMargin = 4;

    public static void AddTo(FieldSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        // The lawn's patches stop at its rim, where the plain yard starts: keep that rim out past where the camera goes.
        int margin = setup.Variables.GetInt(HouseSettings.GroundMarginName, new HouseSettings().GroundMargin);
        setup.Variables.Set(HouseSettings.GroundMarginName, Math.Max(margin, LawnMargin));
        setup.Design(HousePlanner.GroundDesign).Tag = GroundTag;
        setup.Design(HousePlanner.FoundationDesign).Tag = FoundationTag;
        var path = setup.Design(HousePlanner.PathDesign);
        path.Tag = PathTag;

        // Worn path: noise over the whole merged mesh, strongest where the noise is high.
        var worn = new TDPostFilter_VertexColoring();
        path.PostFilters.Add(worn);
        path.Variables.Set("Color", new Color(0.58f, 0.52f, 0.42f)).Set("Noise Scale", 0.45f).Set("Mode", 0).Set("Apply", 1)
            .Set("Intensity Curve", AnimationCurve.Linear(0.35f, 0.5f, 0.65f, 0f));

        var lawn = new PEVertexRecoloring();
        lawn.Variables.Set("Tag", GroundTag).Set("Color", new Color(0.32f, 0.6f, 0.28f)).Set("Noise Scale", 0.22f)
            .Set("Mode", 0).Set("Apply", 1).Set("Axis", 1).Set("Intensity Curve", AnimationCurve.Linear(0.4f, 0.7f, 0.56f, 0f));

        var rims = new FSPostEvent_FloorEdgesPainter();
        rims.Variables.Set("Tag", PathTag).Set("Color", new Color(0.55f, 0.5f, 0.42f)).Set("Check Distance", 0.3f)
            .Set("Intensity Curve", AnimationCurve.Linear(0f, 0.6f, 1f, 0f));

        var foot = new FSPostEvent_VertexFastRecolor();
        foot.Variables.Set("Tag", FoundationTag).Set("Color", new Color(0.25f, 0.25f, 0.27f)).Set("Noise Scale", 0.5f)
            .Set("Power", 1f).Set("Mode", 0).Set("Drive", new Vector3(0.25f, 0f, 0f));

        var top = new FSPostEvent_VertexRecoloring();
        top.Variables.Set("Tag", FoundationTag).Set("Color", new Color(0.78f, 0.78f, 0.76f)).Set("Noise Scale", 0.3f)
            .Set("Mode", 1).Set("Falloff", 0.1f).Set("Apply", 1).Set("Intensity Curve", AnimationCurve.Linear(0f, 0.6f, 1f, 0f));

        setup.PostEvents.AddRange(new PostGenerationEvent[] { lawn, rims, foot, top });
    }
}
