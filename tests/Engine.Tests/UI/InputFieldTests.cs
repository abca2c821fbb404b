/*
 * Drives an InputField the way a player would, with taps, key presses and typed characters sent to
 * the test host, and checks the stored text, the shown label and the events. The nested Field
 * class builds the control and records its ValueChanged and EditEnded events in order. Typed text
 * counts only while the field has focus, so most tests first tap its centre at (X, Y); a tap at
 * (5, 5) lands outside it. Input is handled during frames, which is why Type runs one after
 * queueing its characters.
 */
using System.Numerics;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// The centre of the default 540 by 960 window, where the field's box lies.
    /// </summary>
    private const float X = 270, Y = 480;

    private sealed class Field : IDisposable
    {
        public readonly UITestHost T = new();
        public readonly InputField Input;
        public readonly Text Label;
        public readonly Image Placeholder;
        public readonly List<string> Changes = new();
        public readonly List<string> Ends = new();

        public Field(Action<InputField>? setup = null)
        {
            var canvas = T.Canvas();
            var box = UITestHost.Image(canvas.Transform, "name", new Vector2(400, 80));
            Label = UITestHost.Rect(box.Transform, "text", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One).GameObject.AddComponent<Text>();
            Placeholder = UITestHost.Image(box.Transform, "hint", new Vector2(300, 40));
            // The hint lies over the middle of the box, just where the tests tap, so it must not
            // catch the press.
            Placeholder.RaycastTarget = false;
            Input = box.GameObject.AddComponent<InputField>();
            Input.TextComponent = Label;
            Input.Placeholder = Placeholder;
            // Setup runs before the listeners are added and before the first frame, so changes it
            // makes aren't recorded.
            setup?.Invoke(Input);
            Input.ValueChanged += Changes.Add;
            Input.EditEnded += Ends.Add;
            T.Frame();
        }

        /// <summary>
        /// The whole string arrives in one frame and raises a single change: typing "ab" records
        /// "ab", not "a" and then "ab".
        /// </summary>
        public void Type(string s)
        {
            T.Host.Input.Type(s);
            T.Frame();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Typing_needs_a_press_on_the_field_first()
    {
        using var f = new Field();
        f.Type("abc");
        Assert.Equal("", f.Input.Text);

        f.T.Host.Tap(X, Y);
        Assert.True(f.Input.IsFocused);
        f.Type("ab");
        f.Type("c");
        Assert.Equal("abc", f.Input.Text);
        Assert.Equal("abc", f.Label.Value);
        Assert.Equal(new[] { "ab", "abc" }, f.Changes);
        Assert.False(f.Placeholder.Enabled);
    }

    [Fact]
    public void Backspace_deletes_before_the_caret_and_repeats_while_held()
    {
        using var f = new Field();
        f.T.Host.Tap(X, Y);
        f.Type("hello 世界");
        f.T.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("hello 世", f.Input.Text);

        // The caret moves from index 7 to 6, between the space and 世. The next delete takes the
        // space and leaves the caret at 5.
        f.T.Host.PressKey(KeyCode.LeftArrow);
        f.T.Host.PressKey(KeyCode.Backspace); // removes the space before 世
        Assert.Equal("hello世", f.Input.Text);
        Assert.Equal(5, f.Input.CaretPosition);

        f.T.Host.Input.SetKey(KeyCode.Backspace, true);
        // The hold stops halfway between the repeats at 0.55 s and 0.6 s, so small timing errors
        // don't change the count. Three deletes turn "hello" into "he", and 世 behind the caret
        // stays.
        f.T.Host.RunFor(0.5 + 0.05 * 1.5); // one delete at once, repeats at 0.5 s and 0.55 s
        f.T.Host.Input.SetKey(KeyCode.Backspace, false);
        f.T.Frame();
        Assert.Equal("he世", f.Input.Text);
    }

    [Fact]
    public void Return_or_a_press_elsewhere_ends_the_edit()
    {
        using var f = new Field();
        f.T.Host.Tap(X, Y);
        f.Type("one");
        f.T.Host.PressKey(KeyCode.Return);
        Assert.False(f.Input.IsFocused);
        Assert.Equal(new[] { "one" }, f.Ends);

        f.T.Host.Tap(X, Y);
        f.Type("!");
        f.T.Host.Tap(5, 5);
        Assert.False(f.Input.IsFocused);
        // The list holds the full history, so this also shows that the press elsewhere didn't end
        // the first edit a second time.
        Assert.Equal(new[] { "one", "one!" }, f.Ends);
        f.Type("ignored");
        Assert.Equal("one!", f.Input.Text);
    }

    [Theory]
    [InlineData(InputContentType.Standard, 0, "a1-b2", "a1-b2")]
    [InlineData(InputContentType.IntegerNumber, 0, "-1a2-3", "-123")]
    [InlineData(InputContentType.DecimalNumber, 0, "3.1.4x", "3.14")]
    [InlineData(InputContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    public void Content_type_and_limit_filter_what_is_typed(InputContentType type, int limit, string typed, string expected)
    {
        using var f = new Field(i => { i.ContentType = type; i.CharacterLimit = limit; });
        f.T.Host.Tap(X, Y);
        // One character per frame makes the filter judge each against the text so far: a minus
        // passes only at the start, and a second decimal point is dropped. A limit of 0 means no
        // limit.
        foreach (var c in typed)
            f.Type(c.ToString());
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void Passwords_show_as_stars()
    {
        using var f = new Field(i => i.ContentType = InputContentType.Password);
        f.T.Host.Tap(X, Y);
        f.Type("secret");
        Assert.Equal("secret", f.Input.Text);
        // Only the label is masked; the field's own text stays readable to code.
        Assert.Equal("******", f.Label.Value);
    }

    [Fact]
    public void The_caret_is_drawn_after_the_last_character_and_blinks()
    {
        using var f = new Field();
        f.T.Host.Tap(X, Y);
        f.Type("ab");
        // Two glyphs and the caret.
        Assert.Equal(3, f.Label.Mesh.QuadCount);
        f.T.Host.RunFor(0.6);
        Assert.Equal(2, f.Label.Mesh.QuadCount);

        f.T.Host.Tap(5, 5);
        f.T.Host.RunFor(1.0);
        // A full second after losing focus the caret is still gone, so the two quads are the
        // glyphs alone.
        Assert.Equal(2, f.Label.Mesh.QuadCount);
    }

    [Fact]
    public void Setting_the_text_in_code_raises_the_change_once()
    {
        using var f = new Field();
        f.Input.Text = "preset";
        f.Input.Text = "preset";
        Assert.Equal(new[] { "preset" }, f.Changes);
        // No frame has run since the assignment, so the label is updated by the setter itself.
        // Focus isn't needed either.
        Assert.Equal("preset", f.Label.Value);
    }
}
