/*
 * Measures the bank's clips sample by sample for length, peak and ending, with the names in
 * GameSounds as the test cases, and checks that bank and names agree.
 */
using Engine;

namespace Game.Tests.Audio;

public sealed class GameSoundBankTests
{
    public static TheoryData<string> Effects => new(GameSounds.Effects);

    public static TheoryData<string> Loops => new(GameSounds.Loops);

    /// <summary>
    /// Fails on a missing name and on one that occurs twice.
    /// </summary>
    private static SoundClip Clip(string name) => Assert.Single(GameSoundBank.Clips, c => c.Name == name);

    /// <summary>
    /// Uses absolute values, so a swing to -0.5 counts as 0.5.
    /// </summary>
    private static float Peak(SoundClip clip)
    {
        var peak = 0f;
        for (var i = 0; i < clip.Length; i++) peak = Math.Max(peak, Math.Abs(clip[i]));
        return peak;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_short_audible_below_full_scale_and_ends_in_silence(string name)
    {
        var clip = Clip(name);
        Assert.InRange(clip.Seconds, 0.02f, 1.2f);
        Assert.InRange(Peak(clip), 0.3f, 0.51f);
        Assert.True(Math.Abs(clip[clip.Length - 1]) < 0.01f, $"{name} ends at {clip[clip.Length - 1]}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Every_loop_is_a_few_seconds_quiet_and_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var clip = Clip(name);
        // A loop plays its first sample right after its last, so a large step between them would
        // click.
        var jump = clip[clip.Length - 1] - clip[0];
        Assert.InRange(clip.Seconds, 2f, 12f);
        Assert.InRange(Peak(clip), 0.1f, 0.33f);
        Assert.True(Math.Abs(jump) < 0.02f, $"{name} jumps {jump} at the loop point");
    }

    [Fact]
    public void The_bank_holds_exactly_the_named_sounds()
    {
        // Both sides are sorted with duplicates kept, so a missing, extra or doubled name fails.
        Assert.Equal(GameSounds.Effects.Concat(GameSounds.Loops).Order(), GameSoundBank.Clips.Select(c => c.Name).Order());
    }
}
