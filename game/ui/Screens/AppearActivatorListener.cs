using Engine;

namespace Game.Scripts.UI;

/// <summary>Keeps the listed behaviours on from the end of a pop-in to the end of the next pop-out.</summary>
public class AppearActivatorListener : Component
{
    public List<Component> components = new();
    [NonSerialized] public AppearUIComponent? appearUIComponent;

    protected override void Awake() => appearUIComponent = GetComponent<AppearUIComponent>();

    protected override void OnEnable()
    {
        if (appearUIComponent != null) appearUIComponent.OnAppear += Switch;
    }

    protected override void OnDisable()
    {
        if (appearUIComponent != null) appearUIComponent.OnAppear -= Switch;
    }

    private void Switch(bool state)
    {
        foreach (var c in components)
            if (c.IsAlive()) c.Enabled = state;
    }
}
