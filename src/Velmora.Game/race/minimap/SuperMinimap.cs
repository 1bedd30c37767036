using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>World positions as marker positions on the minimap, through its top-down camera.</summary>
public static class MinimapProjection
{
    public static Vector3 WorldToRectPoint(RectTransform rect, Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        return ViewportToRectPoint(rect, v.X, v.Y);
    }

    /// <summary>The anchored position of a marker in a rectangle anchored at its lower-left corner.</summary>
    public static Vector3 ViewportToRectPoint(RectTransform rect, float x, float y)
    {
        var size = rect.rect.size;
        var scale = rect.transform.localScale;
        return new Vector3(x * size.X * scale.X, y * size.Y * scale.Y, 0f);
    }
}

/// <summary>
/// The race HUD's minimap: a camera looking straight down on the track, the track's picture, and
/// markers for the player, every AI racer and the finish line.
/// </summary>
public sealed class SuperMinimap : Behaviour
{
    public Camera? mapCamera;
    public Transform? cameraTr;
    public Image? miniMapGraphics;
    public RectTransform? minimapRoot;
    public RectTransform? miniMapHolder;
    public RectTransform? player;
    public RectTransform? botContainer;
    public RectTransform? botPrefab;
    public RectTransform? finishLine;

    /// <summary>Each AI bike's rendered body and its marker.</summary>
    [NonSerialized] public readonly Dictionary<Transform, RectTransform> markers = new();
    [NonSerialized] public Transform? playerTarget;

    // Walked every frame without allocating.
    [NonSerialized] readonly List<KeyValuePair<Transform, RectTransform>> _markerList = new();

    /// <summary>
    /// What the minimap frames: the world bounds of the road mesh's renderer, or of the first road
    /// surface renderer when the road mesh draws nothing.
    /// </summary>
    public static Bounds TrackBounds(RoadData? road)
    {
        var filter = road?.meshFilter;
        var renderer = filter != null ? filter.GetComponent<Renderer>() : null;
        if (renderer == null)
        {
            foreach (var r in FindObjectsOfType<MeshRenderer>())
                if (r.gameObject.layer == TrackLayers.Road) { renderer = r; break; }
        }
        return renderer == null ? default : renderer.bounds;
    }

    /// <summary>Sets the camera over the track's bounds and makes a marker per AI racer.</summary>
    public void SetupCamera(Bounds bounds)
    {
        if (miniMapGraphics != null) miniMapGraphics.sprite = GameData.instance.GetMiniMapSprite(GamePlaying.instance.raceData.mapID);
        var size = bounds.size;
        if (mapCamera != null) mapCamera.orthographicSize = MathF.Max(size.X, size.Z) * 0.5f * 1.2f;
        if (size.X > size.Z && miniMapHolder != null) miniMapHolder.transform.localRotation = Quat.Euler(0f, 0f, -90f);
        if (cameraTr != null)
        {
            // Out of the canvas: under a panel the canvas lays out, the camera would move with the panel.
            cameraTr.SetParent(null, false);
            cameraTr.SetPositionAndRotation(bounds.center + Vector3.UnitY * 50f, Quat.Euler(90f, 0f, 0f));
        }

        var race = InGameManager.instance;
        var userModel = race?.userLink?.motorbike?.model;
        playerTarget = userModel?.render;
        if (race is not null && botPrefab != null && botContainer != null)
        {
            foreach (var link in race.AILinks)
            {
                var model = link?.motorbike?.model;
                var body = model?.render;
                if (model == null || body == null) continue;
                var marker = ObjectHelper.Clone(botPrefab, keepEngineName: true);
                marker.transform.SetParent(botContainer.transform, false);
                marker.gameObject.SetActive(true);
                markers[body] = marker;
                _markerList.Add(new(body, marker));
                model.onEliminated += () =>
                {
                    if (markers.TryGetValue(body, out var m) && m != null) m.gameObject.SetActive(false);
                };
            }
        }
        // Set up while the HUD is still hidden: the finish line is placed a few frames after it shows.
        _finishLineIn = 3;
    }

    [NonSerialized] int _finishLineIn = -1;

    void PlaceFinishLine()
    {
        var line = GameObject.FindWithTag(TrackLayers.FINISH_LINE_TAG);
        if (line == null || finishLine == null || minimapRoot == null || mapCamera == null) return;
        finishLine.anchoredPosition = Flat(MinimapProjection.WorldToRectPoint(minimapRoot, mapCamera, line.transform.position));
        finishLine.transform.localRotation = Quat.Euler(0f, 0f, -line.transform.eulerAngles.Y);
    }

