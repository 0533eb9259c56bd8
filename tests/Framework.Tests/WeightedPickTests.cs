using System.Globalization;
using Engine.Scenes;
using Vellum.Tools.Utils;

namespace Framework.Tests;

public class WeightedPickTests
{
    static float[] Weights(string weights) =>
        weights.Length == 0 ? [] : weights.Split(',').Select(w => float.Parse(w, CultureInfo.InvariantCulture)).ToArray();

    [Theory]
    // weights, the draw r, the index picked (-1: none)
    [InlineData("", 0.5f, -1)]
    [InlineData("0,0", 0f, -1)] // nothing has a weight: no pick, not the first
    [InlineData("0,0", 1f, -1)]
    [InlineData("5", 0f, 0)] // one entry
    [InlineData("5", 1f, 0)]
    [InlineData("0", 0.5f, -1)] // one entry of weight 0
    [InlineData("0,3", 0f, 1)] // a zero weight in front is not picked by the lowest draw
    [InlineData("-1,NaN,2", 0f, 2)] // below zero or not a number counts as zero
    [InlineData("1,3", 0f, 0)]
    [InlineData("1,3", 0.25f, 0)] // the running sum reaching the target picks
    [InlineData("1,3", 0.2501f, 1)]
    [InlineData("1,0,1", 0.5f, 0)]
    [InlineData("1,3", 1f, 1)] // the last item takes the top of the range
    [InlineData("1,1,0", 1f, 1)] // the last item with a weight, not a trailing zero
    [InlineData("0.1,0.1,0.1,0.1,0.1,0.1,0.1,0.1,0.1,0.1", 1f, 9)] // sums that round still end on the last
    public void The_pick_for_a_draw(string weights, float r, int expected) =>
        Assert.Equal(expected, WeightedPick.IndexAt(Weights(weights), static w => w, r));

    [Theory]
    // weights, whether a pick draws a number
    [InlineData("", false)]
    [InlineData("0,0", false)]
    [InlineData("4", false)]
    [InlineData("0,4,0", false)] // only one entry can come up
    [InlineData("1,1", true)]
    [InlineData("1,0,2", true)]
    public void Only_a_real_choice_draws(string weights, bool draws)
    {
        var rng = new Rng(7);
        var replica = new Rng(7);
        var items = Weights(weights);
        var index = WeightedPick.Index(items, static w => w, rng);
        if (draws) _ = replica.Value;
        Assert.Equal(replica.NextUInt(), rng.NextUInt());
        if (index >= 0) Assert.True(items[index] > 0f);
    }

    [Fact]
    public void Picks_follow_the_weights_and_replay_from_the_seed()
    {
        float[] weights = [1f, 0f, 3f];
        var counts = new int[3];
        var rng = new Rng(21);
        var first = new List<int>();
        for (int i = 0; i < 4000; i++)
        {
            var index = WeightedPick.Index(weights, static w => w, rng);
            counts[index]++;
            if (i < 50) first.Add(index);
        }
        Assert.Equal(0, counts[1]);
        Assert.Equal(0.25, counts[0] / 4000.0, 2e-2);

        var again = new Rng(21);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => WeightedPick.Index(weights, static w => w, again)));
        Assert.Null(WeightedPick.Pick(new[] { "a", "b" }, static _ => 0f, again));
        Assert.Equal("b", WeightedPick.Pick(new[] { "a", "b" }, static s => s == "b" ? 1f : 0f, again));
    }
}
