using Velmora.Engine;
using Random = Velmora.Engine.Random;

namespace Velmora.Game;

// Turning catalog ids into scene models: bikes with their tyres, riders with suit and helmet, and
// the random line-up of the AI racers.
public sealed partial class GameData
{
    /// <summary>Tells each kind of catalog record how its template is made.</summary>
    void AssignPrefabBuilders()
    {
        foreach (var m in motorbikeDatas) m.prefabBuild = static d => MotorbikeTemplates.Build((MotorbikeData)d).gameObject;
        foreach (var r in riderDatas) r.prefabBuild = static d => RiderTemplates.Build((RiderData)d).gameObject;
        foreach (var s in suitDatas) s.prefabBuild = static d => ItemTemplates.Suit((SuitData)d);
        foreach (var h in helmetDatas) h.prefabBuild = static d => ItemTemplates.Helmet((HelmetData)d);
        foreach (var t in tireDatas) t.prefabBuild = static d => ItemTemplates.Tire((PerformanceData)d);
    }

    static T? Instantiate<T>(GameObjectData? record) where T : Component
    {
        var template = record?.prefab;
        if (template == null) return null;
        return ObjectHelper.Clone(template, keepEngineName: true).GetComponent<T>();
    }

    // ---- bikes ----

    /// <summary>The catalog bike with that id, wearing the tyre of <paramref name="tireId"/>; none when no bike has the id.</summary>
    public MotorbikeController? CreateMotorbike(int id, int tireId)
    {
        var bike = InstantiateMotorbike(id);
        if (bike != null) ApplyTireMaterial(bike, GetTirePrefab(tireId));
        return bike;
    }

    public MotorbikeController? InstantiateMotorbike(int id) => Instantiate<MotorbikeController>(GetMotorbikeData(id));

    /// <summary>
    /// A random bike for an AI racer: a draw over the whole catalog, or, with a class, that many
    /// bikes of the class counted round the catalog from its start.
    /// </summary>
    public MotorbikeController? InstantiateRandomMotorbike(string? class_ = null)
    {
        var datas = motorbikeDatas;
        if (datas.Length == 0) return null;
        int n = Random.Range(0, datas.Length);
        var record = PickOfClass(datas, n, class_);
        if (record is null) return null;
        var bike = Instantiate<MotorbikeController>(record);
        if (bike != null) ApplyTireMaterial(bike, RandomTirePrefab(record));
        return bike;
    }

    /// <summary>Bike <paramref name="n"/> of the catalog, or the bike of the class that a count of n lands on.</summary>
    internal static MotorbikeData? PickOfClass(MotorbikeData[] datas, int n, string? class_)
    {
        if (string.IsNullOrEmpty(class_)) return datas[n];
        // No bike of the class: the count would never end, so the draw is refused.
        if (Array.FindIndex(datas, d => d != null && d.class_ == class_) < 0)
        {
            Debug.LogWarning($"[GameData] no catalog bike of class '{class_}'");
            return null;
        }
        for (int i = 0; ; i = (i + 1) % datas.Length)
        {
            var d = datas[i];
            if (d == null || d.class_ != class_) continue;
            if (--n <= 0) return d;
        }
    }

    public GameObject? GetTirePrefab(int tireId) => GetTireData(tireId)?.prefab;

    /// <summary>One of the first tyres of the catalog, as many as the bike can wear.</summary>
    public GameObject? RandomTirePrefab(MotorbikeData bike)
    {
        int usable = Math.Min(bike.usableTireIDs?.Length ?? 0, tireDatas.Length);
        if (usable <= 0) return null;
        return tireDatas[Random.Range(0, usable)]?.prefab;
    }

    /// <summary>Paints the tyre template's material on every tyre renderer of the bike's model.</summary>
    public static void ApplyTireMaterial(MotorbikeController bike, GameObject? tire)
    {
        var material = SharedMaterialOf(tire);
        var model = bike.modelOriginal;
        if (material is null || model == null) return;
        foreach (var r in model.frontTires) if (r != null) r.sharedMaterial = material;
        foreach (var r in model.rearTires) if (r != null) r.sharedMaterial = material;
    }

    static Material? SharedMaterialOf(GameObject? template)
    {
        if (template == null) return null;
        var renderer = template.GetComponent<Renderer>();
        return renderer == null ? null : renderer.sharedMaterial;
    }

    // ---- riders ----

    public RiderController? CreateRider(int id) => Instantiate<RiderController>(GetRiderData(id));

    /// <summary>The rider with that id in the suit and helmet of those ids.</summary>
    public RiderController? CreateRider(int id, int suitId, int helmetId)
    {
        var rider = CreateRider(id);
        if (rider == null) return null;
        ApplySuitMaterial(rider, GetSuitPrefab(suitId));
        AttachHelmet(rider, CreateHelmet(helmetId));
        return rider;
    }

    public RiderController? CreateRandomRiderModel()
    {
        if (riderDatas.Length == 0) return null;
        return Instantiate<RiderController>(riderDatas[Random.Range(0, riderDatas.Length)]);
    }

    /// <summary>A random rider in a random suit and helmet: an AI racer's.</summary>
    public RiderController? InstantiateRandomRider()
    {
        var rider = CreateRandomRiderModel();
        if (rider == null) return null;
        ApplySuitMaterial(rider, GetRandomSuitPrefab());
        AttachHelmet(rider, CreateRandomHelmet());
        return rider;
    }

    public GameObject? GetSuitPrefab(int id) => FindId(suitDatas, id)?.prefab;

    public GameObject? GetRandomSuitPrefab() =>
        suitDatas.Length == 0 ? null : suitDatas[Random.Range(0, suitDatas.Length)]?.prefab;

    public GameObject? CreateHelmet(int id)
    {
        foreach (var h in platformHelmetDatas)
            if (h != null && h.ID == id) return CloneOf(h);
        return null;
    }

    /// <summary>A random helmet of this platform's, never a Droid.</summary>
    public GameObject? CreateRandomHelmet()
    {
        var helmets = platformHelmetDatas;
        // With only Droids the draw would never end.
        if (!helmets.Exists(h => h != null && h.modelName != "Droid"))
        {
            Debug.LogWarning("[GameData] no helmet to draw for a racer");
            return null;
        }
        HelmetData? pick;
        do pick = helmets[Random.Range(0, helmets.Count)];
        while (pick == null || pick.modelName == "Droid");
        return CloneOf(pick);
    }

    static GameObject? CloneOf(GameObjectData record)
    {
        var template = record.prefab;
        return template == null ? null : ObjectHelper.Clone(template, keepEngineName: true);
    }

    public static void ApplySuitMaterial(RiderController rider, GameObject? suit)
    {
        var material = SharedMaterialOf(suit);
        var model = rider.modelOriginal;
        if (material is null || model == null || model.suit == null) return;
        var renderer = model.suit.GetComponent<Renderer>();
        if (renderer != null) renderer.sharedMaterial = material;
    }

    /// <summary>Puts the helmet on the rider's mount: no offset, no turn, unit scale.</summary>
    public static void AttachHelmet(RiderController rider, GameObject? helmet)
    {
        var model = rider.modelOriginal;
        if (helmet == null || model == null) return;
        model.helmet = helmet;
        if (model.helmetPosition == null) return;
        var t = helmet.transform;
        t.SetParent(model.helmetPosition, false);
        t.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        t.localScale = System.Numerics.Vector3.One;
    }
}
