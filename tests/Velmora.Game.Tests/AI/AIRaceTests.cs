using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.AI;

public class AIRaceTests
{
    [Fact]
    public void Scratch()
    {
        using var w = new RaceWorld(6, userAI: true).Load().Start();
        var road = w.Road;
        Console.WriteLine($"width {road.width} half {road.halfWidth} count {road.count}");
        for (int s = 0; s < 240; s++)
        {
            w.Host.RunFrames(60);
            var line = string.Join(" ", w.Bikes.Select(b => $"{b.speed.now:0}/{b.resultBoard.lap}/{b.roadLineIndex}{(RaceWorld.OnRoad(b.model!.root!.position) ? "" : "!")}"));
            Console.WriteLine($"{s}s {line}");
        }
        foreach (var e in w.Errors.Take(10)) Console.WriteLine(e);
    }
}
