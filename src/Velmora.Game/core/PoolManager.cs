using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Pools of deactivated copies keyed by their template's instance id. Copies are handed out in
/// strict rotation; a copy that falls 25 behind the main camera is switched off.
/// </summary>
public sealed class PoolManager : Behaviour
{
    const float BehindCamera = 25f;

    static readonly RunLocal<PoolManager?> s_instance = new();

    public static PoolManager? Instance
    {
        get
        {
            var i = s_instance.Value;
            return i == null ? null : i;
        }
    }

    [NonSerialized] public readonly Dictionary<int, Queue<GameObject>> pools = new();

    /// <summary>The main camera's transform: the first active object tagged "MainCamera", found at start.</summary>
    public Transform? mainCamera;

    public override void Awake() => s_instance.Value = this;

    public override void Start()
    {
        if (mainCamera != null) return;
        var cam = GameObject.FindWithTag("MainCamera");
        if (cam != null) mainCamera = cam.transform;
    }

    /// <summary>Fills a pool with <paramref name="copies"/> deactivated copies; nothing when the template already has one.</summary>
    public void CreatePool(GameObject template, int copies)
    {
        int key = template.GetInstanceID();
        if (pools.ContainsKey(key)) return;
        var queue = new Queue<GameObject>(Math.Max(copies, 1));
        for (int i = 0; i < copies; i++)
        {
            var copy = ObjectHelper.Clone(template);
            copy.SetActive(false);
            queue.Enqueue(copy);
        }
        pools[key] = queue;
    }

    /// <summary>The oldest copy, activated and moved to the back of the queue; null when there is no such pool.</summary>
    public GameObject? Reuse(int templateId)
    {
        if (!pools.TryGetValue(templateId, out var queue) || queue.Count == 0)
        {
            Debug.LogError($"[PoolManager] no pool for template {templateId}");
            return null;
        }
        var copy = queue.Dequeue();
        queue.Enqueue(copy);
        if (copy == null) return null;
        copy.SetActive(true);
        return copy;
    }

    public GameObject? Reuse(int templateId, Vector3 position, Quaternion rotation)
    {
        var copy = Reuse(templateId);
        if (copy != null) copy.transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    public override void Update()
    {
        if (mainCamera == null) return;
        float cameraZ = mainCamera.position.Z;
        foreach (var queue in pools.Values)
            foreach (var copy in queue)
                if (copy != null && copy.activeSelf && cameraZ > copy.transform.position.Z + BehindCamera)
                    copy.SetActive(false);
    }
}

/// <summary>An endless runner of tiles: it moves along and lays the next tile 50 ahead, never the same template twice in a row.</summary>
public sealed class Move : Behaviour
{
    const float TileLength = 50f;
    const float LookAhead = 100f;

    public float speed;
    public Vector3 direction = Vec.forward;
    public List<GameObject> Tiles = new();
    public float nextTileZ;
    public int initialTileCount = 2;
    public int lastTileId;
    public int nextTileId;

    PoolManager? Pools
    {
        get
        {
            var pm = PoolManager.Instance;
            if (pm == null) pm = new GameObject("PoolManager").AddComponent<PoolManager>();
            return pm;
        }
    }

    public override void Start()
    {
        var pools = Pools!;
        foreach (var tile in Tiles)
            if (tile != null) pools.CreatePool(tile, 2);
        for (int i = 0; i < initialTileCount; i++) PlaceTile();
    }

    public override void Update()
    {
        if (nextTileZ < transform.position.Z + LookAhead) PlaceTile();
        transform.position += direction * speed * Time.deltaTime;
    }

    void PlaceTile()
    {
        int count = Tiles.Count;
        if (count == 0) return;
        var pick = Tiles[Velmora.Engine.Random.Range(0, count)];
        // With one template there is nothing else to take; with more, draw again until it differs.
        if (HasAnotherTemplate())
            while (pick == null || pick.GetInstanceID() == lastTileId)
                pick = Tiles[Velmora.Engine.Random.Range(0, count)];
        if (pick == null) return;
        nextTileId = pick.GetInstanceID();
        Pools!.Reuse(nextTileId, new Vector3(0f, 0f, nextTileZ), Quaternion.Identity);
        lastTileId = nextTileId;
        nextTileZ += TileLength;
    }

    bool HasAnotherTemplate()
    {
        foreach (var t in Tiles)
            if (t != null && t.GetInstanceID() != lastTileId) return true;
        return false;
    }
}