    public override void OnDestroy()
    {
        // The camera left the panel's hierarchy; it goes with the panel.
        if (cameraTr != null && !cameraTr.IsChildOf(transform)) Destroy(cameraTr.gameObject);
    }

    public override void LateUpdate()
    {
        if (_finishLineIn >= 0 && _finishLineIn-- == 0) PlaceFinishLine();
        if (mapCamera == null || mapCamera.targetTexture is null || playerTarget == null || minimapRoot == null) return;
        if (player != null)
        {
            player.anchoredPosition = Flat(MinimapProjection.WorldToRectPoint(minimapRoot, mapCamera, playerTarget.position));
            player.transform.localRotation = Quat.Euler(0f, 0f, -playerTarget.eulerAngles.Y);
        }
        for (int i = 0; i < _markerList.Count; i++)
        {
            var (body, marker) = (_markerList[i].Key, _markerList[i].Value);
            if (body == null || marker == null || !marker.gameObject.activeSelf) continue;
            marker.anchoredPosition = Flat(MinimapProjection.WorldToRectPoint(minimapRoot, mapCamera, body.position));
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public const string TEMPLATE_PATH = "Prefab/UI/SuperMinimap";
    public const int TEXTURE_SIZE = 512;

    public static void Register()
    {
        Templates.Register(TEMPLATE_PATH, BuildTemplate);
        Templates.Register(InGameManager.FINISH_LINE_MINIMAP_PATH, BuildFinishLineMarker);
    }

    /// <summary>A square minimap panel with its top-down camera, the track picture and the markers.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject(nameof(SuperMinimap));
        var rootRect = go.AddComponent<RectTransform>();
        rootRect.sizeDelta = new Vector2(300f, 300f);
        var map = go.AddComponent<SuperMinimap>();

        var camGo = new GameObject("Minimap Camera");
        camGo.transform.SetParent(go.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.targetTexture = new RenderTexture(TEXTURE_SIZE, TEXTURE_SIZE);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 200f;
        // Bikes and riders are under a pixel at the map's scale; the markers stand for them.
        cam.cullingMask &= ~((1 << TrackLayers.Bike) | (1 << TrackLayers.ImmuneBike));
        map.mapCamera = cam;
        map.cameraTr = camGo.transform;

        map.miniMapHolder = Rect(go.transform, "Holder", Vector2.Zero, new Vector2(300f, 300f));
        map.miniMapGraphics = map.miniMapHolder.gameObject.AddComponent<Image>();
        map.miniMapGraphics.color = new Color(1f, 1f, 1f, 0.85f);
        map.minimapRoot = Rect(map.miniMapHolder.transform, "Markers", Vector2.Zero, new Vector2(300f, 300f));
        map.botContainer = Rect(map.minimapRoot.transform, "Bots", Vector2.Zero, new Vector2(300f, 300f));
        map.finishLine = Marker(map.minimapRoot.transform, "Finish Line", new Vector2(24f, 6f), Color.white);
        map.botPrefab = Marker(map.botContainer.transform, "Bot", new Vector2(12f, 12f), new Color(0.95f, 0.3f, 0.2f));
        map.botPrefab.gameObject.SetActive(false);
        map.player = Marker(map.minimapRoot.transform, "Player", new Vector2(16f, 16f), new Color(0.2f, 0.85f, 1f));
        return go;
    }

    static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
        r.sizeDelta = size;
        r.anchoredPosition = position;
        return r;
    }

    // Markers sit in a rectangle anchored at its lower-left corner.
    static RectTransform Marker(Transform parent, string name, Vector2 size, Color color)
    {
        var r = Rect(parent, name, Vector2.Zero, size);
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.gameObject.AddComponent<Image>().color = color;
        return r;
    }

    // A flat white bar over the start line, high enough for the minimap camera alone to see it.
    static GameObject BuildFinishLineMarker()
    {
        var go = new GameObject("FinishLineMinimap") { layer = TrackLayers.Minimap };
        // Thin in z: turned flat over the line, it shows from above whatever its faces.
        go.AddComponent<MeshFilter>().sharedMesh = Meshes.Box(new Vector3(14f, 3f, 0.05f));
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Unlit) { color = Color.white };
        return go;
    }
}
