using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Asks the player to rate the game with one to five stars: four or five lead to the review flow
/// (the store page when that fails), fewer only thank the player.
/// </summary>
public sealed class RateGamePopup : Behaviour
{
    public const string TEMPLATE_PATH = "Prefab/UI/RateGamePopup";
    public const string THANKS = "THANK YOU FOR RATING US!";

    /// <summary>The review flow of the platform: answers whether it ran. The desktop has none.</summary>
    public static Func<bool>? requestReview;

    /// <summary>Shows a floating notice (the central manager installs its text).</summary>
    public static Action<string>? showText;

    /// <summary>The five grey and five gold star images, in star order.</summary>
    public GameObject?[] imagesStarGray = new GameObject?[5];
    public GameObject?[] imagesStarGold = new GameObject?[5];

    [NonSerialized] public Action? CloseAction;
    [NonSerialized] public int selectedStars = 5;

    public void Show()
    {
        selectedStars = 5;
        RefreshStars();
        gameObject.SetActive(true);
    }

    public void SelectStar(int n)
    {
        selectedStars = Math.Clamp(n, 1, 5);
        RefreshStars();
    }

    public void RefreshStars()
    {
        for (int i = 0; i < 5; i++)
        {
            bool gold = i < selectedStars;
            if (i < imagesStarGold.Length && imagesStarGold[i] is { } g && g != null) g.SetActive(gold);
            if (i < imagesStarGray.Length && imagesStarGray[i] is { } s && s != null) s.SetActive(!gold);
        }
    }

    public void Submit()
    {
        if (selectedStars < 4)
        {
            Close();
            Notice(THANKS);
            return;
        }
        StartCoroutine(StartTheReview());
        GameData.instance.isRated = true;
    }

    public void RateAndReview() => StartCoroutine(StartTheReview());

    IEnumerator StartTheReview()
    {
        bool reviewed = requestReview?.Invoke() ?? false;
        if (!reviewed)
        {
            ShowStore();
            yield break;
        }
        yield return Yielder.WaitSeconds(1f);
        Notice(THANKS);
        Close();
    }

    public void ShowStore()
    {
        Debug.Log("Show store");
        GameData.instance.isRated = true;
        string url = GameData.instance.marketURL;
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
        Close();
    }

    public void Close()
    {
        gameObject.SetActive(false);
        CloseAction?.Invoke();
    }

    static void Notice(string text)
    {
        if (showText is { } show) show(text);
        else Debug.Log("[RateGamePopup] " + text);
    }

    /// <summary>A placeholder template until the popup's own screen is built: the component and ten star objects.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject(nameof(RateGamePopup));
        var popup = go.AddComponent<RateGamePopup>();
        for (int i = 0; i < 5; i++)
        {
            var gray = new GameObject("Star Gray " + (i + 1));
            gray.transform.SetParent(go.transform, false);
            var gold = new GameObject("Star Gold " + (i + 1));
            gold.transform.SetParent(go.transform, false);
            popup.imagesStarGray[i] = gray;
            popup.imagesStarGold[i] = gold;
        }
        go.SetActive(false);
        return go;
    }
}
