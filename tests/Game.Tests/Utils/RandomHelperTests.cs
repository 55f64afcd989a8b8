/*
 * Checks weighted choice and shuffling, whose results are random, by drawing many times and
 * testing what must hold over the draws. Weighted choice comes in two forms, one returning the key
 * and one the index, and they report an empty choice differently. Both ways of shuffling change
 * the list in place.
 */
using Norrow.Wendry.Utils;

public sealed class RandomHelperTests : IDisposable
{
    private readonly ConfigWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Names each item after its position, so item1 in the key form matches index 1 in the index
    /// form.
    /// </summary>
    private static List<KeyValuePair<string, int>> Items(params int[] weights) =>
        weights.Select((w, i) => new KeyValuePair<string, int>("item" + i, w)).ToList();

    [Fact]
    public void An_item_of_weight_zero_is_never_chosen()
    {
        for (var i = 0; i < 200; i++)
        {
            // The zeros stand first and last, where a comparison off by one at either end of the
            // range would let them through.
            Assert.Equal("item1", RandomHelper.GetElementByWeight(Items(0, 5, 0)));
            Assert.Equal(1, RandomHelper.GetIndexByWeight([0, 5, 0]));
        }
    }

    [Fact]
    public void Items_are_chosen_in_proportion_to_their_weights()
    {
        var firsts = Enumerable.Range(0, 4000).Count(_ => RandomHelper.GetIndexByWeight([1, 3]) == 0);
        // The expected share is 1 / (1 + 3) = 0.25. Over 4000 draws the allowed 0.03 is more than
        // four standard deviations, so a chance failure is very rare.
        Assert.InRange(firsts / 4000.0, 0.22, 0.28);
    }

    /// <summary>
    /// Weights that are all zero are treated like an empty list, since neither leaves anything to
    /// draw from.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0 })]
    public void Nothing_to_choose_is_an_error_for_keys_and_minus_one_for_indices(int[] weights)
    {
        Assert.Equal("Element not found", Assert.Throws<InvalidOperationException>(() => RandomHelper.GetElementByWeight(Items(weights))).Message);
        Assert.Equal(-1, RandomHelper.GetIndexByWeight(weights));
    }

    [Fact]
    public void A_missing_list_is_an_argument_null_error()
    {
        Assert.Equal("itemsWithProbability",
            Assert.Throws<ArgumentNullException>(() => RandomHelper.GetElementByWeight<string>(null!)).ParamName);
    }

    [Fact]
    public void Weights_beyond_a_32_bit_total_are_refused()
    {
        // The sum is 2,147,483,648, one more than an int can hold; wrapped around, it would be
        // negative.
        Assert.Throws<ArgumentException>(() => RandomHelper.GetIndexByWeight([int.MaxValue, 1]));
    }

    /// <summary>
    /// Sizes 0 and 1 leave nothing to swap and must pass through unharmed.
    /// </summary>
    public static TheoryData<int> Sizes => new() { 0, 1, 2, 7 };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Both_shuffles_keep_every_element_once(int size)
    {
        var original = Enumerable.Range(0, size).ToList();
        var a = original.ToList();
        var b = original.ToList();
        RandomHelper.Shuffle(a);
        b.Shuffle();
        Assert.Equal(original, a.Order());
        Assert.Equal(original, b.Order());
    }

    [Fact]
    public void Both_shuffles_reach_every_order_of_three()
    {
        var seenA = new HashSet<string>();
        var seenB = new HashSet<string>();
        // Three elements have 3! = 6 orders. With fair shuffles, the chance that 300 rounds miss
        // one of them is negligible.
        for (var i = 0; i < 300; i++)
        {
            var a = new List<int> { 1, 2, 3 };
            var b = new List<int> { 1, 2, 3 };
            RandomHelper.Shuffle(a);
            b.Shuffle();
            seenA.Add(string.Concat(a));
            seenB.Add(string.Concat(b));
        }
        Assert.Equal(6, seenA.Count);
        Assert.Equal(6, seenB.Count);
    }
}
