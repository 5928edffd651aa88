using Engine;
using Game.Scripts.UI.Settings;

namespace _GameData_.Scripts.Map;

/// <summary>The map's gear: the map has no interface manager, so the button opens and closes the settings menu itself.</summary>
public class SettingsButton : Component
{
    public SettingsMenu? settingsMenu;

    public void OnClick()
    {
        if (settingsMenu == null) return;
        if (settingsMenu.IsActivate) settingsMenu.Disable();
        else settingsMenu.Enable();
    }

    public void Close()
    {
        if (settingsMenu != null && settingsMenu.IsActivate) settingsMenu.Disable();
    }
}
