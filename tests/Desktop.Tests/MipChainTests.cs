using Morlisk.Desktop.Render;

namespace Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2048, 2048, 12)]
    [InlineData(2048, 512, 12)]
    [InlineData(5, 3, 3)]
    public void Levels_go_down_to_one_pixel_on_both_sides(int width, int height, int levels) =>
        Assert.Equal(levels, MipChain.LevelCount(width, height));

    [Fact]
    public void Each_level_is_the_rounded_average_of_the_two_by_two_above_it_channel_by_channel()
    {
        // 4 x 2, two channels (grey and alpha): levels 2 x 1 and 1 x 1 follow in the same block.
        byte[] top =
        [
            255, 0, 255, 10, 255, 200, 255, 201,
            255, 1, 255, 10, 255, 200, 255, 202,
        ];
        var chain = new byte[MipChain.Size(4, 2, 2)];
        Assert.Equal(top.Length + 4 + 2, chain.Length);
        top.CopyTo(chain, 0);
        MipChain.Fill(chain, 4, 2, 2);
        Assert.Equal(top, chain[..top.Length]);
        // (0+10+1+10)/4 = 5.25 -> 5; (200+201+200+202)/4 = 200.75 -> 201; the last level averages its one
        // row with itself: (5+201+5+201)/4 = 103.
        Assert.Equal(new byte[] { 255, 5, 255, 201, 255, 103 }, chain[top.Length..]);
    }

    [Fact]
    public void An_odd_side_leaves_its_last_row_and_column_out_of_the_next_level()
    {
        // 3 x 3, one channel: the 1 x 1 level is the top left 2 x 2 of it.
        byte[] top = [10, 20, 90, 30, 40, 90, 90, 90, 90];
        var chain = new byte[MipChain.Size(3, 3, 1)];
        top.CopyTo(chain, 0);
        MipChain.Fill(chain, 3, 3, 1);
        Assert.Equal([25], chain[9..]);
    }

    [Fact]
    public void A_block_of_the_wrong_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => MipChain.Fill(new byte[9], 2, 2, 2));
}
