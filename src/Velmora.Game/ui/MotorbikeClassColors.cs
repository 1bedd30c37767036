using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The colour of each bike class letter; the race lists and the shop paint class badges with it.</summary>
public static class MotorbikeClassColors
{
    public static readonly Color MOTORBIKE_C_CLASS_COLOR = UIColors.FromBytes(178, 223, 255);
    public static readonly Color MOTORBIKE_B_CLASS_COLOR = UIColors.FromBytes(255, 160, 0);
    public static readonly Color MOTORBIKE_A_CLASS_COLOR = UIColors.FromBytes(178, 255, 0);
    public static readonly Color MOTORBIKE_S_CLASS_COLOR = UIColors.FromBytes(0, 255, 255);
    public static readonly Color MOTORBIKE_SS_CLASS_COLOR = UIColors.FromBytes(255, 216, 0);

    /// <summary>"B", "A", "S" and "SS" have their own colour; "C" and anything else the C colour.</summary>
    public static Color GetMotorbikeClassColor(string? class_) => class_ switch
    {
        "B" => MOTORBIKE_B_CLASS_COLOR,
        "A" => MOTORBIKE_A_CLASS_COLOR,
        "S" => MOTORBIKE_S_CLASS_COLOR,
        "SS" => MOTORBIKE_SS_CLASS_COLOR,
        _ => MOTORBIKE_C_CLASS_COLOR,
    };
}
