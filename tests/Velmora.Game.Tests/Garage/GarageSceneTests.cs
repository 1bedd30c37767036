/*
 * Drives the garage that has a scene of its own, reached by the lobby's garage button, and the
 * bike status screen. The garage has pages, with insideIndex naming the open one and -1 meaning
 * none; Back closes a page before it leaves the scene. Tapping a row for an owned suit or bike
 * selects it, and a restarted profile shows that the choice was saved. The status screen is opened
 * from the lobby with a bike handed to it.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Lobby;

namespace Velmora.Game.Tests.Garage;

public class GarageSceneTests
{
    /// <summary>From the lobby's garage button to the garage screen in its own scene.</summary>
    static UI_Garage OpenGarageScene(LobbyWorld world)
    {
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        var lobby = world.OpenLobby();
        lobby.garageButton!.onClick.Invoke();
        // The scene changes over some frames, so the test waits for its name and then gives the
        // new scene three frames before looking for its screen on the UI stack.
        Assert.True(world.Host.RunUntil(() => SceneManager.GetActiveScene().name == UI_Lobby.GARAGE_SCENE, 3f));
        world.Host.RunFrames(3);
        return UI.stack.OfType<UI_Garage>().Single();
    }

    /// <summary>
    /// Finds a row by its position in the page's list, not by the ID of the suit or bike it stands
    /// for; Single fails if the position is absent or doubled.
    /// </summary>
    static UI_Garage_UILinker Row(UI_Garage garage, int page, int item)
        => garage.UI_insides[page].transform!.GetComponentsInChildren<UI_Garage_UILinker>().Single(r => r.itemIndex == item);

    [Fact]
    public void Back_closes_the_open_page_first_and_only_then_returns_to_the_lobby()
    {
        using var world = new LobbyWorld();
        var garage = OpenGarageScene(world);
        Assert.Same(garage, UI.focus);
        Assert.Equal(-1, garage.insideIndex);
        // The fifth bottom entry is active only while a page is open: off here, on once the suits
        // page is up.
        Assert.False(garage.UI_bottoms[4].transform!.gameObject.activeSelf);

        garage.UI_OnSuitClick();
        world.Host.RunFrames(10);
        Assert.Equal(UI_Garage.PAGE_SUITS, garage.insideIndex);
        Assert.True(garage.UI_insides[1].visible);
        Assert.True(garage.UI_bottoms[4].transform!.gameObject.activeSelf);

        world.Press(KeyCode.Escape);
        // The index drops to -1 at once, while the page itself stays visible until its closing
        // movement ends, hence the wait below.
        Assert.Equal(-1, garage.insideIndex);
        // The page glides away, then goes.
        Assert.True(world.Host.RunUntil(() => !garage.UI_insides[1].visible, 1f));
        Assert.True(garage.UI_bottoms[0].uiToggle!.value);
        Assert.Equal(UI_Lobby.GARAGE_SCENE, SceneManager.GetActiveScene().name);

        world.Press(KeyCode.Escape);
        Assert.True(world.Host.RunUntil(() => SceneManager.GetActiveScene().name == GameSetup.LobbyScene, 3f));
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Tapping_an_owned_suit_or_bike_saves_it_at_once_and_puts_the_bike_on_the_stand()
    {
        using var world = new LobbyWorld();
        var data = world.Data;
        data.Load();
        // The extra suit and bike are added and saved before the garage scene opens, so that its
        // pages have a second owned row to tap.
        data.AddSuit(3);
        data.SavePurchaseSuits();
        data.AddMotorbike(1, 0, 0);
        data.SavePurchaseMotorbikes();
        var garage = OpenGarageScene(world);

        garage.UI_OnSuitClick();
        world.Host.RunFrames(10);
        // Row 1 is the second suit in the list, and its ID is 3, as the selection after the click
        // shows.
        var suitRow = Row(garage, UI_Garage.PAGE_SUITS, 1);
        Assert.False(suitRow.select!.activeSelf);
        garage.OnRowClick(suitRow);
        Assert.Equal(3, data.selectPurchaseSuit!.ID);
        Assert.True(suitRow.select.activeSelf);
        // Selecting one row must clear the mark on the row that had it before.
        Assert.False(Row(garage, UI_Garage.PAGE_SUITS, 0).select!.activeSelf);
        // Chosen here, the suit is already the rider's.
        Assert.Same(data.GetSuitPrefab(3)!.GetComponent<Renderer>()!.sharedMaterial, data.selectRider!.modelOriginal!.suit!.GetComponent<Renderer>()!.sharedMaterial);

        garage.UI_OnMotorbikeClick();
        world.Host.RunFrames(10);
        garage.OnRowClick(Row(garage, UI_Garage.PAGE_BIKES, 1));
        var bike = data.selectMotorbike!;
        Assert.Equal(1, bike.data!.ID);
        Assert.True(bike.gameObject.activeInHierarchy);
        // Posed on the stand: the rear stands higher than the front.
        var m = bike.modelOriginal!;
        Assert.True(m.position.rearWheel!.position.Y > m.position.frontWheel!.position.Y + 0.005f);

        // No save is called after the clicks, so a restarted profile can only know these choices
        // if the clicks stored them.
        var again = world.Manager.Profile.Restart();
        Assert.Equal(3, again.selectPurchaseSuit!.ID);
        Assert.Equal(1, again.selectPurchaseMotorbike!.ID);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void The_bike_status_screen_shows_the_bike_it_was_given_and_back_closes_it()
    {
        using var world = new LobbyWorld();
        GameSetting.instance.tutorial = UI_Lobby.TUTORIAL_LOBBY;
        world.OpenLobby();
        var bike = world.Data.selectPurchaseMotorbike!;
        // The level is set on the owned bike before the screen is shown, and the first stat label
        // must then read "Lv 2".
        bike.upgradeSpeedLevel = 2;
        var status = UI_MotorbikeStatus.Show(bike)!;
        world.Host.Step();
        Assert.Same(status, UI.focus);
        Assert.Equal("KS-150 Urbano", status.nameLabel!.text);
        Assert.StartsWith("PR ", status.powerLabel!.text);
        Assert.Contains("Lv 2", status.statLabels[0]!.text);
        world.Press(KeyCode.Escape);
        world.Host.RunFrames(3);
        Assert.True(status.isClose);
    }
}
