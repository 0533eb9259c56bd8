/*
 * Checks the typing text effects and the simple UI gradient by stepping a headless host and
 * reading the resulting character and vertex colours. NewEffect and NewGradientImage build a ready
 * component, and Revealed counts the characters a player would see. The typing tests sample
 * between the effect's steps: a delay of 0.1 s is 6 frames, so a first wait of 9 frames and then 6
 * at a time always lands half a delay past a step.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Effects;

namespace Game.Tests.UI;

public class TextEffectsTests
{
    /// <summary>
    /// Builds a label with the effect on it while the object is inactive, so setup sets the delays
    /// before the effect is first enabled. Activating earlier would let an effect that starts by
    /// itself, such as the loop, begin with its default delay.
    /// </summary>
    static T NewEffect<T>(string text, Action<T>? setup = null) where T : TypingTextEffect, new()
    {
        var canvas = UiFactory.Canvas("Ui");
        var label = UiFactory.Label("Text", canvas.Transform, text, 30);
        label.Color = Color.FromHex("FFEEDDFF");
        label.Rect()!.SizeDelta = new Vector2(800, 100);
        label.Owner.SetActive(false);
        var effect = label.Owner.AddComponent<T>();
        setup?.Invoke(effect);
        label.Owner.SetActive(true);
        return effect;
    }

    /// <summary>Characters with ink that are drawn visibly now.</summary>
    static int Revealed(Label label)
    {
        int n = 0;
        // Spaces are not IsVisible and so never count. The alpha is read from a corner of the
        // character, because the effects hide and show text through the corner colours while the
        // label's own colour is transparent.
        foreach (var c in label.TextInfo.Characters) if (c.IsVisible && c.ColorBL.A > 0f) n++;
        return n;
    }

    [Fact]
    public void Typing_by_characters_shows_one_more_each_delay_on_real_time_and_completes_one_delay_after_the_last()
    {
        using var host = StartupKit.NewHost();
        var effect = NewEffect<TypingByCharsTextEffect>("abc", e => e.delayBetweenChars = 0.1f);
        var completed = 0;
        effect.CompletedEvent += () => completed++;
        // With the game's time stopped, the effect can advance only on real time.
        Time.TimeScale = 0f;
        effect.Begin();
        Assert.Equal(0, Revealed(effect.TextComponent));
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Samples fall at 0.15, 0.25, 0.35 and 0.45 s. Characters appear at 0.1, 0.2 and 0.3 s
            // and completion comes at 0.4 s, which gives 1, 2, 3, 3 and a single completion.
            host.Step(i == 0 ? 9 : 6); // halfway between steps
            seen.Add(Revealed(effect.TextComponent));
        }
        Assert.Equal(new[] { 1, 2, 3, 3 }, seen);
        Assert.Equal(1, completed);
        Assert.True(effect.IsCompleted);
        Assert.Equal(0f, effect.TextComponent.Color.A); // visible through the corners only
        Assert.Equal(Color.FromHex("FFEEDDFF"), effect.TextComponent.TextInfo.Characters[2].ColorTR);
    }

    /// <summary>
    /// "ab  cd" splits into "ab", an empty word and "cd": three delays to reveal and one more to
    /// complete, so 4. The step of the empty word already brings a third inked character into view.
    /// An empty text is one empty word, so it shows nothing and completes after 2 delays.
    /// </summary>
    [Theory]
    [InlineData("ab  cd", new[] { 2, 3, 4, 4 }, 4)]
    [InlineData("", new[] { 0, 0 }, 2)]
    public void Typing_by_words_reveals_word_by_word_where_two_spaces_make_an_empty_word(string text, int[] revealed, int delaysToComplete)
    {
        using var host = StartupKit.NewHost();
        var effect = NewEffect<TypingByWordsTextEffect>(text, e => e.delayBetweenWords = 0.1f);
        effect.Begin();
        for (int i = 0; i < revealed.Length; i++)
        {
            host.Step(i == 0 ? 9 : 6);
            Assert.Equal(revealed[i], Revealed(effect.TextComponent));
            // By sample i, i + 1 delays have passed, so completion is expected from the sample
            // that reaches delaysToComplete and not before.
            Assert.Equal(i + 1 >= delaysToComplete, effect.IsCompleted);
        }
    }

    [Fact]
    public void Begin_restarts_and_disabling_shows_everything_and_completes_each_time()
    {
        using var host = StartupKit.NewHost();
        var effect = NewEffect<TypingByCharsTextEffect>("hello", e => e.delayBetweenChars = 0.1f);
        var completed = 0;
        effect.CompletedEvent += () => completed++;
        effect.Begin();
        // 21 frames are 0.35 s, enough for three characters of five.
        host.Step(21);
        Assert.Equal(3, Revealed(effect.TextComponent));
        effect.Begin();
        Assert.Equal(0, Revealed(effect.TextComponent));
        host.Step(9);
        Assert.Equal(1, Revealed(effect.TextComponent));

        effect.Owner.SetActive(false);
        // The count is 1 and not 2, so restarting in the middle did not report a completion.
        // Disabling did.
        Assert.Equal(1, completed);
        Assert.Equal(5, Revealed(effect.TextComponent));
        Assert.Equal(Color.FromHex("FFEEDDFF"), effect.TextComponent.Color);
        host.Step(60);
        Assert.Equal(1, completed); // the routine stopped with it

        effect.Owner.SetActive(true);
        effect.Begin();
        // Five characters and the closing delay need 0.6 s, or 36 frames, so the typing has ended
        // by itself well within these 60.
        host.Step(60);
        Assert.Equal(2, completed);
        effect.Owner.SetActive(false);
        // Disabling reports again even though this run had already completed, so a listener can
        // hear two completions for one Begin.
        Assert.Equal(3, completed);
        Assert.Equal(Color.FromHex("FFEEDDFF"), effect.TextComponent.Color);
    }

    [Fact]
    public void The_loop_types_from_nothing_to_everything_over_and_over_from_its_start()
    {
        using var host = StartupKit.NewHost();
        var effect = NewEffect<TypingLoopTextEffect>("ab", e => e.delayBetweenChars = 0.1f);
        var seen = new List<int>();
        // Begin is not called: the loop starts when its object is activated. Four frames put the
        // samples at 4, 10, 16 and so on, between the steps at 6, 12 and 18. Two characters and
        // the empty state make a cycle of three delays, and it never counts as completed.
        host.Step(4);
        for (int i = 0; i < 7; i++)
        {
            seen.Add(Revealed(effect.TextComponent));
            host.Step(6);
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0 }, seen);
        Assert.False(effect.IsCompleted);
    }

    /// <summary>
    /// The image is given a colour of its own so that a test can see whether the gradient changes
    /// it. Rebuild comes after setup, since the colours are written straight to fields.
    /// </summary>
    static Image NewGradientImage(Vector2 size, Action<UIGradientSimple> setup)
    {
        var canvas = UiFactory.Canvas("Ui");
        var o = UiObject.Create("Background", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var image = o.AddComponent<Image>();
        image.Color = Color.FromHex("804020FF");
        var gradient = o.AddComponent<UIGradientSimple>();
        setup(gradient);
        gradient.Rebuild();
        return image;
    }

    [Fact]
    public void A_white_gradient_leaves_the_colours_and_an_upright_one_runs_from_the_second_colour_at_the_bottom_to_the_first_at_the_top()
    {
        using var host = StartupKit.NewHost();
        var plain = NewGradientImage(new Vector2(200, 100), _ => { });
        var q = plain.GetMesh()[0];
        Assert.All(new[] { q.C0, q.C1, q.C2, q.C3 }, c => Assert.Equal(Color.FromHex("804020FF"), c));

        var upright = NewGradientImage(new Vector2(200, 100), g => { g.m_color1 = Color.White; g.m_color2 = Color.Black; });
        // The base colour is made white so that the corners show the gradient's colours unmixed.
        upright.Color = Color.White;
        q = upright.GetMesh()[0];
        Assert.Equal(Color.Black, q.C0); // bottom-left
        Assert.Equal(Color.White, q.C1); // top-left
        // The right-hand corners follow in the same turn, C2 at the top and C3 at the bottom, so
        // both sides match and the gradient is purely vertical.
        Assert.Equal(Color.White, q.C2);
        Assert.Equal(Color.Black, q.C3);
    }

    [Theory]
    [InlineData(45f, true, 200f, 100f)]
    [InlineData(45f, false, 200f, 100f)]
    [InlineData(90f, false, 100f, 100f)]
    public void The_direction_is_corrected_for_the_aspect_only_when_asked(float angle, bool ignoreRatio, float w, float h)
    {
        var theta = angle * MathF.PI / 180f;
        var expected = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        // For 45 degrees on 200 by 100, (0.707, 0.707) has its x halved to 0.354 and is normalised
        // to about (0.447, 0.894). With the ratio ignored it stays (0.707, 0.707), and at 90
        // degrees on a square the correction changes nothing.
        if (!ignoreRatio) expected = Vector2.Normalize(new Vector2(expected.X * h / w, expected.Y));
        var actual = UIGradientSimple.Direction(angle, ignoreRatio, w, h);
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }
}
