namespace Game.Tests.Typing;

public sealed class TypingTrackerTests
{
    /// <summary>
    /// Starts at 10 and not at 0, so elapsed time has to be measured from the start.
    /// </summary>
    private static TypingTracker Running()
    {
        var t = new TypingTracker(KeyboardLayout.Characters);
        t.Start(10);
        return t;
    }

    [Fact]
    public void A_wrong_letter_is_charged_once_to_the_asked_letter_and_once_a_press_to_the_typed_key()
    {
        var t = Running();
        t.Letter('c', 'c');
        t.Letter('x', 'a');
        t.Letter('a', 'a');
        t.Letter('t', 't');
        // Nothing aimed and no name begins with it: wrong, with nothing expected.
        t.Letter('q', null);
        // Not keyboard letters: not counted anywhere.
        t.Letter('7', 'a');
        t.Letter('A', 'a');
        t.Letter('x', '!');

        // a was asked once and not typed at once: one ask, missed, and not also right.
        Assert.Equal((0, 1, 0), Counts(t, 'a'));
        Assert.Equal((0, 0, 2), Counts(t, 'x'));
        Assert.Equal((0, 0, 1), Counts(t, 'q'));
        Assert.Equal((1, 0, 0), Counts(t, 'c'));
        Assert.DoesNotContain('7', t.Keys.Keys);
        Assert.DoesNotContain('!', t.Keys.Keys);
        var r = t.Result(12);
        Assert.Equal((6, 3, 2), (r.Letters, r.RightLetters, r.LongestRun));
    }

    [Fact]
    public void A_word_typed_into_the_wrong_aim_charges_the_keys_pressed_not_the_letter_waited_for()
    {
        // Aimed at "frog" and typed "train" into it: r waited through four wrong letters.
        var t = Running();
        t.Letter('f', 'f');
        foreach (var c in "tain") t.Letter(c, 'r');
        t.Letter('r', 'r');
        Assert.Equal((0, 1, 0), Counts(t, 'r'));
        Assert.All("tain", c => Assert.Equal((0, 0, 1), Counts(t, c)));

        // Let go after a miss: the next aim's first letter is asked and typed at once.
        t.Letter('q', 'o');
        t.AskDropped();
        t.Letter('o', 'o');
        Assert.Equal((1, 1, 0), Counts(t, 'o'));
    }

    [Fact]
    public void Time_runs_from_start_to_stop_and_nothing_is_counted_outside_it()
    {
        var t = new TypingTracker(KeyboardLayout.Characters);
        t.Letter('a', 'a');
        t.Kill();
        t.Start(4);
        t.Letter('a', 'a');
        t.Kill();
        Assert.Equal(3, t.Result(7).Seconds);
        t.Stop(34);
        t.Letter('b', 'b');
        t.Kill();
        var r = t.Result(100);
        // After Stop the time asked for no longer matters: 34 - 4 gives 30 seconds, and one right
        // letter in them is 2 a minute.
        Assert.Equal((1, 1, 30.0), (r.Letters, r.WordsKilled, r.Seconds));
        Assert.Equal(2.0, r.LettersPerMinute, 6);
    }

    /// <summary>
    /// Nothing typed counts as full accuracy, and zero seconds gives speed 0 instead of a division
    /// by zero. Speed uses right letters only: 8 * 60 / 30 = 16.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.0, 1.0, 0.0)]
    [InlineData(10, 8, 30.0, 0.8, 16.0)]
    [InlineData(5, 5, 0.0, 1.0, 0.0)]
    public void Accuracy_and_speed_of_a_result(int letters, int right, double seconds, double accuracy, double lpm)
    {
        var r = new TypingResult(letters, right, seconds, 0, 0);
        Assert.Equal(accuracy, r.Accuracy, 6);
        Assert.Equal(lpm, r.LettersPerMinute, 6);
    }

    private static (int, int, int) Counts(TypingTracker t, char c) => (t.Keys[c].Right, t.Keys[c].Missed, t.Keys[c].Wrong);
}
