using System.Numerics;
using _GameData_.Scripts.UI.Hint;
using Engine;

namespace Game.Scenes;

/// <summary>The one-time tutorials of a house scene: from the first sale to the first upgrade, and the shop's call on the second house.</summary>
public static class HouseTutorials
{
    public const string textUpgradeCall = "UPGRADE!";

    public static void Build(HouseContent.Places places)
    {
        var root = new GameObject("Tutorials");
        var popUp = UpgradeCall(places.Shop.Root.Transform);

        var sell = root.AddComponent<FirstSellListenerComponent>();
        sell.dumpTriggerZone = places.DumpZone;
        root.AddComponent<FirstUpgradeListenerComponent>().worldTextPopUp = popUp;
        root.AddComponent<SecondLevelUpgradeListener>().worldTextPopUp = popUp;
    }

    /// <summary>The call over the shop's kiosk, hidden until a tutorial shows it.</summary>
    private static WorldTextPopUp UpgradeCall(Transform shop)
    {
        var go = new GameObject("Upgrade call");
        go.Transform.SetParent(shop, false);
        go.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
        var text = go.AddComponent<WorldText>();
        text.Text = textUpgradeCall;
        text.CharacterSize = 0.7f;
        text.Color = new Color(1f, 0.85f, 0.2f, 1f);
        var popUp = go.AddComponent<WorldTextPopUp>();
        go.SetActive(false);
        return popUp;
    }
}
