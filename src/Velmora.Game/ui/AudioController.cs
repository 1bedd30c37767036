using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The one audio controller: a master volume and the sound categories (0 music, 1 effects).
/// Reached through <see cref="instance"/>, which makes it from its template when none is registered.
/// </summary>
public sealed class AudioController : SceneSingleton<AudioController>
{
    public const string ASSET_PATH = "Prefab/Manager/AudioController";

    static readonly RunLocal<AudioController?> s_instance = new();

    /// <summary>The registered controller, made from its template on first use; callers treat it as always there.</summary>
    public static AudioController instance
    {
        get
        {
            var i = s_instance.Value;
            if (i == null)
            {
                i = NewInstance(ASSET_PATH, true);
                s_instance.Value = i;
            }
            return i!;
        }
    }

    /// <summary>True when a controller is registered (asks nothing to be made).</summary>
    public static bool exists => s_instance.Value != null;

    /// <summary>Master volume factor of every sound: 0 mutes, 1 is normal.</summary>
    public float allVolume = 1f;

    /// <summary>The sound categories in order: 0 is the music, 1 the sound effects.</summary>
    public List<Category> categorys = new();

    /// <summary>Registers this controller (placed in a scene) as the one controller and keeps it across scene loads.</summary>
    public void AllocInstance()
    {
        s_instance.Value = this;
        OnNewInstance();
        ObjectHelper.KeepAcrossScenes(gameObject);
    }

    /// <summary>The controller's template: the two categories at full volume.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject(nameof(AudioController));
        var audio = go.AddComponent<AudioController>();
        audio.categorys.Add(new Category { ID = "Music", volume = 1f });
        audio.categorys.Add(new Category { ID = "Effect", volume = 1f });
        return go;
    }

    [Serializable]
    public sealed class Category
    {
        public string ID = "";

        /// <summary>0 to 1.</summary>
        public float volume = 1f;
    }
}
