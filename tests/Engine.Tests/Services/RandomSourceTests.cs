/*
 * Checks RandomSource through fixed seeds, so each run draws the same numbers and a failure can be
 * repeated.
 */
namespace Engine.Tests.Services;

public class RandomSourceTests
{
    private static List<int> Draw(RandomSource random) => Enumerable.Range(0, 50).Select(_ => random.Range(0, 1000)).ToList();

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_reseeding_starts_it_again()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        // Drawing moves the generator on by 50 values, so the last comparison succeeds only if
        // Reseed really returns it to the start.
        var first = Draw(a);

        Assert.Equal(first, Draw(b));
        Assert.NotEqual(first, Draw(new RandomSource(4321)));
        a.Reseed(1234);
        Assert.Equal(first, Draw(a));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, -2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_ranges_include_the_minimum_and_exclude_the_maximum(int min, int max)
    {
        var random = new RandomSource(7);
        var values = Enumerable.Range(0, 2000).Select(_ => random.Range(min, max)).ToList();

        Assert.All(values, v => Assert.InRange(v, min, max - 1));
        // The subtraction is done in long because the full int range would overflow to -1 and
        // wrongly enter this check. For 0 to 3, 2000 draws must show all three values 0, 1 and 2.
        if ((long)max - min <= 3) Assert.Equal(max - min, values.Distinct().Count());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_the_minimum(int min, int max)
    {
        // Equal or reversed bounds do not throw.
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Fact]
    public void Float_values_stay_within_their_range_in_either_order()
    {
        var random = new RandomSource(99);
        for (var i = 0; i < 2000; i++)
        {
            // Both ends are allowed here, unlike the integer ranges.
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.Range(-2.5f, 4f), -2.5f, 4f);
            Assert.InRange(random.Range(4f, -2.5f), -2.5f, 4f);
        }
        Assert.Equal(3f, random.Range(3f, 3f));
    }
}
