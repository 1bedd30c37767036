using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Reference tunings kept beside the catalog: the first bike's and one for each class, to compare
/// a retuned bike against. The game itself does not read them.
/// </summary>
public sealed class Backup : EasyDataAsset<Backup>
{
    public const string ASSET_PATH = "Prefab/Manager/Backup";

    static readonly RunLocal<Backup?> s_instance = new();

    public static Backup instance
    {
        get
        {
            var i = s_instance.Value;
            if (i is null)
            {
                i = LoadOrDefault<Backup>(ASSET_PATH, "the reference tunings are empty");
                s_instance.Value = i;
            }
            return i;
        }
    }

    [Serializable]
    public sealed class Motorbike
    {
        public float topSpeed;
        public AnimationCurve torqueGraph = AnimationCurve.Linear(0f, 1f, 1f, 1f);
        public float torque;
        public float torqueResistance;
        public float curveResistance;
        public AnimationCurve brakeGraph = AnimationCurve.Linear(0f, 1f, 1f, 1f);
        public float brakeTorque;
        public float brakeTorqueResistance;
        public float[] changeGearSpeedRatios = new float[6];
    }

    /// <summary>The first bike of the catalog.</summary>
    public Motorbike urbano = new();
    public Motorbike cClass = new();
    public Motorbike bClass = new();
    public Motorbike aClass = new();
    public Motorbike sClass = new();
    public Motorbike ssClass = new();
}
