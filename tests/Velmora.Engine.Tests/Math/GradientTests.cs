/*
 * Checks Gradient.Evaluate in blended and fixed mode, along with its defaults when keys are
 * missing. Colour and alpha have separate key lists with their own times, so each expected row
 * combines two independent lookups.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Math;

public class GradientTests
{
    /// <summary>
    /// Colour keys are given out of order, so the expected rows hold only if the gradient sorts
    /// them by time.
    /// </summary>
    static Gradient RedGreenBlue(GradientMode mode) => new(
        new[] { new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.green, 0.5f) },
        new[] { new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 0.8f) },
        mode);

    /// <summary>
    /// Blend at 0.25 is halfway from red to green, with alpha 1 - 0.05 / 0.6 = 0.91667. Fixed at
    /// 0.25 takes the next keys instead: green at 0.5 and alpha 0 at 0.8.
    /// </summary>
    [Theory]
    [InlineData(GradientMode.Blend, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Blend, 0.25f, 0.5f, 0.5f, 0f, 0.91667f)]
    [InlineData(GradientMode.Blend, 0.5f, 0f, 1f, 0f, 0.5f)]
    [InlineData(GradientMode.Blend, 0.75f, 0f, 0.5f, 0.5f, 0.08333f)]
    [InlineData(GradientMode.Blend, 2f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Blend, -1f, 1f, 0f, 0f, 1f)]
    [InlineData(GradientMode.Fixed, 0.25f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.5f, 0f, 1f, 0f, 0f)]
    [InlineData(GradientMode.Fixed, 0.51f, 0f, 0f, 1f, 0f)]
    [InlineData(GradientMode.Fixed, 0.1f, 0f, 1f, 0f, 1f)]
    public void Evaluate(GradientMode mode, float t, float r, float g, float b, float a)
    {
        var c = RedGreenBlue(mode).Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void Defaults_and_missing_keys()
    {
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
        var g = new Gradient();
        g.SetKeys(null!, null!);
        Assert.Equal(Color.white, g.Evaluate(0.5f));
        // With one key in a list, its value holds on both sides of its time.
        var one = new Gradient(new[] { new GradientColorKey(Color.red, 0.4f) }, new[] { new GradientAlphaKey(0.5f, 0.9f) });
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), one.Evaluate(0f));
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), one.Evaluate(1f));
        Assert.Equal(Color.Lerp(Color.black, Color.white, 0.5f), Gradient.Between(Color.black, Color.white).Evaluate(0.5f));
    }
}
