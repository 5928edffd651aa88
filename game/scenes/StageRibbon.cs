/*
 * Builds the ribbon under the canvas and links two components: a RibbonController on the ribbon's
 * root and a RibbonHelperComponent on the canvas object that refers to it. Config fills the
 * controller's step table, calling Step for each caption and icon template. The root is switched
 * off once wired, while the helper stays outside it and is not disabled with it.
 */
using System.Numerics;
using Engine;
using Game.Scripts.UI;

namespace Game.Scenes;

/// <summary>The step ribbon of a house scene: a band across the upper screen with the step's icon and caption, and the helper that plays it.</summary>
public static class StageRibbon
{
    public static RibbonController Build(Canvas canvas)
    {
        // Measured from the top centre, the band is 220 high around a centre 560 down, so it
        // covers 450 to 670 below the top edge.
        var ribbonRoot = Ui.Element("Ribbon", canvas).Place(new Vector2(0.5f, 1f), new Vector2(0f, -560f), new Vector2(1080f, 220f));
        var band = Ui.Image("Band", ribbonRoot, new Color(0.95f, 0.3f, 0.35f, 1f));
        band.RectTransform.Stretch();
        band.RaycastTarget = false;
        // A new material is made per build and given to both the band and the controller's list,
        // so two ribbons never share an offset. It starts at the hidden offset.
        var material = new Material(RibbonShader.Shader) { Name = "Ribbon" };
        material.SetFloat(RibbonController.RibbonOffset, RibbonController.HiddenOffset);
        band.Material = material;

        var iconContainer = Ui.Element("IconContainer", ribbonRoot).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var caption = Ui.Label("Caption", ribbonRoot, "", 96f);
        caption.OutlineWidth = 5f;
        caption.RectTransform.Stretch();
        var typewriter = caption.GameObject.AddComponent<Typewriter>();

        var ribbon = ribbonRoot.GameObject.AddComponent<RibbonController>();
        ribbon.config = Config();
        ribbon.materials.Add(material);
        ribbon.typewriter = typewriter;
        ribbon.iconContainer = iconContainer;
        ribbonRoot.GameObject.SetActive(false);

        var helper = canvas.GameObject.AddComponent<RibbonHelperComponent>();
        helper.ribbonController = ribbon;
        // Without a current host there is no audio system to ask, so sfxChangeStage is left
        // unassigned and the ribbon is still built.
        if (GameHost.Current is { } host)
            helper.sfxChangeStage = new SoundEffect(SoundBank.Success, new SoundLayer(host.GetSystem<AudioSystem>().Sounds[SoundBank.Success], 0.6f));
        return ribbon;
    }

    /// <summary>
    /// A step without an entry here has no caption or icon in this table, so a new step needs its
    /// own line.
    /// </summary>
    private static StepRibbonConfig Config()
    {
        var config = new StepRibbonConfig { Name = "StepRibbonConfig" };
        config.stepData.Add(Step(StepRibbonConfig.StepType.Demolishing, "DEMOLITION", GameIcons.Hammer()));
        config.stepData.Add(Step(StepRibbonConfig.StepType.Renovation, "RENOVATION", GameIcons.Roller()));
        config.stepData.Add(Step(StepRibbonConfig.StepType.Decoration, "DECORATION", GameIcons.Sofa()));
        config.stepData.Add(Step(StepRibbonConfig.StepType.Auction, "AUCTION", GameIcons.Coin()));
        return config;
    }

    private static StepRibbonConfig.StepData Step(StepRibbonConfig.StepType step, string caption, Sprite sprite)
    {
        // The enum value names the template, for example "Demolishing icon". Its 180 square fits
        // the 200 icon container with 10 to spare on each side.
        var template = GameObject.CreateTemplate(step + " icon");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(180f, 180f);
        var image = template.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return new StepRibbonConfig.StepData { step = step, iconTemplate = template, StepTextID = caption };
    }
}
