using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The offer pictures of the shops, drawn from the game's own shapes: a tinted disc with a letter
/// per kind of goods, larger for the larger packs (the catalogue's picture size 1 to 3).
/// </summary>
public static class ShopPictures
{
    public readonly record struct Kind(Color color, string glyph);

    public static readonly Kind Coin = new(UIColors.FromBytes(255, 196, 40), "$");
    public static readonly Kind Oil = new(UIColors.FromBytes(60, 200, 120), "O");
    public static readonly Kind Helmet = new(UIColors.FromBytes(90, 170, 255), "H");
    public static readonly Kind Tire = new(UIColors.FromBytes(70, 74, 86), "T");
    public static readonly Kind EngineOil = new(UIColors.FromBytes(230, 150, 40), "E");
    public static readonly Kind Piece = new(UIColors.FromBytes(120, 200, 255), "P");

    public const int BASE_SIZE = 64, SIZE_STEP = 14;

    /// <summary>Paints a picture sprite (and the letter label under it) as <paramref name="kind"/> at pack size 1 to 3.</summary>
    public static void Set(UISprite? picture, Kind kind, int size)
    {
        if (picture == null) return;
        int px = BASE_SIZE + SIZE_STEP * (Math.Clamp(size, 1, 3) - 1);
        picture.spriteName = "Circle";
        picture.color = kind.color;
        picture.SetDimensions(px, px);
        var glyph = picture.GetComponentInChildren<UILabel>(true);
        if (glyph != null)
        {
            glyph.text = kind.glyph;
            glyph.fontSize = px / 2;
        }
    }

    /// <summary>The kind an offer's picture name stands for (product popups are given the name only).</summary>
    public static Kind Of(string? spriteName) => spriteName switch
    {
        null or "" => Coin,
        _ when spriteName.StartsWith("coin", StringComparison.Ordinal) => Coin,
        _ when spriteName.StartsWith("helmet", StringComparison.Ordinal) => Helmet,
        _ when spriteName.StartsWith("piece", StringComparison.Ordinal) => Piece,
        _ when spriteName.StartsWith("tire", StringComparison.Ordinal) => Tire,
        _ when spriteName.StartsWith("oil_", StringComparison.Ordinal) && IsEngineOil(spriteName) => EngineOil,
        _ when spriteName.StartsWith("oil", StringComparison.Ordinal) => Oil,
        _ => Coin,
    };

    static bool IsEngineOil(string name)
    {
        foreach (var e in GameData.instance.engineOilDatas)
            if (e != null && e.preshotSpriteName == name) return true;
        return false;
    }

    /// <summary>A picture: the disc and its letter, centred on <paramref name="position"/>.</summary>
    public static UISprite Build(Component parent, string name, Vector2 position, int depth)
    {
        var s = UIScreenBuilder.Sprite(parent, name, GameAtlas.Atlas, "Circle", new Vector2(BASE_SIZE, BASE_SIZE), Coin.color, position, depth);
        UIScreenBuilder.Label(s, "Glyph", Coin.glyph, BASE_SIZE / 2, Color.white, default, depth + 1, FontStyle.Bold);
        return s;
    }
}
