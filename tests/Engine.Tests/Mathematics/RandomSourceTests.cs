/*
 * Checks that the random source is repeatable from its seed, respects its bounds and spreads its
 * draws evenly. Repeatability is tested by comparing whole sequences, the spread by counting many
 * draws into buckets with a tolerance. Every draw advances the generator, so the order of calls is
 * part of the result. Apart from the unseeded test, seeds are fixed, so a statistical check gives
 * the same answer on each run.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public sealed class RandomSourceTests
{
    /// <summary>
    /// Enough for the 10% tolerances to hold comfortably: with six buckets each expects about 3,333
    /// hits, with a standard deviation near 53.
    /// </summary>
    private const int Draws = 20_000;

    [Fact]
    public void Draws_SameSeed_SameSequence()
    {
        Assert.Equal(Script(new RandomSource(1234)), Script(new RandomSource(1234)));
        Assert.NotEqual(Script(new RandomSource(1234)), Script(new RandomSource(1235)));
    }

    [Fact]
    public void Draws_Seed42_MatchRecordedSequence()
    {
        // Pinned so a change of generator, which would change every seeded replay, is a deliberate one.
        var random = new RandomSource(42);

        Assert.Equal(RecordedSeed42, Enumerable.Range(0, 8).Select(_ => random.Range(0, 1000)).ToArray());
    }

    /// <summary>
    /// The first eight results of Range(0, 1000) for seed 42.
    /// </summary>
    private static readonly int[] RecordedSeed42 = [413, 969, 3, 539, 650, 594, 684, 522];

    [Fact]
    public void Unseeded_Seed_ReplaysTheSameDraws()
    {
        var random = new RandomSource();

        // The seed is read before any draw, and reading it must not advance the generator, or the
        // two sequences would differ.
        Assert.Equal(Script(new RandomSource(random.Seed)), Script(random));
    }

    /// <summary>
    /// The maximum is exclusive, so (0, 1) can only give 0. An empty or reversed range gives the
    /// minimum instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 3, 5)]
    [InlineData(0, 1, 0)]
    [InlineData(-7, -6, -7)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue)]
    public void RangeInt_EmptyOrSingleRange_ReturnsMinimum(int min, int max, int expected)
    {
        var random = new RandomSource(1);

        for (var i = 0; i < 100; i++) Assert.Equal(expected, random.Range(min, max));
    }

    [Theory]
    [InlineData(-3, 3)]
    [InlineData(0, 4)]
    [InlineData(10, 17)]
    public void RangeInt_SmallRange_HitsEveryValueEvenlyAndNeverTheMaximum(int min, int max)
    {
        var random = new RandomSource(7);
        var counts = new int[max - min];

        for (var i = 0; i < Draws; i++)
        {
            var value = random.Range(min, max);
            // InRange includes both ends, hence max - 1.
            Assert.InRange(value, min, max - 1);
            counts[value - min]++;
        }

        var expected = Draws / (double)counts.Length;
        Assert.All(counts, c => Assert.InRange(c, expected * 0.9, expected * 1.1));
    }

    [Fact]
    public void RangeInt_WholeIntRange_StaysInsideAndUsesBothHalves()
    {
        var random = new RandomSource(3);
        var negative = 0;

        for (var i = 0; i < Draws; i++)
        {
            // The width of this range, 4,294,967,295, doesn't fit in an int, so a plain int
            // subtraction would wrap to -1 and the range would look empty.
            var value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            if (value < 0) negative++;
        }

        Assert.InRange(negative, Draws * 0.45, Draws * 0.55);
    }

    /// <summary>
    /// The bounds may come in either order, and both ends are allowed. In the last row high - low
    /// overflows to infinity, so results must stay finite by another route.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(5f, 2f)]
    [InlineData(-1f, -1f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void RangeFloat_AnyBounds_StaysInClosedRange(float a, float b)
    {
        var random = new RandomSource(11);
        var low = Math.Min(a, b);
        var high = Math.Max(a, b);

        for (var i = 0; i < Draws; i++) Assert.InRange(random.Range(a, b), low, high);
    }

    [Fact]
    public void Value_ManyDraws_SpreadOverUnitInterval()
    {
        var random = new RandomSource(5);
        var buckets = new int[10];

        for (var i = 0; i < Draws; i++)
        {
            var value = random.Value;
            Assert.InRange(value, 0f, 1f);
            // The value may be exactly 1, which would give index 10, so it is counted in the last
            // bucket.
            buckets[Math.Min((int)(value * 10), 9)]++;
        }

        Assert.All(buckets, c => Assert.InRange(c, Draws / 10 * 0.9, Draws / 10 * 1.1));
    }

    [Fact]
    public void InsideUnitSphere_ManyDraws_FillTheBallEvenly()
    {
        var random = new RandomSource(9);
        var inner = 0;
        var sum = Vector3.Zero;

        for (var i = 0; i < Draws; i++)
        {
            var point = random.InsideUnitSphere;
            Assert.True(point.LengthSquared() <= 1f, $"{point} is outside the unit ball");
            // Half the radius holds (1/2)³ of the volume. Picking a direction and a uniform length
            // would wrongly put half of the points here.
            if (point.Length() < 0.5f) inner++;
            sum += point;
        }

        // An even spread puts 1/8 of the points inside half the radius, and centres on the origin.
        Assert.InRange(inner, Draws / 8 * 0.9, Draws / 8 * 1.1);
        // Catches a lopsided spread that the count by radius can't see, such as points in only one
        // half of the ball.
        Assert.True((sum / Draws).Length() < 0.02f);
    }

    [Fact]
    public void OnUnitCircle_ManyDraws_HaveLengthOne()
    {
        var random = new RandomSource(13);

        for (var i = 0; i < 1000; i++) Assert.Equal(1f, random.OnUnitCircle.Length(), 5);
    }

    /// <summary>
    /// Draws one of each kind in a fixed order for 20 rounds, 100 numbers in all. The kinds share
    /// one generator, so if one used a different number of steps, everything after it would shift.
    /// </summary>
    private static List<float> Script(RandomSource random)
    {
        var draws = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            draws.Add(random.Range(-100, 100));
            draws.Add(random.Range(0.5f, 2f));
            draws.Add(random.Value);
            var point = random.InsideUnitSphere;
            // Folds the three coordinates into one number, so that a change in any of them
            // normally shows.
            draws.Add(point.X + point.Y + point.Z);
            draws.Add(random.OnUnitCircle.X);
        }
        return draws;
    }
}
