/*
 * Compares vector and scalar helpers with values worked out by hand; no host or world is built, so
 * the tests depend on nothing but their arguments.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

public class MathTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.5f, 10f)]
    public void LerpClampsItsFactorAndLerpUnclampedDoesNot(float t, float expected)
    {
        Assert.Equal(expected, Vector3.Lerp(Vector3.zero, new Vector3(10, 0, 0), t).x, 5);
        Assert.Equal(expected, Mathf.Lerp(0, 10, t), 5);
        Assert.Equal(10 * t, Vector3.LerpUnclamped(Vector3.zero, new Vector3(10, 0, 0), t).x, 5);
    }

    [Fact]
    public void VectorAndScalarHelpers()
    {
        Assert.Equal(5f, new Vector3(3, 4, 0).magnitude);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), new Vector3(3, 4, 0).normalized);
        Assert.Equal(Vector3.zero, Vector3.zero.normalized);
        Assert.Equal(5f, Vector2.Distance(new Vector2(1, 1), new Vector2(4, 5)));
        // The value climbs to 2 and then comes back down: 2.5 is 0.5 past the top, giving 1.5.
        Assert.Equal(1.5f, Mathf.PingPong(2.5f, 2));
        Assert.Equal(3f, Mathf.MoveTowards(1, 3, 5));
        Assert.Equal(2f, Mathf.MoveTowards(1, 3, 1));
        Assert.Equal(0.25f, Mathf.InverseLerp(2, 6, 3));
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        // A half rounds to the even neighbour, so 2.5 gives 2 and not 3.
        Assert.Equal((2, 3, -1f), (Mathf.RoundToInt(2.5f), Mathf.CeilToInt(2.1f), Mathf.Sign(-0.1f)));
        // Negative input wraps up into the range: -10 + 360 = 350.
        Assert.Equal(350f, Mathf.Repeat(-10, 360));
    }
}
