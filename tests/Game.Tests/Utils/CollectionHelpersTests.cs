/*
 * Pins down the edge cases of the sequence and dictionary helpers: null and empty input, absent
 * keys, lazy reading and changes made in place. The dictionary tests run the same operations over
 * int, float and double values. Each test builds its own small collections, so no state is shared.
 */
using Norrow.Wendry.Utils;

public sealed class CollectionHelpersTests
{
    [Fact]
    public void Append_and_prepend_read_the_source_only_when_walked_and_afresh_each_time()
    {
        var source = new List<int> { 1 };
        // Called through the class name so that the helper is tested and not LINQ's method of the
        // same name.
        var appended = EnumerableExtensions.Append(source, 9);
        var prepended = EnumerableExtensions.Prepend(source, 0);
        // Added after both calls, yet expected in both results, which proves that neither took a
        // copy of the list.
        source.Add(2);
        Assert.Equal([1, 2, 9], appended);
        Assert.Equal([0, 1, 2], prepended);
        source.Add(3);
        Assert.Equal([1, 2, 3, 9], appended);
    }

    [Fact]
    public void Show_as_string_joins_element_texts()
    {
        Assert.Equal("[1,2,3]", new[] { 1, 2, 3 }.ShowAsString());
        Assert.Equal("[]", Array.Empty<int>().ShowAsString());
        // A null element becomes empty text but keeps its separators.
        Assert.Equal("<a; ; b>", new[] { "a", null, "b" }.ShowAsString("; ", "<", ">"));
        // Null for the separator or a bracket means nothing is written there, and a null source
        // gives null, unlike an empty one, which gives the bare brackets.
        Assert.Equal("ab", new[] { "a", "b" }.ShowAsString(null, null, null));
        Assert.Null(((int[]?)null).ShowAsString());
    }

    [Fact]
    public void A_random_element_comes_from_the_source_or_is_empty()
    {
        Assert.Null(((string[]?)null).GetRandomElement());
        // An empty source gives the type's default, so for int a 0 may mean either an element or
        // no element.
        Assert.Equal(0, Array.Empty<int>().GetRandomElement());
        Assert.Contains(new[] { 4, 5, 6 }.Where(x => x > 4).GetRandomElement(), new[] { 5, 6 });
    }

    [Fact]
    public void Pretty_text_lists_pairs()
    {
        Assert.Equal("[('x', '5')]", new Dictionary<string, int> { ["x"] = 5 }.ToPrettyString());
        Assert.Equal("[('a', '1'), ('b', '2')]", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.ToPrettyString());
        Assert.Equal("[]", new Dictionary<string, int>().ToPrettyString());
    }

    [Fact]
    public void Values_are_read_summed_and_walked()
    {
        var d = new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 };
        Assert.Equal(3, d.GetValue("b"));
        // An absent key reads as 0 and does not throw.
        Assert.Equal(0, d.GetValue("z"));
        Assert.Equal(5, d.ValuesSum());
        Assert.Equal(0.0, new Dictionary<string, double>().ValuesSum());
        var seen = new List<string>();
        d.ForEach((k, v) => seen.Add(k + v));
        Assert.Equal(["a2", "b3"], seen);
    }

    [Fact]
    public void Equal_values_compare_both_ways_and_within_epsilon()
    {
        Assert.True(((Dictionary<string, int>?)null).EqualValues(null));
        Assert.False(new Dictionary<string, int>().EqualValues(null));
        Assert.True(new Dictionary<string, int> { ["a"] = 1 }.EqualValues(new Dictionary<string, int> { ["a"] = 1 }));
        // A key held by one side only makes the two unequal even when its value is 0. It is tried
        // on either side, since a walk over just one dictionary would miss the other's extra key.
        Assert.False(new Dictionary<string, int> { ["a"] = 1 }.EqualValues(new Dictionary<string, int> { ["a"] = 1, ["b"] = 0 }));
        Assert.False(new Dictionary<string, int> { ["a"] = 1, ["b"] = 0 }.EqualValues(new Dictionary<string, int> { ["a"] = 1 }));
        // The difference of 0.005 lies within 0.01, while the 0.1 in the next case does not.
        Assert.True(new Dictionary<string, double> { ["a"] = 1.000 }.EqualValues(new Dictionary<string, double> { ["a"] = 1.005 }, 0.01));
        Assert.False(new Dictionary<string, float> { ["a"] = 1.0f }.EqualValues(new Dictionary<string, float> { ["a"] = 1.1f }, 0.01f));
    }

    [Fact]
    public void Adding_merges_in_place_even_into_itself()
    {
        var d = new Dictionary<string, int> { ["a"] = 1 };
        d.AddValues(new Dictionary<string, int> { ["a"] = 2, ["b"] = 5 });
        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 5 }, d);
        // Source and target are the same object here, and each value must double exactly once: 3
        // to 6 and 5 to 10.
        d.AddValues(d);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 6, ["b"] = 10 }, d);
    }

    [Fact]
    public void Subtracting_starts_absent_keys_at_the_default_and_can_drop_zeros()
    {
        var ints = new Dictionary<string, int> { ["a"] = 3 };
        // 3 - 3 leaves 0, so a is removed; b starts at the default 0 and ends at -1.
        ints.SubtractValues(new Dictionary<string, int> { ["a"] = 3, ["b"] = 1 }, 0, removeKeyIfZero: true);
        Assert.Equal(new Dictionary<string, int> { ["b"] = -1 }, ints);

        var doubles = new Dictionary<string, double> { ["a"] = 1.5 };
        // The absent c starts at 10 and ends at 8. Without the removal flag, a stays in the
        // dictionary with 0.
        doubles.SubtractValues(new Dictionary<string, double> { ["a"] = 1.5, ["c"] = 2 }, 10);
        Assert.Equal(new Dictionary<string, double> { ["a"] = 0, ["c"] = 8 }, doubles);
    }

    [Fact]
    public void Subtracting_an_absent_key_without_default_fails_and_changes_nothing()
    {
        var d = new Dictionary<string, float> { ["a"] = 3 };
        Assert.Throws<KeyNotFoundException>(() => d.SubtractValues(new Dictionary<string, float> { ["a"] = 1, ["b"] = 1 }));
        // The valid key a comes before the absent b, so subtracting while walking would have left
        // 2 here. The call must change everything or nothing.
        Assert.Equal(new Dictionary<string, float> { ["a"] = 3 }, d);
    }
}
