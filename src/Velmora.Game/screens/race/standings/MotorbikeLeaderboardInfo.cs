using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One racer in the standings: name, sponsor logo, current place and bike.</summary>
public sealed class MotorbikeLeaderboardInfo
{
    public string racerName = "";
    public Sprite? sponsorLogo;

    /// <summary>The racer's place from 1, written by its standings row.</summary>
    public int currentPosition;
    public MotorbikeController? motorbike;

    /// <summary>Stores the racer and gives the bike model the name the knockout panel shows.</summary>
    public void Setup(string name, Sprite? logo, MotorbikeController? bike)
    {
        racerName = name ?? "";
        sponsorLogo = logo;
        motorbike = bike;
        if (bike != null && bike.model is { } model && model) model.racerName = racerName;
    }

    float Progress => motorbike != null ? motorbike.positionValue : float.NegativeInfinity;

    /// <summary>Further along the course first.</summary>
    public static int CompareByProgress(MotorbikeLeaderboardInfo? a, MotorbikeLeaderboardInfo? b)
    {
        float pa = a?.Progress ?? float.NegativeInfinity, pb = b?.Progress ?? float.NegativeInfinity;
        return pb.CompareTo(pa);
    }
}
