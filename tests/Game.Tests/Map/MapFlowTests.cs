/*
 * Plays the map between two houses: the finished house is sold, the car drives to the next stop,
 * and the house there is offered, bought and loaded. MapRig sets up the save data and the host; a
 * test either finishes a house scene or opens the map directly with OpenMap, as after a restart.
 * The saved path is a stop index and a flag that the car has arrived, and together with the level,
 * the owned house and the sold flags it decides where the map picks up.
 */
using _GameData_.Scripts.ScriptableObjects.Settings;
using _GameData_.Scripts.Map;
using _GameData_.Scripts.Entities.NPC;
using Engine;
using Game.Scenes;
using Game.Scripts.Structs;
using Game.Scripts.UI;

namespace Game.Tests.Map;

public class MapFlowTests
{
    /// <summary>
    /// Renovated needs both flags: the new model on and the old one off. A house showing both or
    /// neither counts as not renovated.
    /// </summary>
    private static (LevelHouse House, bool Renovated) Look(MapRig rig, int stop) =>
        (rig.HouseAt(stop), rig.HouseAt(stop).houseNew!.ActiveSelf && !rig.HouseAt(stop).houseOld!.ActiveSelf);

    [Fact]
    public void A_finished_house_opens_the_map_which_sells_it_and_drives_on_to_the_next_house()
    {
        using var rig = new MapRig(coins: 0f, path: new PathSaveData(0, true), owned: 0);
        rig.Host.Start(rig.FirstHouse);
        rig.Host.Step();
        rig.FinishHouse();
        rig.Host.Step();
        // The map is up but nothing is sold yet: no offer, and the house still has its old model.
        Assert.True(rig.Map.isTransition);
        Assert.False(rig.Map.IsOfferShown);
        var sold = rig.HouseAt(0);
        Assert.False(Look(rig, 0).Renovated);

        // The iris opens, then the sale: buyer, new model, sold flag.
        rig.Host.RunUntil(() => sold.state == 1, 120);
        // Kept to check further down that the buyer has had the full waving time before he is
        // found idle.
        float soldAt = rig.Host.Time.UnscaledTime;
        // The sold flag is already saved at this moment, before the new model is checked, so
        // closing the game here doesn't lose the sale.
        Assert.Equal(1, rig.Saves.Load("House1" + LevelHouse.SoldSuffix, 0));
        var buyer = sold.GetComponentInChildren<NPCComponent>()!;
        Assert.True(buyer.GetComponent<Animator>()!.IsInState(NPCComponent.WavingState));
        Assert.NotNull(buyer.Transform.GetComponentInParent<Box_Gizmo>());
        rig.Host.RunSeconds(0.6f);
        Assert.True(Look(rig, 0).Renovated);

        rig.Host.RunUntil(() => rig.Car.IsDriving, 120);
        // The next stop is saved as soon as the car sets off, with the flag false; it turns true
        // only on arrival.
        Assert.Equal(new PathSaveData(1, false), rig.SavedPath);
        rig.RunUntilOffer();
        Assert.Equal(new PathSaveData(1, true), rig.SavedPath);
        Assert.True(rig.HouseAt(1).IsActivate);
        // Waved for its time, then stands idle.
        Assert.True(rig.Host.Time.UnscaledTime - soldAt > LevelHouse.WaveSeconds);
        Assert.True(buyer.GetComponent<Animator>()!.IsInState(NPCComponent.IdleState));
        Assert.True(rig.Map.buttonADS!.GameObject.ActiveSelf);
        rig.NoErrors();
    }

    [Fact]
    public void A_restart_after_arriving_puts_the_car_at_the_house_and_offers_it_after_a_second()
    {
        using var rig = new MapRig(level: 1, coins: 500f, path: new PathSaveData(1, true)).OpenMap();
        // The saved stop is 1 and reached, so the car must stand at the end of path 1 without
        // driving.
        var end = rig.Map.levelMaps[1].path!.EvaluatePosition(MapGameplayComponent.PathEnd);
        Assert.True(System.Numerics.Vector3.Distance(end, rig.Car.Transform.Position) < 1e-3f);
        Assert.False(rig.Car.IsDriving);
        // Checked on both sides of the delay: 0.2 seconds before it there is no offer, and 0.1
        // seconds after it the button is there.
        rig.Host.RunSeconds(MapGameplayComponent.ButtonsDelay - 0.2f);
        Assert.False(rig.Map.IsOfferShown);
        rig.Host.RunSeconds(0.3f);
        Assert.True(rig.Map.buttonBuy!.GameObject.ActiveSelf);
        rig.NoErrors();
    }

    [Fact]
    public void The_map_gear_opens_the_settings_the_buy_button_waits_and_resume_closes_them()
    {
        using var rig = new MapRig(level: 1, coins: 500f, path: new PathSaveData(1, true)).OpenMap();
        rig.RunUntilOffer();
        var gear = EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "SettingsButton");
        var menu = EngineObject.FindObjectOfType<Game.Scripts.UI.Settings.SettingsMenu>()!;
        rig.Tap(gear);
        rig.Host.RunSeconds(0.5f);
        Assert.True(menu.IsActivate);
        Assert.True(rig.Map.settingsMenu!.ActiveSelf);
        Assert.True(menu.audioToggle!.Interactable);

