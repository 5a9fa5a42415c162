/*
 * Types into a TextInput through the headless platform and checks its text, caret, focus and the
 * events that end an edit. MakeField wires a panel, a text label, a placeholder and the input
 * together and collects the end and submit events. Clicks, keys and typed text are scripted on the
 * platform and take effect while Play runs frames, so a field is clicked for focus before anything
 * is typed. Setting Text directly needs no focus and reaches the label without a frame.
 */
using System.Numerics;
using Formicary.Engine.Hosting;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.UI;

public class TextInputTests
{
    /// <summary>
    /// Ended and Submitted are kept apart because Enter raises both events, while losing the focus
    /// in another way raises the first alone.
    /// </summary>
    sealed class Field
    {
        public TextInput Input = null!;
        public Label Label = null!;
        public Label Placeholder = null!;
        public readonly List<string> Ended = new();
        public readonly List<string> Submitted = new();
    }

    /// <summary>
    /// The labels are 580 wide inside a field of 600 by 100; the long-text test relies on both
    /// widths, one for where the text ends and one for the clip.
    /// </summary>
    static Field MakeField(UiFixture ui, Vector2 centre)
    {
        var back = ui.Panel("field", centre, new Vector2(600, 100));
        var f = new Field
        {
            Label = UiFixture.Rect("text", back.Transform, Vector2.Zero, new Vector2(580, 80)).SceneObject.AddComponent<Label>(),
            Placeholder = UiFixture.Rect("hint", back.Transform, Vector2.Zero, new Vector2(580, 80)).SceneObject.AddComponent<Label>(),
        };
        f.Placeholder.Text = "说点什么吧";
        f.Input = back.SceneObject.AddComponent<TextInput>();
        f.Input.TextLabel = f.Label;
        f.Input.Placeholder = f.Placeholder;
        f.Input.OnEndEdit.AddListener(f.Ended.Add);
        f.Input.OnSubmit.AddListener(f.Submitted.Add);
        return f;
    }

