using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The scene "Shop": the lobby's showroom with the bike stand under an orbiting camera, the shop
/// screen with its top bar, and a free-coins button.
/// </summary>
public static class ShopScene
{
    public const string NAME = UI_Lobby.SHOP_SCENE;
    public const string FREE_CASH_POSITION = "shop";

    public static void Build(Scene scene)
    {
        // Opened on its own (development, tests) the shop makes the manager the start screen would have kept.
        if (ZuroManager.Instance == null) ZuroManager.BuildInScene();
        var (stand, cameras) = LobbyScene.BuildShowroom();
        var shop = LobbyScene.PlaceScreen<UI_Shop>();
        if (shop != null)
        {
            shop.motorbikeStand = stand.transform;
            shop.cameras = cameras;
        }
        BuildFreeCash();
    }

    // A free-coins button under the top bar's coins: a rewarded advert that pays through the coin burst.
    static void BuildFreeCash()
    {
        // Under the screens' root, so the purchase screens and popups cover it.
        var root = UIScreenBuilder.NewRoot("Shop Free Cash", -1);
        var go = UIScreenBuilder.Child(root.GetComponent<Canvas>()!, "Free Cash Button");
        go.SetActive(false);
        var rt = go.GetRectTransform();
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.sizeDelta = new Vector2(260f, 70f);
        rt.anchoredPosition = new Vector2(-300f, -150f);
        var image = go.AddComponent<Image>();
        image.color = UIColors.FromBytes(255, 196, 40);
        go.AddComponent<Button>().targetGraphic = image;
        var label = UIScreenBuilder.Child(rt, "Label").AddComponent<Text>();
        label.text = "FREE COINS";
        label.fontSize = 28;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = UIColors.FromBytes(60, 30, 0);
        label.raycastTarget = false;
        label.rectTransform.Stretch();
        var reward = go.AddComponent<RewardButton>();
        reward.position = FREE_CASH_POSITION;
        reward.cashFxPosition = FREE_CASH_POSITION;
        go.SetActive(true);
    }
}
