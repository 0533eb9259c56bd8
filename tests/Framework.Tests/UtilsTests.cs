/*
 * Tests the shared helpers for lists, aiming, transforms, layers and text, with fixed inputs and
 * hand-worked results. Tests that draw random numbers or make scene objects first create a
 * HeadlessHost, and its seed also decides what Rng.Shared yields. Draws are counted by running a
 * second Rng from the same seed in step and comparing the next number of both, so a helper that
 * draws more or fewer numbers fails here even when its result is right.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Pool;
using Vellum.Tools.Utils;

namespace Framework.Tests;

public class UtilsTests
{
    [Fact]
    public void Random_picks_cover_the_list_and_an_empty_list_gives_nothing_without_a_draw()
    {
        using var host = new HeadlessHost(seed: 3);
        int[] items = [1, 2, 3];
        // The 200 picks are also 200 draws from Rng.Shared, one per pick, so this count and the
        // loop that advances the replica have to change together.
        var seen = Enumerable.Range(0, 200).Select(_ => items.GetRandom()).ToHashSet();
        Assert.Equal([1, 2, 3], seen.Order());

        var next = new Rng(3);
        for (int i = 0; i < 200; i++) next.NextUInt();
        Assert.False(Array.Empty<string>().TryGetRandom(out var none));
        Assert.Null(none);
        // The form without an out value returns null for an empty list instead of throwing.
        Assert.Null(new List<string>().GetRandom());
        Assert.Equal(next.NextUInt(), Rng.Shared.NextUInt()); // no number was drawn for the empty lists
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_a_single_element_draws_nothing()
    {
        using var host = new HeadlessHost(seed: 5);
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        // This holds because the seed is fixed; a random seed could in principle give back the
        // sorted order.
        Assert.NotEqual(Enumerable.Range(0, 20), list);

        var expected = new Rng(5);
        // Shuffling n elements costs n - 1 draws, so 20 elements take 19. The one-element shuffle
        // below must add none, which leaves the 20th number next on both sides.
        for (int i = 0; i < 19; i++) expected.NextUInt();
        new List<int> { 7 }.Shuffle();
        Assert.Equal(expected.NextUInt(), Rng.Shared.NextUInt());
    }

    [Fact]
    public void RemoveLast_and_null_checks()
    {
        var ints = new List<int> { 4, 5 };
        Assert.Equal(5, ints.RemoveLast());
        Assert.Equal([4], ints);
        // An empty list gives the type's default instead of throwing, so the result alone does not
        // tell a removed 0 from an empty list.
        Assert.Equal(0, new List<int>().RemoveLast());
        Assert.True(new[] { "a", null }.HasAnyNullElement());
        Assert.False(new[] { "a" }.HasAnyNullElement());
        Assert.False(new[] { 0 }.HasAnyNullElement());
    }

    /// <summary>
    /// The aim point is where |target + velocity * t| = speed * t. Moving away: 10 + 5t = 10t gives
    /// t = 2 and z = 20. Crossing: 100 + 100t² = 400t² gives t = 0.57735 and x = 5.7735. In both
    /// unsolved rows the aim point is still filled, with the target's position one second on (10 +
    /// 10 and 10 + 20).
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3, bool> Intercepts => new()
    {
        // target position, velocity, bullet speed (muzzle at the origin) → aim point, solved
        { new(0, 0, 20), Vector3.Zero, 10f, new(0, 0, 20), true },        // standing still
        { new(0, 0, 10), new(0, 0, 5), 10f, new(0, 0, 20), true },        // moving away: meets at t = 2
        { new(0, 0, 30), new(0, 0, -5), 10f, new(0, 0, 20), true },       // coming closer: meets at t = 2
        { new(0, 0, 10), new(10, 0, 0), 20f, new(5.7735f, 0, 10), true }, // crossing
        { new(0, 0, 10), new(0, 0, 10), 10f, new(0, 0, 20), false },      // moving away as fast as the bullet: never
        { new(0, 0, 10), new(0, 0, 20), 10f, new(0, 0, 30), false },      // faster than the bullet: never
        { new(0, 0, 10), new(10, 0, 0), 10f, new(0, 0, 10), true },       // equal speed across: falls back to the target
    };

    [Theory]
    [MemberData(nameof(Intercepts))]
    public void Intercept_prediction(Vector3 target, Vector3 velocity, float speed, Vector3 expected, bool expectedSolved)
    {
        var solved = TrajectoryPrediction.TryPredictTargetPosition(target, velocity, Vector3.Zero, speed, out var aim);
        Assert.Equal(expectedSolved, solved);
        // The tolerance is needed because 5.7735 in the crossing row is a rounded value.
        Assert.True(Vector3.Distance(expected, aim) < 1e-3f, $"aim {aim}");
    }

    [Fact]
    public void An_aim_point_at_the_world_origin_is_replaced_by_the_target()
    {
        // The target reaches the origin exactly when the bullet could: the aim point is replaced.
        var solved = TrajectoryPrediction.TryPredictTargetPosition(new(0, 0, 10), new(0, 0, -10), new(0, 0, 20), 20f, out var aim);
        // After one second the target has gone from z = 10 to 0 and the bullet has covered the 20
        // units from the muzzle, so the true meeting point is (0, 0, 0). The call still counts as
        // solved, but hands out the target's current position.
        Assert.True(solved);
        Assert.Equal(new Vector3(0, 0, 10), aim);
    }

    [Fact]
    public void Transform_helpers()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        Assert.Equal("A/B", TransformUtils.GetPath(b.Transform));
        Assert.Equal("A", TransformUtils.GetPath(a.Transform));
        Assert.Equal("null", TransformUtils.GetPath(null));

        var pooled = new SceneObject("P");
        pooled.Transform.SetParent(a.Transform);
        var poolable = pooled.AddComponent<Piece>();
        // Only the child with a poolable component is released; B has none and must stay active.
        TransformUtils.ReleaseChildren(a.Transform);
        Assert.True(poolable.IsReleased);
        Assert.True(b.ActiveSelf);

        TransformUtils.DestroyChildren(a.Transform);
        // The child count is read after a host step, so the test does not promise that the
        // children are gone as soon as the call returns.
        host.Step();
        Assert.Equal(0, a.Transform.ChildCount);

        var turner = new SceneObject("T");
        // The target lies 90 degrees to the side of the starting forward (0, 0, 1), but the turn
        // is capped at 45, so forward ends halfway, at (1, 0, 1) normalized.
        TransformUtils.LookAt(turner.Transform, new Vector3(10, 0, 0), MathF.PI / 4);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), turner.Transform.Forward) < 1e-4f);
    }

    public sealed class Piece : PoolableBehaviour { protected override void OnRelease() { } }

    [Theory]
    [InlineData(1 << 8, 8, true)]
    [InlineData(1 << 8, 9, false)]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, false)] // the sign bit never passes the test
    [InlineData(0, 0, false)]
    public void CheckLayer(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, PhysicsUtils.CheckLayer(mask, layer));
    }

    /// <summary>
    /// Zero gives an empty string and does not throw. 1999 is built from the largest part down: M,
    /// CM, XC, IX.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "IV")]
    [InlineData(14, "XIV")]
    [InlineData(1999, "MCMXCIX")]
    [InlineData(3999, "MMMCMXCIX")]
    public void ToRoman(int number, string expected) => Assert.Equal(expected, ConvertUtils.ToRoman(number));

    [Theory]
    [InlineData(4000)]
    [InlineData(-1)]
    public void ToRoman_refuses_out_of_range(int number)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ConvertUtils.ToRoman(number));
        Assert.Equal("number", e.ParamName);
        // Only the start is compared, because the exception appends the parameter name to its
        // message.
        Assert.StartsWith("insert value between 1 and 3999", e.Message);
    }

    /// <summary>
    /// A space goes before each capital except a leading one, so a run of capitals is split letter
    /// by letter.
    /// </summary>
    [Theory]
    [InlineData("MaxHealth", "Max Health")]
    [InlineData("HP", "H P")]
    [InlineData("plain", "plain")]
    public void SplitCamelCase(string input, string expected) => Assert.Equal(expected, StringUtils.SplitCamelCase(input));

    [Fact]
    public void Truncate_and_layers()
    {
        Assert.Equal("abc", StringUtils.Truncate("abcdef", 3));
        Assert.Equal("ab", StringUtils.Truncate("ab", 3));
        Assert.Null(StringUtils.Truncate(null!, 3));

        using var host = new HeadlessHost();
        var root = new SceneObject("R");
        var child = new SceneObject("C");
        child.Transform.SetParent(root.Transform);
        child.Layer = 3;
        var saved = new Dictionary<SceneObject, int>();
        // The root's own layer is saved along with its children's, which is why it returns to 0
        // below.
        SceneObjectUtils.CollectChildrenLayers(root, saved);
        SceneObjectUtils.SetLayerWithChildren(root, 9);
        Assert.Equal((9, 9), (root.Layer, child.Layer));
        // This object joins after the layers were collected, so it has no entry in the dictionary
        // and keeps layer 9 when they are applied.
        var added = new SceneObject("New");
        added.Transform.SetParent(root.Transform);
        added.Layer = 9;
        SceneObjectUtils.ApplyChildrenLayers(root, saved);
        Assert.Equal((0, 3, 9), (root.Layer, child.Layer, added.Layer));

        Assert.False(SceneObjectUtils.IsObjectTemplate(root));
        root.KeepAcrossLoads();
        Assert.True(SceneObjectUtils.IsObjectTemplate(root)); // the kept scene has no path
        var piece = SceneObjectUtils.GetOrCreateComponent<Piece>(root);
        Assert.Same(piece, SceneObjectUtils.GetOrCreateComponent<Piece>(root));
    }
}