    [Fact]
    public void typing_chinese_and_latin_then_enter_ends_the_edit_with_the_text()
    {
        using var ui = new UiFixture(540, 960);
        var f = MakeField(ui, Vector2.Zero);
        Assert.True(f.Placeholder.Enabled);

        ui.Click(Vector2.Zero);
        ui.Platform.Type("蚂蚁");
        ui.Platform.Type("真棒 ok");
        ui.Play();
        Assert.True(f.Input.IsFocused);
        Assert.Equal("蚂蚁真棒 ok", f.Input.Text);
        Assert.Equal("蚂蚁真棒 ok", f.Label.Text);
        Assert.False(f.Placeholder.Enabled);

        // Enter and the text after it are scripted together, so this also shows that typing after
        // the end of an edit is dropped rather than added.
        ui.Platform.Press(Key.Enter);
        ui.Platform.Type("ignored");
        ui.Play();
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["蚂蚁真棒 ok"], f.Ended);
        Assert.Equal(["蚂蚁真棒 ok"], f.Submitted);
        Assert.Equal("蚂蚁真棒 ok", f.Input.Text);
    }

    [Fact]
    public void paste_inserts_one_line_at_the_caret_and_backspace_removes_whole_characters()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui, Vector2.Zero);
        ui.Click(Vector2.Zero);
        ui.Platform.Type("ab");
        // Left puts the caret between a and b, so the paste must go in the middle and not at the
        // end.
        ui.Platform.Press(Key.Left);
        ui.Platform.SetClipboard("第一行\r\n第二行\t!");
        ui.Platform.Press(Key.Paste);
        ui.Play();
        Assert.Equal("a第一行第二行!b", f.Input.Text);
        // The line break and the tab are dropped, which leaves 7 pasted characters; with the a
        // before them the caret stands at 8, in front of the b.
        Assert.Equal("a第一行第二行!".Length, f.Input.CaretIndex);

        // An emoji is two UTF-16 units; one backspace takes both.
        ui.Platform.Press(Key.End);
        ui.Platform.Type("🐜");
        // The first backspace takes the emoji and the second the b; Home and Delete then take the
        // a. Removing one UTF-16 unit at a time would leave the b and half a pair behind.
        ui.Platform.Press(Key.Backspace);
        ui.Platform.Press(Key.Backspace);
        ui.Platform.Press(Key.Home);
        ui.Platform.Press(Key.Delete);
        ui.Play();
        Assert.Equal("第一行第二行!", f.Input.Text);
    }

    [Fact]
    public void pressing_elsewhere_ends_the_edit_and_the_limit_keeps_the_text_short()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui, new Vector2(0, 300));
        f.Input.CharacterLimit = 5;
        var changes = new List<string>();
        f.Input.OnValueChanged.AddListener(changes.Add);

        ui.Click(new Vector2(0, 300));
        ui.Platform.Type("1234");
        // One place is left under the limit of 5, so the 5 goes in and the 6 and the emoji are
        // cut. The change event still comes once for this piece of text.
        ui.Platform.Type("56🐜");
        // The field spans 250 to 350, so this press lands outside it and ends the edit without a
        // submit.
        ui.Click(new Vector2(0, -500));
        ui.Play();
        Assert.Equal("12345", f.Input.Text);
        Assert.Equal(["1234", "12345"], changes);
        Assert.Equal(["12345"], f.Ended);
        Assert.Empty(f.Submitted);
        Assert.False(f.Input.IsFocused);

        // Hiding a focused field ends its edit as well.
        ui.Click(new Vector2(0, 300));
        ui.Play();
        f.Input.SceneObject.SetActive(false);
        ui.Frames();
        // The second edit changed nothing, yet ending it is reported again with the same text.
        Assert.Equal(["12345", "12345"], f.Ended);
        Assert.Empty(f.Submitted);
        Assert.Null(ui.Events.Focused);
    }

    [Fact]
    public void the_caret_follows_the_text_in_the_label()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui, Vector2.Zero);
        f.Label.Alignment = TextAlign.MiddleLeft;
        var empty = f.Label.CaretPosition(0);
        f.Input.Text = "已获得";
        var end = f.Label.CaretPosition(3);
        Assert.Equal(f.Label.Rect.LocalRect.Min.X, empty.X, 3);
        // Three times the advance of one character is enough here because the test takes the three
        // characters to be equally wide.
        Assert.Equal(empty.X + Label.Metrics.Advance('已', f.Label.FontSize) * 3, end.X, 3);
        Assert.Equal(empty.Y, end.Y, 3);
    }

    [Fact]
    public void a_text_longer_than_the_field_stays_on_one_line_showing_its_end()
    {
        using var ui = new UiFixture();
        var f = MakeField(ui, Vector2.Zero);
        f.Label.Alignment = TextAlign.MiddleLeft;
        ui.Click(Vector2.Zero);
        ui.Platform.Type("蚂蚁搬运食物回家蚂蚁搬运食物回家蚂蚁搬运食物回家");
        ui.Play();
        Assert.Equal(1, f.Label.LineCount);
        var last = f.Label.Glyphs[^1];
        // The label's box starts at its left edge and is 580 wide, so the last glyph must end
        // exactly on the right edge, with the earlier text pushed out to the left.
        Assert.Equal(f.Label.Rect.LocalRect.Min.X + 580f, last.Position.X + last.Advance, 3);

        // The field clips the text to itself, and a short text goes back to the left.
        var items = new List<UiDrawItem>();
        UiTree.Collect(items);
        var label = items.Single(i => i.Graphic == f.Label);
        // The clip is the 600-wide field, not the narrower label.
        Assert.Equal(UiTree.ScreenBounds(ui.Canvas, f.Input.SceneObject.RectTransform!), (label.ClipMin, label.ClipMax));
        f.Input.Text = "短";
        Assert.Equal(f.Label.Rect.LocalRect.Min.X, f.Label.Glyphs[0].Position.X, 3);
    }
}
