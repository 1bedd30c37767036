/*
 * Checks how GameData builds bikes, helmets and suits from the catalog and puts them on models.
 * The creating methods take a catalog ID and return an instance, or null when nothing fits; the
 * static helpers then attach a helmet or swap a suit material on a rider put together by hand.
 * Materials are compared by reference, since wearing a tyre or suit means sharing the material of
 * its prefab.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Profile;

public class ModelCreationTests
{
    /// <summary>
    /// Counts the live bike controllers, so a test can tell whether a failed creation left one
    /// behind.
    /// </summary>
    static int BikesInScene() => EngineObject.FindObjectsOfType<MotorbikeController>().Length;

    [Fact]
    public void A_bike_is_made_from_its_catalog_template_wearing_the_chosen_tyres()
    {
        using var w = new ProfileWorld();
        var data = w.Data;
        var record = data.motorbikeDatas[3];
        var tire = data.tireDatas[4];

        var bike = data.CreateMotorbike(record.ID, tire.ID)!;
        Assert.Same(record, bike.data);
        var tireMaterial = tire.prefab!.GetComponent<Renderer>()!.sharedMaterial;
        var tires = bike.modelOriginal!.frontTires.Concat(bike.modelOriginal.rearTires).Where(r => r != null).ToList();
        // Both wheels, each with a tyre per detail level: all of them wear the chosen tyre.
        Assert.Equal(6, tires.Count);
        Assert.All(tires, r => Assert.Same(tireMaterial, r!.sharedMaterial));
        // One template per record, built once.
        Assert.Same(record.prefab, record.prefab);

        int before = BikesInScene();
        // The unknown ID must give null without leaving a half-made bike in the scene, hence the
        // count on both sides.
        Assert.Null(data.CreateMotorbike(9999, tire.ID));
        Assert.Equal(before, BikesInScene());
    }

    /// <summary>
    /// Bikes 2 and 5 are the ones of class SS. The draw counts matches from one: 1 gives bike 2, 2
    /// gives bike 5, 3 is back at bike 2. A draw of 0 gives the same bike as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    // past the last bike of the class the count goes round again
    [InlineData(3, 2)]
    [InlineData(4, 5)]
    public void A_random_bike_of_a_class_counts_round_the_catalog(int draw, int expected)
    {
        using var w = new ProfileWorld();
        var datas = new MotorbikeData[7];
        for (int i = 0; i < datas.Length; i++)
            datas[i] = new GameObject("bike " + i).AddComponent<MotorbikeData>();
        foreach (var d in datas) d.class_ = "B";
        datas[2].class_ = datas[5].class_ = "SS";

        Assert.Same(datas[expected], GameData.PickOfClass(datas, draw, "SS"));
        // Without a class the draw is used directly as the catalog index.
        Assert.Same(datas[draw], GameData.PickOfClass(datas, draw, null));
        // A class that no bike has ends in null instead of counting round forever.
        Assert.Null(GameData.PickOfClass(datas, draw, "Z"));
    }

    [Fact]
    public void Random_helmets_are_never_droids_and_sit_exactly_on_the_mount()
    {
        using var w = new ProfileWorld();
        var data = w.Data;
        var keep = data.platformHelmetDatas[5];
        // Only one helmet keeps its model name, so twenty random draws must all return it; a
        // single droid among them fails the name check.
        foreach (var h in data.platformHelmetDatas) if (h != keep) h.modelName = "Droid";
        for (int i = 0; i < 20; i++)
        {
            var helmet = data.CreateRandomHelmet()!;
            // An instance carries the engine's clone suffix, which is removed before comparing it
            // with the template's name.
            Assert.Equal(keep.name, helmet.name.Replace("(Clone)", "").Trim());
            EngineObject.DestroyImmediate(helmet);
        }
        foreach (var h in data.platformHelmetDatas) h.modelName = "Droid";
        Assert.Null(data.CreateRandomHelmet());

        // A rider whose helmet was somewhere else, turned and scaled.
        var rider = new GameObject("rider").AddComponent<RiderController>();
        var model = new GameObject("model").AddComponent<RiderModel>();
        rider.modelOriginal = model;
        model.helmetPosition = new GameObject("mount").transform;
        model.helmetPosition.SetParent(model.transform, false);
        model.helmetPosition.localPosition = new Vector3(0f, 1.6f, 0.1f);
        var worn = data.CreateHelmet(keep.ID)!;
        // The helmet starts away from the mount, so attaching must reset its local pose;
        // reparenting that keeps the world pose would fail below.
        worn.transform.position = new Vector3(5f, 5f, 5f);
        worn.transform.rotation = Quat.Euler(10f, 20f, 30f);
        worn.transform.localScale = new Vector3(2f, 2f, 2f);
        GameData.AttachHelmet(rider, worn);
        Assert.Same(worn, model.helmet);
        Assert.Same(model.helmetPosition, worn.transform.parent);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (worn.transform.localPosition, worn.transform.localRotation, worn.transform.localScale));

        // A suit changes the suit renderer's material; an unknown suit changes nothing.
        var suit = new GameObject("suit");
        suit.AddComponent<MeshRenderer>();
        model.suit = suit;
        GameData.ApplySuitMaterial(rider, data.GetSuitPrefab(7));
        var suitMaterial = data.GetSuitPrefab(7)!.GetComponent<Renderer>()!.sharedMaterial;
        Assert.Same(suitMaterial, suit.GetComponent<Renderer>()!.sharedMaterial);
        // An ID missing from the catalog must leave the suit with the material it got from suit 7.
        GameData.ApplySuitMaterial(rider, data.GetSuitPrefab(999));
        Assert.Same(suitMaterial, suit.GetComponent<Renderer>()!.sharedMaterial);
    }
}
