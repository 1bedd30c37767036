using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The player's profile and the game catalog in one data asset, reached through <see cref="instance"/>.</summary>
public sealed class GameData : EasyDataAsset<GameData>
{
    public const string ASSET_PATH = "Prefab/Manager/GameData";

    static readonly RunLocal<GameData?> s_instance = new();

    /// <summary>The one profile: the installed asset, else loaded from <see cref="ASSET_PATH"/> on first use and kept.</summary>
    public static GameData instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = LoadAsset(ASSET_PATH);
                if (i == null)
                {
                    Debug.LogError($"[GameData] no asset at '{ASSET_PATH}': starting from defaults");
                    i = CreateInstance<GameData>();
                }
                s_instance.Value = i;
            }
            return i;
        }
    }

    /// <summary>Makes <paramref name="asset"/> the one the accessor returns, so no second copy is loaded.</summary>
    public static void Install(GameData asset) => s_instance.Value = asset;
}
