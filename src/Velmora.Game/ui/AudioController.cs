using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The one audio controller. Every sound is played by name from its catalogue of items (category,
/// volume and pitch ranges, fade-in, loop, clips in sequence or at random) on a player taken from a
/// pool. A sound's loudness is its own volume × its category's volume (0 music, 1 effects, written
/// by the settings) × the master <see cref="allVolume"/> (0 while the application is paused).
/// </summary>
public sealed class AudioController : SceneSingleton<AudioController>
{
    public const string ASSET_PATH = "Prefab/Manager/AudioController";
    public const int DEFAULT_POOL_SIZE = 30;
    public const int DEFAULT_POOL_BLOCK_SIZE = 5;

    /// <summary>Category ids of the catalogue: music first, then the sound effects.</summary>
    public const string MUSIC_CATEGORY = "Music", EFFECT_CATEGORY = "Effect";

    public enum PickClipMode { Sequence = 0, Random = 1 }

    static readonly RunLocal<AudioController?> s_instance = new();
    static readonly RunLocal<HashSet<string>> s_unknown = new(() => new HashSet<string>(StringComparer.Ordinal));
    static int s_prewarmed;

    /// <summary>The registered controller, made from its template on first use; callers treat it as always there.</summary>
    public static AudioController instance => Kept(s_instance, ASSET_PATH)!;

    /// <summary>True when a controller is registered (asks nothing to be made).</summary>
    public static bool exists => s_instance.Value != null;

    /// <summary>The template new players are cloned from.</summary>
    public AudioObject? baseAudioObject;

    /// <summary>Master volume factor of every sound: 0 mutes, 1 is normal.</summary>
    public float allVolume = 1f;

    /// <summary>The application is paused: finished sounds are neither restarted nor put back.</summary>
    public bool applicationPause;

    /// <summary>The sound categories in order: 0 is the music, 1 the sound effects.</summary>
    public List<Category> categorys = new();

    /// <summary>The catalogue; look-ups scan only the first <see cref="itemCount"/>.</summary>
    public Item[] items = Array.Empty<Item>();

    public int itemCount;

    /// <summary>The pool of idle players; an empty slot holds none.</summary>
    [NonSerialized] public AudioObject?[] playerSlots = Array.Empty<AudioObject?>();

    /// <summary>The number of pool slots (it grows in blocks and never shrinks).</summary>
    [NonSerialized] public int poolSize;

    // Handed out for sounds the catalogue lacks: it never plays, so a caller that keeps it disturbs nothing.
    [NonSerialized] AudioObject? _silent;

    public override void Awake()
    {
        LinkCategories();
        FillPool();
    }

    /// <summary>Registers this controller (placed in a scene) as the one controller and keeps it across scene loads.</summary>
    public void AllocInstance()
    {
        s_instance.Value = this;
        OnNewInstance();
        ObjectHelper.KeepAcrossScenes(gameObject);
        PrewarmSounds();
    }

    /// <summary>Hands <paramref name="controller"/> over as the one controller (see the instance form).</summary>
    public static void AllocInstance(AudioController? controller)
    {
        if (controller != null) controller.AllocInstance();
    }

    protected override void OnNewInstance() => LinkCategories();

    /// <summary>Links every item to the category of its id (a later category with the same id wins).</summary>
    public void LinkCategories()
    {
        int n = Math.Min(itemCount, items.Length);
        foreach (var category in categorys)
        {
            if (category is null) continue;
            for (int i = 0; i < n; i++)
            {
                var item = items[i];
                if (item is not null && string.Equals(item.categoryID, category.ID, StringComparison.Ordinal)) item.category = category;
            }
        }
    }

    /// <summary>Starts rendering the synthesised sounds on worker threads, once per process, so no scene waits for its music.</summary>
    public static void PrewarmSounds()
    {
        if (Interlocked.Exchange(ref s_prewarmed, 1) != 0) return;
        // The lobby's music is heard first: it gets a worker of its own before the rest queue up.
        _ = Synth.Prewarm(new[] { AudioCatalog.FIRST_MUSIC });
        _ = Synth.Prewarm();
    }

    public override void OnApplicationPause(bool paused) => applicationPause = paused;

    // ---- the pool ----

    void FillPool()
    {
        if (playerSlots.Length > 0) return;
        playerSlots = new AudioObject?[DEFAULT_POOL_SIZE];
        poolSize = DEFAULT_POOL_SIZE;
        for (int i = 0; i < DEFAULT_POOL_SIZE; i++) playerSlots[i] = NewPlayer(transform);
    }

    AudioObject NewPlayer(Transform? parent)
    {
        AudioObject player;
        if (baseAudioObject != null)
        {
            player = EngineObject.Instantiate(baseAudioObject, parent, false);
            player.gameObject.name = baseAudioObject.gameObject.name;
        }
        else
        {
            player = AudioObject.Build(parent);
        }
        if (!player.gameObject.activeSelf) player.gameObject.SetActive(true);
        return player;
    }

    AudioObject TakePlayer()
    {
        for (int i = 0; i < playerSlots.Length; i++)
        {
            var p = playerSlots[i];
            if (p == null) continue;
            playerSlots[i] = null;
            return p;
        }
        return NewPlayer(transform);
    }

    /// <summary>Puts a player back: the first empty slot, or a new block of slots when none is empty.</summary>
    public void InsertPool(AudioObject? player)
    {
        if (player == null) return;
        for (int i = 0; i < playerSlots.Length; i++)
        {
            if (playerSlots[i] == null)
            {
                playerSlots[i] = player;
                return;
            }
        }
        int at = playerSlots.Length;
        Array.Resize(ref playerSlots, at + DEFAULT_POOL_BLOCK_SIZE);
        poolSize = playerSlots.Length;
        playerSlots[at] = player;
    }

    /// <summary>
    /// Room for <paramref name="idle"/> sounds to start at once without a player being made: idle
    /// players are added up to that number, and the pool gets a slot for each of them beside one for
    /// every player out playing now, so none coming back grows it.
    /// </summary>
    public void Reserve(int idle)
    {
        int have = idleCount, playing = 0;
        foreach (var p in EngineObject.FindObjectsOfType<AudioObject>()) if (p.isPlaying) playing++;
        int slots = Math.Max(idle, have) + playing;
        if (playerSlots.Length < slots)
        {
            Array.Resize(ref playerSlots, slots);
            poolSize = slots;
        }
        for (int i = 0; i < playerSlots.Length && have < idle; i++)
        {
            if (playerSlots[i] != null) continue;
            playerSlots[i] = NewPlayer(transform);
            have++;
        }
    }

    /// <summary>Idle players in the pool now.</summary>
    public int idleCount
    {
        get
        {
            int n = 0;
            foreach (var p in playerSlots) if (p != null) n++;
            return n;
        }
    }

    // ---- playing ----

    /// <summary>The first item 0 … itemCount − 1 whose id is <paramref name="id"/> (case-sensitive), or none.</summary>
    public Item? IDToBaseItem(string? id)
    {
        if (id is null) return null;
        int n = Math.Min(itemCount, items.Length);
        for (int i = 0; i < n; i++)
        {
            var item = items[i];
            if (item is not null && string.Equals(item.ID, id, StringComparison.Ordinal)) return item;
        }
        return null;
    }

    /// <summary>Loads the clips of the sound <paramref name="id"/> now, so its first play reads nothing.</summary>
    public void Prepare(string id) => IDToBaseItem(id)?.ResolveClips();

    /// <summary>Plays a sound by id with the item's volume, pitch and fade-in, under <paramref name="parent"/> (none: the scene root).</summary>
    public AudioObject Play(string id, Transform? parent)
    {
        var item = Find(id);
        return item is null ? Silent() : Play(item, parent);
    }

    /// <summary>Plays a sound by id with a volume and a pitch ratio (0 … 1 over the item's ranges).</summary>
    public AudioObject Play(string id, Transform? parent, float volume, float pitch)
    {
        var item = Find(id);
        return item is null ? Silent() : Play(item, parent, volume, pitch);
    }

    public AudioObject Play(Item? item, Transform? parent)
        => item is null ? Silent() : Start(item, parent, item.volume, item.pitch, item.fadeIn, item.fadeInTime);

    public AudioObject Play(Item? item, Transform? parent, float volume, float pitch)
        => item is null ? Silent() : Start(item, parent, volume, pitch, item.fadeIn, item.fadeInTime);

    /// <summary>Plays a sound by id with the item's volume and pitch, fading in over <paramref name="fadeTime"/> seconds.</summary>
    public AudioObject PlayFadeIn(string id, Transform? parent, float fadeTime)
    {
        var item = Find(id);
        return item is null ? Silent() : Start(item, parent, item.volume, item.pitch, true, fadeTime);
    }

    AudioObject Start(Item item, Transform? parent, float volume, float pitch, bool fadeIn, float fadeInTime)
    {
        var player = TakePlayer();
        player.InitializePlay(item, parent, volume, pitch, fadeIn, fadeInTime);
        return player;
    }

    Item? Find(string? id)
    {
        var item = IDToBaseItem(id);
        if (item is null && s_unknown.Value.Add(id ?? ""))
            Debug.LogWarning($"[AudioController] no sound named '{id}': nothing plays");
        return item;
    }

    AudioObject Silent()
    {
        if (_silent == null)
        {
            _silent = AudioObject.Build(transform);
            _silent.gameObject.name = "AudioObject (silent)";
        }
        return _silent;
    }

    // ---- catalogue ----

    [Serializable]
    public sealed class Category
    {
        public string ID = "";

        /// <summary>0 to 1.</summary>
        public float volume = 1f;
    }

    [Serializable]
    public sealed class Item
    {
        public string categoryID = "";

        /// <summary>Linked when the controller starts or is handed over.</summary>
        [NonSerialized] public Category? category;

        public string ID = "";

        /// <summary>Default volume ratio of a play, 0 … 1.</summary>
        public float volume = 1f;

        /// <summary>Source volume = minVolume + diffVolume × ratio; maxVolume is for the tools.</summary>
        public float minVolume = 0f, maxVolume = 1f, diffVolume = 1f;

        /// <summary>Default pitch ratio of a play, 0 … 1.</summary>
        public float pitch = 0f;

        /// <summary>Source pitch = minPitch + diffPitch × ratio; maxPitch is for the tools.</summary>
        public float minPitch = 1f, maxPitch = 2f, diffPitch = 1f;

        public bool fadeIn;
        public float fadeInTime = 0.1f;
        public PickClipMode pickClipMode = PickClipMode.Sequence;
        public bool loop;
        public AudioClip?[] clips = new AudioClip?[1];

        /// <summary>Names of sounds (assets/Audio files or synthesised presets) that fill <see cref="clips"/> on first play.</summary>
        public string[] clipIDs = Array.Empty<string>();

        /// <summary>Display flag of the tools; no effect on playback.</summary>
        public bool show = true;

        [NonSerialized] bool _resolved;

        /// <summary>The clips, loading the named ones on first use (rendered ahead by the prewarm).</summary>
        public AudioClip?[] ResolveClips()
        {
            if (_resolved) return clips;
            _resolved = true;
            if (clipIDs is { Length: > 0 })
            {
                var loaded = new AudioClip?[clipIDs.Length];
                for (int i = 0; i < clipIDs.Length; i++) loaded[i] = SoundBank.Load(clipIDs[i]);
                clips = loaded;
            }
            clips ??= Array.Empty<AudioClip?>();
            return clips;
        }

        /// <summary>Sets both ends of the volume range.</summary>
        public Item VolumeRange(float min, float max)
        {
            minVolume = min;
            maxVolume = max;
            diffVolume = max - min;
            return this;
        }

        /// <summary>Sets both ends of the pitch range.</summary>
        public Item PitchRange(float min, float max)
        {
            minPitch = min;
            maxPitch = max;
            diffPitch = max - min;
            return this;
        }
    }

    /// <summary>The controller's template: the two categories at full volume, the player template and the catalogue.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject(nameof(AudioController));
        var audio = go.AddComponent<AudioController>();
        audio.categorys.Add(new Category { ID = MUSIC_CATEGORY, volume = 1f });
        audio.categorys.Add(new Category { ID = EFFECT_CATEGORY, volume = 1f });
        var baseObject = AudioObject.Build(go.transform);
        baseObject.gameObject.SetActive(false);
        audio.baseAudioObject = baseObject;
        audio.items = AudioCatalog.Build();
        audio.itemCount = audio.items.Length;
        return go;
    }
}
