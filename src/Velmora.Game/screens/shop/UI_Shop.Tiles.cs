/*
 * Fills the three catalogue lists with tiles and moves through them. BuildTiles clones a tile per
 * item through NewTile, colours it with Paint and sets its marks from what the player owns. Clicks
 * and StepTile both end in the OnClickSelect methods, and ScrollTo then brings a stepped tile into
 * view. A tile's place in its list can differ from its catalogue id, so lookups go through
 * catalogIndex.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

public sealed partial class UI_Shop
{
    /// <summary>
    /// Measured from centre to centre; the content's start offset and the sums in ScrollTo depend
    /// on it too.
    /// </summary>
    public const float TILE_SPACING = 200f;

    /// <summary>The tiles of the three lists: bikes for sale in catalogue order (a bike not offered gets none), every helmet and suit.</summary>
    void BuildTiles()
    {
        var data = GameData.instance;
        var bikes = data.motorbikeDatas;
        for (int i = 0; i < bikes.Length; i++)
        {
            var bike = bikes[i];
            if (bike == null || !bike.available) continue;
            // The click handler needs a copy per pass: a for loop has a single i, which all
            // handlers would read after the loop, when it equals bikes.Length.
            int id = i;
            var tile = NewTile(scrollMotorbike, listItemMotorbike, id, () => OnClickSelectMotorbike(id, false));
            if (tile == null) continue;
            var classColor = GetMotorbikeClassColor(bike.class_);
            // A bike without a class shows the letter C; disc and frame both take the class
            // colour.
            Paint(tile, classColor, classColor, string.IsNullOrEmpty(bike.class_) ? "C" : bike.class_, bike.shownName);
            bool owned = data.HasMotorbike(id);
            ItemController.Set(tile.goLock, !owned);
            // With levels unlocked up to 5, an unowned bike of level 6 gets the LV badge and one
            // of level 5 doesn't.
            ItemController.Set(tile.goLock2, !owned && data.numLevelUnlock < bike.level);
            ItemController.Set(tile.goNew, bike.newProduct);
        }
        var helmets = data.helmetDatas;
        for (int i = 0; i < helmets.Length; i++)
        {
            if (helmets[i] is not { } helmet) continue;
            int id = i;
            var tile = NewTile(scrollHelmet, listItemHelmet, id, () => OnClickSelectHelmet(id));
            if (tile == null) continue;
            Paint(tile, ItemTemplates.ColorOf(helmet.colorName), MOTORBIKE_C_CLASS_COLOR, "H", helmet.fullName);
            ItemController.Set(tile.goLock, !data.HasHelmet(id));
            ItemController.Set(tile.goNew, helmet.newProduct);
        }
        var suits = data.suitDatas;
        for (int i = 0; i < suits.Length; i++)
        {
            if (suits[i] is not { } suit) continue;
            int id = i;
            var tile = NewTile(scrollSuit, listItemSuit, id, () => OnClickSelectSuit(id));
            if (tile == null) continue;
            Paint(tile, ItemTemplates.ColorOf(suit.colorName), MOTORBIKE_C_CLASS_COLOR, "S", suit.fullName);
            ItemController.Set(tile.goLock, !data.HasSuit(id));
            ItemController.Set(tile.goNew, suit.newProduct);
        }
        // The lists have grown, so their bounds must be measured again before scrolling relies on
        // them.
        foreach (var view in new[] { scrollMotorbike, scrollSuit, scrollHelmet })
            if (view != null) view.InvalidateBounds();
    }

    ItemController? NewTile(UIScrollView? view, List<ItemController> list, int index, Action onClick)
    {
        if (prefabItem == null || view == null) return null;
        var content = view.transform.Find("Content") ?? view.transform;
        var go = ObjectHelper.Clone(prefabItem, false);
        go.transform.SetParent(content, false);
        // Placed by the count so far, not by id, so skipped items leave no hole: ids 0, 1 and 3
        // land at x 0, 200 and 400. Adding to the list must therefore come after this.
        go.transform.localPosition = new Vector3(list.Count * TILE_SPACING, 0f, 0f);
        go.SetActive(true);
        var tile = go.GetComponent<ItemController>();
        if (tile == null) return null;
        tile.catalogIndex = index;
        SettingsWidgets.OnClick(tile.buttonItem, onClick);
        list.Add(tile);
        return tile;
    }

    static void Paint(ItemController tile, Color item, Color frame, string glyph, string name)
    {
        if (tile.imageItem != null) tile.imageItem.color = frame;
        if (tile.icon != null)
        {
            tile.icon.color = item;
            var letter = tile.icon.GetComponentInChildren<UILabel>(true);
            if (letter != null) letter.text = glyph;
        }
        if (tile.textName != null) tile.textName.text = name;
    }

    /// <summary>Scrolls a list so that the tile sits in view, as near the middle as the list allows.</summary>
    static void ScrollTo(UIScrollView? view, ItemController? tile)
    {
        // A closed list is left alone, so callers switch it on with ShowList first.
        if (view == null || tile == null || !view.gameObject.activeInHierarchy) return;
        var clip = view.panel.localClipRect;
        float content = tile.transform.parent!.childCount * TILE_SPACING;
        float overflow = content - clip.width;
        // Eight tiles take 1600 and fit a 1760 clip; leaving here also keeps the division below
        // from meeting zero.
        if (overflow <= 0f)
        {
            view.ResetPosition();
            return;
        }
        // The offset that would centre the tile, as a share of the overflow. With 20 tiles and a
        // 1760 clip the overflow is 2240; the tile at x 2000 gives (2000 - 780) / 2240 = 0.54. The
        // first tile gives a negative share and the last one more than 1, hence the clamp.
        float left = tile.transform.localPosition.X - (clip.width - TILE_SPACING) * 0.5f;
        view.SetDragAmount(Math.Clamp(left / overflow, 0f, 1f), 0f, true);
    }

    /// <summary>The tiles of the open tab.</summary>
    List<ItemController>? activeTiles => insideIndex switch
    {
        0 => listItemMotorbike,
        1 => listItemSuit,
        2 => listItemHelmet,
        _ => null,
    };

    /// <summary>
    /// The fallback also covers "no tab", but StepTile has left by then because activeTiles is
    /// null.
    /// </summary>
    int shownOfActive => insideIndex switch
    {
        0 => shownMotorbikeId,
        1 => shownSuitId,
        _ => shownHelmetId,
    };

    /// <summary>The keys' way through a list: the next or previous tile goes on the stand.</summary>
    public void StepTile(int step)
    {
        var tiles = activeTiles;
        if (tiles is null || tiles.Count == 0) return;
        // Gives -1 when the item on the stand has no tile, as with a bike not offered; the step
        // then goes to the first tile whatever its direction.
        int at = tiles.FindIndex(t => t.catalogIndex == shownOfActive);
        // Stops at the ends without wrapping: from the last of 5 tiles, a step of 1 stays at 4.
        int next = Math.Clamp(at < 0 ? 0 : at + step, 0, tiles.Count - 1);
        var tile = tiles[next];
        switch (insideIndex)
        {
            case 0: OnClickSelectMotorbike(tile.catalogIndex, false); ScrollTo(scrollMotorbike, tile); break;
            case 1: OnClickSelectSuit(tile.catalogIndex); ScrollTo(scrollSuit, tile); break;
            default: OnClickSelectHelmet(tile.catalogIndex); ScrollTo(scrollHelmet, tile); break;
        }
    }
}
