using System.Numerics;
using Engine;

namespace Game.Scripts.UI.Settings;

/// <summary>A toggle drawn as a sliding switch: the knob sits right and the track is coloured while on.</summary>
public class SwitchLook : Component
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    public Color onColor = new(0.3f, 0.8f, 0.35f, 1f);
    public Color offColor = new(0.72f, 0.75f, 0.8f, 1f);
    public float knobTravel = 60f;

    // Polled rather than told: a toggle set without notice (its saved state) must show too.
    protected override void LateUpdate()
    {
        if (toggle == null) return;
        bool on = toggle.IsOn;
        if (track != null) track.Color = on ? onColor : offColor;
        if (knob != null) knob.AnchoredPosition = new Vector2(on ? knobTravel : -knobTravel, knob.AnchoredPosition.Y);
    }
}
