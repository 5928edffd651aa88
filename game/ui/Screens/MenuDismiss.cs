using Engine;

namespace Game.Scripts.UI;

/// <summary>How an open menu is sent away without a choice: Escape, or a touch that begins away from the interface.</summary>
public static class MenuDismiss
{
    /// <summary>This frame asks the open menu to close.</summary>
    public static bool Requested()
    {
        if (GameHost.Current is not { } host) return false;
        if (host.Input.WasPressed(Key.Escape)) return true;
        var ui = InterfaceSystem.For(host);
        if (ui == null || ui.TouchCount == 0) return false;
        var touch = ui.GetTouch(0);
        return touch.Phase == TouchPhase.Began && !IsOverInterface(ui, touch);
    }

    // The joystick takes touches anywhere on the screen; it stands for the world, not for an element.
    private static bool IsOverInterface(InterfaceSystem ui, Touch touch)
    {
        var hit = ui.Raycast(touch.Position);
        return hit != null && hit.GetComponentInParent<VariableJoystick>() == null;
    }
}
