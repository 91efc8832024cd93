/*
 * Pins down the random source: equal seeds replay equal sequences, float ranges stay finite and
 * inside their ends, and integer ranges leave out the upper end. The tests use fixed seeds, so a
 * failure repeats on the next run.
 */
namespace Homestead.Engine.Tests.Core;

public class RandomTests
{
    /// <summary>
    /// Draws six values of mixed kinds, widened to double so that one list holds them. The order is
    /// part of the check, because two generators match only if they are asked the same things in
    /// the same order.
    /// </summary>
    private static List<double> Draws(GameRandom r) =>
        [r.Next(1000), r.Range(-5, 5), r.Range(0.5f, 1f), r.Value, r.Next(7), r.Pick<int>([1, 2, 3, 4])];

    [Fact]
    public void SameSeed_SameChoices_AndReseedReplays()
    {
        var a = new GameRandom(1234);
        using var runtime = new Runtime(seed: 1234);
        var first = Draws(a);
        Assert.Equal(first, Draws(runtime.Random));
        // The generator has moved on, so the same requests now give other values.
        Assert.NotEqual(first, Draws(a));

        a.Reseed(1234);
        Assert.Equal(first, Draws(a));
        Assert.Equal(1234, a.Seed);
        Assert.NotEqual(first, Draws(new GameRandom(1235)));
    }

    public static TheoryData<float, float, float, float> FloatRanges => new()
    {
        { 0.9f, 1.05f, 0.9f, 1.05f },
        { 3f, 1f, 1f, 3f },                        // reversed ends
        { 2f, 2f, 2f, 2f },
        { float.NaN, 2f, 2f, 2f },                 // a bad end gives the other
        { 1f, float.PositiveInfinity, 1f, 1f },
        { float.NaN, float.NegativeInfinity, 0f, 0f },
        { -float.MaxValue, float.MaxValue, -float.MaxValue, float.MaxValue },
    };

    [Theory]
    [MemberData(nameof(FloatRanges))]
    public void FloatRange_StaysInsideAndIsFinite(float min, float max, float low, float high)
    {
        var r = new GameRandom(5);
        for (int i = 0; i < 200; i++)
        {
            float v = r.Range(min, max);
            Assert.True(float.IsFinite(v) && v >= low && v <= high, $"{v} outside [{low}, {high}]");
        }
    }

    [Fact]
    public void Integers_CoverTheRange_AndEmptyRangesGiveTheLowEnd()
    {
        var r = new GameRandom(9);
        var seen = new HashSet<int>();
        // The upper end is exclusive, so -1 to 2 yields -1, 0 and 1.
        for (int i = 0; i < 300; i++) seen.Add(r.Range(-1, 2));
        Assert.Equal([-1, 0, 1], seen.Order());

        Assert.Equal(0, r.Next(0));
        Assert.Equal(0, r.Next(-3));
        Assert.Equal(4, r.Range(4, 4));
        // Reversed integer ends give the first argument, 7; they are not swapped as the float
        // version does.
        Assert.Equal(7, r.Range(7, 3));
        Assert.Null(r.Pick<string>([]));
        Assert.Null(r.Pick<string>(null));
    }
}
