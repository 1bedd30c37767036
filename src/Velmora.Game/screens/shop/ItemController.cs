using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One tile of a shop list: its button, picture, name and the lock, level-lock, selected and new marks.</summary>
public sealed class ItemController : Behaviour
{
    public GameObject? buttonItem;
    public UISprite? imageItem, icon;
    public UILabel? textName;
    public GameObject? goLock, goLock2, goSelected, goNew;

    /// <summary>The catalogue index the tile shows.</summary>
    public int catalogIndex = -1;

    public static void Set(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }
}
