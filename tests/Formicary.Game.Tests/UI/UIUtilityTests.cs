/*
 * Checks the UI helpers: short number forms, countdown text, weighted draws, the canvas lookup,
 * sub-panel and typewriter animations, and greying. The pure helpers are called directly, while
 * those that work on scene objects get a GameFixture first, and the animation tests step its
 * frames by hand at a fixed frame time. The short number form is also compared between its two
 * ways of working, FormatQuotient and FormatByDigits. Tests that change the time scale or the
 * thread's culture put it back in a finally block.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.Core;
using Formicary.Game.Scenes;
using Formicary.Game.Tests.Core;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

public class UIUtilityTests
{
    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(999UL, "999")]
    [InlineData(1000UL, "1k")]
    [InlineData(1234UL, "1.23k")]
    [InlineData(1500UL, "1.5k")]
    [InlineData(12345UL, "12.35k")]
    [InlineData(999999UL, "1000k")]
    [InlineData(1000000UL, "1m")]
    [InlineData(1234567UL, "1.23m")]
    [InlineData(2500000000UL, "2.5b")]
    [InlineData(999999999999UL, "1000b")]
    [InlineData(1000000000000UL, "1t")]
    [InlineData(123456789012345UL, "123.46t")]
    [InlineData(ulong.MaxValue, "18446740t")]
    // Exact ties at the seventh digit go away from zero.
    [InlineData(10003124843797854UL, "10003.13t")]
    [InlineData(10000624959034440UL, "10000.63t")]
    public void big_numbers_take_their_short_form(ulong count, string expected)
    {
        // The count is cut to seven digits, then to two decimals, and trailing zeros go. 12345 is
        // 12.345 and reads 12.35k; 999999 rounds up to 1000k without moving on to m. The largest
        // ulong, some 18446744t, keeps seven digits and reads 18446740t. 10003.125t is a tie and
        // goes up to 10003.13t.
        Assert.Equal(expected, UIUtility.ChangeBigNum(count));
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(5, "00:05")]
    [InlineData(60, "01:00")]
    [InlineData(3599, "59:59")]
    [InlineData(6000, "100:00")]
    [InlineData(-3, "00:00")]
    [InlineData(int.MaxValue, "35791394:07")]
    public void a_countdown_reads_minutes_and_seconds_of_two_digits_at_least(int seconds, string expected)
    {
        // Write returns the number of characters it wrote. The longest text here, 35791394:07,
        // takes 11 of the 16.
        Span<char> text = stackalloc char[16];
        // Minutes are not folded into hours: 6000 s reads 100:00, and int.MaxValue is 35791394 *
        // 60 + 7. Negative seconds read as zero.
        Assert.Equal(expected, new string(text[..CountdownText.Write(seconds, text)]));
    }

    // The wallet's text is worked out in whole numbers; it must read as the general way through the
    // decimal digits does (checked on every value from 1 to 2^24 once; here on a sample, and around
    // the values where either rounding meets a half).
    [Fact]
    public void the_short_form_in_whole_numbers_reads_as_the_one_through_the_decimal_digits()
    {
        // The fixed seed makes each run draw the same sample, so a mismatch can be repeated.
        var random = new Random(21);
        var values = new List<float> { 1f, 999.995f, 999.999f, 1000f, 9999999.5f, 16777215f };
        // Drawing the exponent evenly, not the value, gives small numbers as much weight as large
        // ones.
        for (var i = 0; i < 100_000; i++) values.Add(MathF.Pow(2f, (float)(random.NextDouble() * 24.0)));
        // For positive floats, neighbouring bit patterns are neighbouring values, so each half is
        // tested with the 64 floats on either side of it, 129 in all.
        foreach (var half in new[] { 1.005f, 12.345f, 123.455f, 1234.565f, 10003.125f, 1.0000005f, 9.9999995f, 99999.995f })
            for (var bits = BitConverter.SingleToInt32Bits(half) - 64; bits <= BitConverter.SingleToInt32Bits(half) + 64; bits++)
                values.Add(BitConverter.Int32BitsToSingle(bits));

        // The two ways are compared from 1 up to, but not including, 2^24. The filter is needed
        // because 1.0000005 lies only four floats above 1, so most of the steps below it fall
        // under 1.
        foreach (var v in values)
            if (v >= 1f && v < 16777216f)
                Assert.Equal(ByDigits(v), InWholeNumbers(v));
    }

    static string InWholeNumbers(float v)
    {
        Span<char> text = stackalloc char[64];
        return new string(text[..UIUtility.FormatQuotient(v, text)]);
    }

    /// <summary>
    /// The general way, used as the reference that the whole-number form must match.
    /// </summary>
    static string ByDigits(float v)
    {
        Span<char> text = stackalloc char[64];
        return new string(text[..UIUtility.FormatByDigits(v, text)]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(999)]
    [InlineData(12345)]
    [InlineData(int.MaxValue)]
    public void the_signed_form_agrees_with_the_unsigned_one_for_counts_not_below_zero(int count)
    {
        Assert.Equal(UIUtility.ChangeBigNum((ulong)count), UIUtility.ChangeBigNum(count));
    }

    [Fact]
    public void a_negative_signed_count_widens_with_its_sign_into_a_huge_one()
    {
        // The sign extends on widening, so -1 becomes 2^64 - 1, the same value as ulong.MaxValue.
        Assert.Equal(UIUtility.ChangeBigNum(ulong.MaxValue), UIUtility.ChangeBigNum(-1));
    }

    [Fact]
    public void the_short_form_ignores_the_thread_culture()
    {
        var before = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German writes the decimal point as a comma, so a form that followed the culture
            // would give 1,23k.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.23k", UIUtility.ChangeBigNum(1234UL));
        }
        finally
        {
            // The thread may go on to run other tests, so its culture must not stay changed.
            Thread.CurrentThread.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(new[] { 0, 5, 0 }, 1)]
    [InlineData(new[] { 0, 0 }, 0)]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0, 0, 7 }, 2)]
    public void a_weighted_draw_never_picks_a_zero_weight_unless_all_are_zero(int[] weights, int only)
    {
        // The draw is random, hence the repeats. With no weight at all, or an empty array, the
        // result is index 0.
        for (var i = 0; i < 200; i++) Assert.Equal(only, UIUtility.GetRandomIndex(weights));
    }

    [Fact]
    public void a_weighted_draw_reaches_every_index_with_weight()
    {
        var seen = new HashSet<int>();
        // Each weighted index has one chance in three per draw, so missing one in 500 draws is
        // practically impossible. Index 1 has weight 0 and must not turn up.
        for (var i = 0; i < 500; i++) seen.Add(UIUtility.GetRandomIndex(new[] { 1, 0, 1, 1 }));
        Assert.Equal(new[] { 0, 2, 3 }, seen.Order());
    }

    [Fact]
    public void the_nearest_canvas_is_found_on_an_ancestor()
    {
        using var game = new GameFixture();
        var canvas = new SceneObject("Canvas", ui: true).AddComponent<Canvas>();
        var panel = new SceneObject("Panel", ui: true);
        panel.Transform.SetParent(canvas.Transform, false);
        var button = new SceneObject("Button", ui: true);
        button.Transform.SetParent(panel.Transform, false);

        // The search has to climb two levels, past the panel, which has no canvas of its own.
        Assert.Same(canvas, UIUtility.GetTargetFirstCanvas(button.Transform));
        Assert.Null(UIUtility.GetTargetFirstCanvas(new SceneObject("Loose").Transform));
    }

    [Fact]
    public void sub_panels_open_from_flat_and_close_to_flat_in_a_fifth_of_a_second_of_real_time()
    {
        using var game = new GameFixture(frameTime: 0.05f);
        var panel = new SceneObject("Panel", ui: true).Transform;
        var opened = 0;
        // With the game clock stopped, only real time can move the animations.
        Time.TimeScale = 0f;
        try
        {
            UIUtility.ShowSubPanel(panel, () => opened++);
            Assert.Equal(new Vector3(1f, 0f, 1f), panel.LocalScale);
            // Five frames of 0.05 s make 0.25 s, just past the 0.2 s the opening takes.
            game.Host.RunFrames(5);
            Assert.Equal(1, opened);
            Assert.Equal(1f, panel.LocalScale.Y, 3);

            var closed = 0;
            // The panel is already flat, so the callback is shown to wait for the time to pass and
            // not for the scale to arrive.
            panel.LocalScale = new Vector3(1f, 0f, 1f);
            UIUtility.HideSubPanel(panel, () => closed++);
            // 3 * 0.05 = 0.15 s is still too early; two more frames reach 0.25 s and the callback
            // has run once.
            game.Host.RunFrames(3);
            Assert.Equal(0, closed);
            game.Host.RunFrames(2);
            Assert.Equal(1, closed);
        }
        finally
        {
            // TimeScale is static, so leaving it at 0 would stop the game clock for later tests
            // too.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void the_typewriter_types_one_character_per_wait_and_then_calls_back()
    {
        using var game = new GameFixture(frameTime: 0.02f);
        var holder = new SceneObject("Text", ui: true);
        var label = holder.AddComponent<Label>();
        // The component is here only to run the routine.
        var runner = holder.AddComponent<PopupOpen>();
        var ended = 0;
        label.Text = "old";

        runner.StartRoutine(UIUtility.TextAnim(label, "蚂蚁们", () => ended++));
        // The old text is replaced and the first character shown inside StartRoutine, before any
        // frame has run.
        Assert.Equal("蚂", label.Text);
        game.Host.RunFrame();
        Assert.Equal("蚂蚁", label.Text);
        game.Host.RunFrames(3);
        Assert.Equal("蚂蚁们", label.Text);
        Assert.Equal(1, ended);

        // With nothing to type there is no wait: the label is emptied and the callback runs before
        // StartRoutine returns.
        runner.StartRoutine(UIUtility.TextAnim(label, "", () => ended++));
        Assert.Equal("", label.Text);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void greying_uses_the_built_in_grey_material_and_clearing_it_restores_the_normal_look()
    {
        using var game = new GameFixture();
        // Greying relies on the built-in grey material, so the materials are registered before the
        // first SetGrey.
        UiLook.RegisterMaterials();
        var image = new SceneObject("Image", ui: true).AddComponent<Image>();
        UIUtility.SetGrey(image, true);
        Assert.True(image.IsGrey);
        UIUtility.SetGrey(image, false);
        // The normal look is no material at all, so clearing must leave null here.
        Assert.Null(image.Material);
    }
}