        // The buy button is under the dimmed screen: a tap there buys nothing.
        rig.Map.BuyHouse();
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(500f, rig.Coins);
        // -1 stands for no house bought yet.
        Assert.Equal(-1, rig.Owned);

        rig.Tap(EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == "Resume"));
        rig.Host.RunSeconds(0.5f);
        Assert.False(menu.IsActivate);
        rig.Tap(rig.Map.buttonBuy!);
        // The same purchase goes through now, which shows that only the open menu held it back.
        rig.Host.RunUntil(() => rig.Owned == 1, 120, "the house was bought once the menu closed");
        rig.NoErrors();
    }

    [Fact]
    public void A_restart_after_buying_skips_the_offer_and_loads_the_bought_house()
    {
        // Owned and level are both 1, so the house at this stop is already paid for.
        using var rig = new MapRig(level: 1, coins: 500f, path: new PathSaveData(1, true), owned: 1).OpenMap();
        rig.Host.RunSeconds(MapGameplayComponent.CameraDelay + 0.2f);
        Assert.False(rig.Map.IsOfferShown);
        Assert.True(rig.HouseAt(1).virtualCamera!.GameObject.ActiveSelf);
        rig.RunUntilScene(rig.Levels.LevelNames[1]);
        // The coins are untouched: loading a bought house must not charge for it again.
        Assert.Equal(500f, rig.Coins);
        rig.NoErrors();
    }

    [Fact]
    public void Driving_on_from_the_last_stop_starts_the_first_path_again_and_a_restart_keeps_that_place()
    {
        var saved = new PathSaveData(0, false);
        // Stop 4 is the last one. The block disposes this rig before the second one is made from
        // the saved path.
        using (var rig = new MapRig(level: 4, path: new PathSaveData(4, true), owned: 4).OpenMap())
        {
            // Stops the map's own sequence, so that only the direct call below moves the car on.
            rig.Map.StopAllRoutines();
            rig.Map.MoveToTheNextHouse();
            saved = rig.SavedPath;
            // The index wraps from 4 to 0, and the arrived flag is cleared because the drive has
            // only begun.
            Assert.Equal(new PathSaveData(0, false), saved);
            var start = rig.Map.levelMaps[0].path!.EvaluatePosition(0f);
            Assert.True(System.Numerics.Vector3.Distance(start, rig.Car.Transform.Position) < 1e-3f);
            Assert.Equal(0f, rig.Car.distanceTravelled, 3);
        }
        // Finishing the fifth house makes the counter 5 while the path index is 0, so the map has
        // to wrap the one to match the other.
        using var again = new MapRig(level: 5, path: saved).OpenMap();
        Assert.True(System.Numerics.Vector3.Distance(again.Map.levelMaps[0].path!.EvaluatePosition(0f), again.Car.Transform.Position) < 1e-3f);
        again.RunUntilOffer();
        Assert.Same(again.HouseAt(0), again.Map.House);
        again.NoErrors();
    }

    [Fact]
    public void Sold_houses_show_their_renovated_model_on_every_later_visit()
    {
        // House1 and House2 are the stops 0 and 1; stop 2 is the one the car is still on its way
        // to.
        using var rig = new MapRig(level: 2, path: new PathSaveData(2, false), sold: ["House1", "House2"]).OpenMap();
        Assert.True(Look(rig, 0).Renovated);
        Assert.True(Look(rig, 1).Renovated);
        Assert.False(Look(rig, 2).Renovated);
        rig.NoErrors();
    }

    /// <summary>What the map draws of a house: the old model, or the renovated one in a style (by the colour of its walls).</summary>
    private static string Drawn(LevelHouse house)
    {
        // Looks at the whole parent chain, unlike Look, so a model under a hidden parent counts as
        // not drawn.
        bool old = house.houseOld!.ActiveInHierarchy, renovated = house.houseNew!.ActiveInHierarchy;
        // Both shown or both hidden is no valid picture. The text says which, so a failed
        // comparison explains itself.
        if (old == renovated) return $"old {old}, new {renovated}";
        if (old) return "old";
        var shown = house.styleModels.Where(m => m.ActiveInHierarchy).ToList();
        if (shown.Count != 1) return $"renovated with {shown.Count} styles shown";
        // The first vertex colour of the body mesh stands for the wall colour.
        var walls = shown[0].Transform.Find("Body")!.GetComponent<MeshFilter>()!.SharedMesh!.Colors32[0];
        // The style's colour is cast to Color32 first, because the mesh keeps its colours in that
        // form. No match gives -1.
        int style = DecorationStyles.Current.styles.FindIndex(r => (Color32)r.wall == walls);
        // The shown model's place in the list must agree with the style its walls are painted in;
        // otherwise the text names both numbers.
        return style == house.styleModels.IndexOf(shown[0]) ? $"renovated, style {style}" : $"style {house.styleModels.IndexOf(shown[0])} with the walls of {style}";
    }

    [Fact]
    public void The_sold_house_shows_its_decoration_style_on_the_map_also_after_a_restart_and_the_next_house()
    {
        // A folder of its own on disk, since the second rig must read what the first one saved.
        // The random part keeps parallel runs apart, and the finally removes it.
        string data = Path.Combine(Path.GetTempPath(), "renovate-map-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This inner block ends the first game before the restart opens the same folder.
            using (var rig = new MapRig(coins: 1000f, path: new PathSaveData(0, true), owned: 0, dataDir: data))
            {
                // The first house at its auction, decorated in the third style.
                rig.Saves.Save(SaveKeys.GameStateKey, 3);
                // The second number is the style, counted from 0, so 2 is the third.
                rig.Saves.Save(SaveKeys.LevelDecorkey, new Vector2Int(0, 2));
                rig.Host.Start(rig.FirstHouse);
                rig.Host.Step();
                rig.FinishHouse();
                rig.Host.Step();
                // The choice is already saved, yet the old model stays until the sale.
                Assert.Equal("old", Drawn(rig.HouseAt(0)));
                rig.Host.RunUntil(() => rig.HouseAt(0).state == 1, 120);
                rig.Host.RunSeconds(0.6f);
                Assert.Equal("renovated, style 2", Drawn(rig.HouseAt(0)));
                rig.RunUntilOffer();
                rig.NoErrors();
            }
            // Started again: the map opens at the second house.
            using var again = MapRig.Restart(data).OpenMap();
            Assert.Equal("renovated, style 2", Drawn(again.HouseAt(0)));
            Assert.Equal("old", Drawn(again.HouseAt(1)));
            again.RunUntilOffer();
            again.Tap(again.Map.buttonBuy!);
            again.RunUntilScene(again.Levels.LevelNames[1]);
            // The second house starts its demolition, which forgets the last house's choice.
            again.Host.Step(2);
            // (-1, 0) is the saved value for no choice.
            Assert.Equal(new Vector2Int(-1, 0), _GameData_.Scripts.Entities.Decoration.DecorationChoiseComponent.SavedDecor);
            again.FinishHouse();
            again.Host.Step();
            // The current choice is gone by now, so the style of the first house must come from
            // something kept for that house.
            Assert.Equal("renovated, style 2", Drawn(again.HouseAt(0)));
            again.Host.RunUntil(() => again.HouseAt(1).state == 1, 120);
            again.Host.RunSeconds(0.6f);
            // No decoration was chosen in the second house, so it falls back to style 0.
            Assert.Equal("renovated, style 0", Drawn(again.HouseAt(1)));
            again.NoErrors();
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_closed_during_the_sale_ends_it_on_the_next_start_and_drives_on(bool soldBeforeClosing)
    {
        // The first house finished (the counter is on the second) with the car still parked at it.
        using var rig = new MapRig(level: 1, coins: 1000f, path: new PathSaveData(0, true), owned: 0,
            sold: soldBeforeClosing ? ["House1"] : []).OpenMap();
        Assert.False(rig.HouseAt(0).IsActivate);
        rig.Host.RunSeconds(0.6f);
        // No style was saved in this rig, so the house shows style 0.
        Assert.Equal("renovated, style 0", Drawn(rig.HouseAt(0)));
        Assert.Equal(1, rig.Saves.Load("House1" + LevelHouse.SoldSuffix, 0));
        rig.RunUntilOffer();
        Assert.Equal(new PathSaveData(1, true), rig.SavedPath);
        Assert.Same(rig.HouseAt(1), rig.Map.House);
        rig.NoErrors();
    }

    [Fact]
    public void A_saved_stop_that_is_not_on_the_map_starts_at_the_first_stop_with_a_warning()
    {
        using var rig = new MapRig(path: new PathSaveData(17, true)).OpenMap();
        // Stop 17 is replaced by 0 and the arrived flag is dropped too, so the car drives the
        // first path before the offer comes.
        Assert.Equal(0, rig.Map.pathSaveData.index);
        Assert.False(rig.Map.pathSaveData.finishPath);
        Assert.Contains(rig.Host.Log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("17"));
        rig.RunUntilOffer();
        rig.NoErrors();
    }

    /// <summary>
    /// The path below is 10 long: 9.99 is still on the road, exactly 10 is its end, and so is
    /// anything beyond.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(9.99f, false)]
    [InlineData(10f, true)]
    [InlineData(5000f, true)]
    public void The_road_ends_at_the_path_length(float distance, bool atEnd)
    {
        using var host = new HeadlessHost();
        host.MakeCurrent();
        var path = new GameObject("Path").AddComponent<SplinePath>();
        // Two points in a straight line make the length plain: 10.
        path.SetWaypoints([System.Numerics.Vector3.Zero, new System.Numerics.Vector3(0f, 0f, 10f)]);
        Assert.Equal(atEnd, path.IsEndRoad(distance));
    }
}
