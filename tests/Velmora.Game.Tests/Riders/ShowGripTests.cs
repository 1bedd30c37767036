using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Flows;
using Xunit.Abstractions;
using static Velmora.Game.BipManager;

namespace Velmora.Game.Tests.Riders;

/// <summary>The player's rider shown on every bike of the catalog, in the garage and in the shop, holds its grips.</summary>
public class ShowGripTests(ITestOutputHelper output)
{
    const float TOLERANCE = 0.03f;

    /// <summary>The farthest either hand strays from its grip over a few seconds of idling.</summary>
    static float FarthestHand(HeadlessHost host, Func<RiderController> rider, Func<MotorbikeController> bike)
    {
        float off = 0f;
        for (int f = 0; f < 150; f += 5)
        {
            host.RunFrames(5);
            var bones = rider().modelOriginal!.bip.bips;
            var m = bike().modelOriginal!;
            off = MathF.Max(off, Vector3.Distance(bones[BIP_L_HAND]!.position, m.leftHandPosition!.position));
            off = MathF.Max(off, Vector3.Distance(bones[BIP_R_HAND]!.position, m.rightHandPosition!.position));
        }
        return off;
    }

    static void ToScene(PlayerRun run, Action open, string scene)
    {
        open();
        Assert.True(run.Host.RunUntil(() => SceneManager.GetActiveScene().name == scene, 5f), $"{scene} never loaded");
        run.Host.RunSeconds(0.5f);
    }

    static void BackToLobby(PlayerRun run)
    {
        Assert.True(run.Host.RunUntil(() =>
        {
            if (SceneManager.GetActiveScene().name == GameSetup.LobbyScene && UI.focus is UI_Lobby) return true;
            run.Press(KeyCode.Escape);
            return false;
        }, 10f), "no way back to the lobby");
        run.Host.RunFrames(10);
    }

    [Fact]
    public void On_every_bike_picked_in_the_garage_or_the_shop_the_riders_hands_hold_its_grips()
    {
        using var run = new PlayerRun(beforeBoot: () => GameSetting.instance.tutorial |= UI_Lobby.TUTORIAL_LOBBY);
        var data = run.World.Data;
        // A player who owns every bike, the daily rewards' ones too, and is high enough for all.
        data.numLevelUnlock = 50;
        foreach (var b in data.motorbikeDatas)
            if (!data.HasMotorbike(b.ID)) data.AddMotorbike(b.ID, b.defaultEngineOilID, b.defaultTireID);
        data.SavePurchaseMotorbikes();
        var off = new List<string>();
        void Check(string where, MotorbikeController bike, float farthest)
        {
            output.WriteLine($"{where}, bike {bike.data!.ID} ({bike.data.type}): {farthest:F3} m");
            if (farthest > TOLERANCE) off.Add($"{where}, bike {bike.data!.ID} ({bike.data.type}): a hand {farthest:F2} m off its grip");
        }

        // The garage: each owned bike's row in turn, the rider moving from bike to bike; the last
        // one tapped stays selected.
        var tried = new HashSet<int>();
        void Garage(params int[] ids)
        {
            ToScene(run, () => Assert.IsType<UI_Lobby>(UI.focus).garageButton!.onClick.Invoke(), UI_Lobby.GARAGE_SCENE);
            var garage = UI.stack.OfType<UI_Garage>().Single();
            garage.UI_OnMotorbikeClick();
            run.Host.RunFrames(10);
            var page = garage.UI_insides[UI_Garage.PAGE_BIKES].transform!;
            foreach (int id in ids)
            {
                // The list makes rows for what it shows: the keys scroll a row into view.
                UI_Garage_UILinker? row = null;
                for (int k = 0; k < 40 && row is null; k++)
                {
                    row = page.GetComponentsInChildren<UI_Garage_UILinker>().FirstOrDefault(r => r.gameObject.activeInHierarchy && data.purchaseMotorbikes[r.itemIndex].ID == id);
                    if (row is null) run.Press(id > data.selectMotorbike!.data!.ID ? KeyCode.DownArrow : KeyCode.UpArrow);
                }
                Assert.NotNull(row);
                garage.OnRowClick(row);
                var bike = data.selectMotorbike!;
                Assert.Equal(id, bike.data!.ID);
                tried.Add(id);
                Check("garage", bike, FarthestHand(run.Host, () => data.selectRider!, () => data.selectMotorbike!));
            }
            BackToLobby(run);
        }
        // The shop opens on the selected bike (a daily-reward bike has no tile of its own); the keys
        // then walk the tiles.
        UI_Shop Shop(int shown)
        {
            ToScene(run, () => Assert.IsType<UI_Lobby>(UI.focus).UI_OnShopClick(), ShopScene.NAME);
            var shop = Assert.IsType<UI_Shop>(UI.focus);
            Assert.Equal(shown, shop.shownMotorbikeId);
            Check("shop", shop.previewMotorbike!, FarthestHand(run.Host, () => shop.previewRider!, () => shop.previewMotorbike!));
            tried.Add(shown);
            return shop;
        }
        void Step(UI_Shop shop, KeyCode key)
        {
            run.Press(key);
            tried.Add(shop.shownMotorbikeId);
            Check("shop", shop.previewMotorbike!, FarthestHand(run.Host, () => shop.previewRider!, () => shop.previewMotorbike!));
        }

        Garage([.. data.motorbikeDatas.Select(b => b.ID), 6]);
        var shop = Shop(6);
        for (int k = 0; k < shop.listItemMotorbike.Count; k++) Step(shop, KeyCode.RightArrow);
        // Back to the first tile, whose bike the shop does not remember for the next visit.
        for (int k = 1; k < shop.listItemMotorbike.Count; k++) Step(shop, KeyCode.LeftArrow);
        BackToLobby(run);
        Garage(4);
        Shop(4);

        Assert.Equal(data.motorbikeDatas.Select(b => b.ID).Order(), tried.Order());
        Assert.True(off.Count == 0, string.Join("\n", off));
        Assert.Empty(run.Host.Errors);
    }
}
