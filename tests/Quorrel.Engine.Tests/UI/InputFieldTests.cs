/*
 * Drives a text field with typed text, keys, clicks and a fake clipboard, then checks its text,
 * caret, focus and events. Each test calls Field first: it registers the clipboard, hooks the two
 * recording lists to the field's events and clicks the field into focus. Tap and Chord then send
 * keys through the fixture's host. xUnit builds a new instance of the class per test case, so the
 * lists and the clipboard start empty each time.
 */
using System.Numerics;
using Quorrel.Engine.Input;
using Quorrel.Engine.Platform;
using Quorrel.Engine.UI;

namespace Quorrel.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Text stays null until SetText runs, so a null after a copy proves that nothing was written
    /// to the clipboard.
    /// </summary>
    private sealed class FakeClipboard : IClipboard
    {
        public string? Text;
        public string? GetText() => Text;
        public void SetText(string text) => Text = text;
    }

    private readonly UiFixture _ui = new();
    private readonly FakeClipboard _clipboard = new();
    /// <summary>
    /// Gets one entry per OnValueChanged call, holding the whole text after the change, so its
    /// length also shows how many events were raised.
    /// </summary>
    private readonly List<string> _changes = new();
    private readonly List<string> _endEdits = new();

    /// <summary>
    /// Returns a focused, empty field. A limit of 0 means no limit: the Accepted cases with 0 keep
    /// every allowed character. The centre is read after Settle, so the click uses the position of
    /// the settled layout.
    /// </summary>
    private InputField Field(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        _ui.World.Services.Set<IClipboard>(_clipboard);
        var field = Ui.InputField(_ui.Canvas, "Name", contentType: type, characterLimit: limit);
        field.OnValueChanged.AddListener(_changes.Add);
        field.OnEndEdit.AddListener(_endEdits.Add);
        _ui.Settle();
        _ui.Click(field.Rect.Center);
        return field;
    }

    private void Tap(params Key[] keys)
    {
        foreach (var k in keys) _ui.Host.Tap(k);
    }

    /// <summary>
    /// The modifier is held around the tap so that the key arrives as a shortcut, and is let go
    /// afterwards so that later typing is plain text again.
    /// </summary>
    private void Chord(Key modifier, Key key)
    {
        _ui.Host.KeyDown(modifier);
        _ui.Host.Tap(key);
        _ui.Host.KeyUp(modifier);
    }

    [Fact]
    public void A_click_focuses_and_typing_inserts_at_the_caret()
    {
        var field = Field();
        Assert.True(field.IsFocused);

        _ui.Host.Type("helo");
        // The caret goes from 4 to 3, so the next "l" lands between "l" and "o" and leaves the
        // caret at 4.
        Tap(Key.Left);
        _ui.Host.Type("l");
        Assert.Equal("hello", field.Text);
        Assert.Equal(4, field.CaretPosition);
        Tap(Key.Home);
        _ui.Host.Type(">");
        Tap(Key.End);
        _ui.Host.Type("!");

        Assert.Equal(">hello!", field.Text);
        Assert.Equal(7, field.CaretPosition);
        // Each Type call raises one event however many characters it carries, and Left, Home and
        // End raise none.
        Assert.Equal(["helo", "hello", ">hello", ">hello!"], _changes);
    }

    [Fact]
    public void Backspace_and_delete_do_nothing_at_their_edges()
    {
        var field = Field();
        _ui.Host.Type("abc");
        Tap(Key.Delete);                  // caret at the end
        Assert.Equal("abc", field.Text);
        Tap(Key.Left, Key.Backspace);     // ab|c → a|c
        Assert.Equal("ac", field.Text);
        Tap(Key.Home, Key.Backspace);     // at the start
        Assert.Equal("ac", field.Text);
        Tap(Key.Delete);
        Assert.Equal("c", field.Text);
        Assert.Equal(0, field.CaretPosition);
        Tap(Key.Left);                    // stays at 0
        Assert.Equal(0, field.CaretPosition);
        // Of the seven key presses only two changed the text; the ones at an edge raised no event.
        Assert.Equal(["abc", "ac", "c"], _changes);
    }

    /// <summary>
    /// Each row is content type, limit, input and expected text. The integer type drops the letter,
    /// the minus, the dot and the space, so "12a-3.4 5" becomes "12345". Standard drops tabs and
    /// line breaks, and a limit keeps the first characters that fit.
    /// </summary>
    public static TheoryData<InputContentType, int, string, string> Accepted => new()
    {
        { InputContentType.Standard, 5, "abcdefgh", "abcde" },
        { InputContentType.IntegerNumber, 0, "12a-3.4 5", "12345" },
        { InputContentType.IntegerNumber, 3, "98765", "987" },
        { InputContentType.Standard, 0, "tab\there\nnewline", "tabherenewline" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void The_field_keeps_only_what_it_accepts_typed_and_pasted(InputContentType type, int limit, string input, string expected)
    {
        var typed = Field(type, limit);
        _ui.Host.Type(input);
        Assert.Equal(expected, typed.Text);

        // Emptying the text gives the paste the full limit again. The field has to keep its focus
        // through this assignment, or the paste would not reach it.
        typed.Text = "";
        _clipboard.Text = input;
        Chord(Key.LeftControl, Key.V);
        Assert.Equal(expected, typed.Text);
    }

    [Fact]
    public void A_password_shows_stars_but_keeps_its_text_and_is_never_copied()
    {
        var field = Field(InputContentType.Password);
        _ui.Host.Type("s3cret");

        Assert.Equal("s3cret", field.Text);
        Assert.Equal("******", field.DisplayText);
        // Reads the text commands that are really drawn, because DisplayText alone would not show
        // that the plain password stays off the screen.
        var list = new Rendering.DrawList();
        _ui.World.BuildDrawList(list);
        var shown = list.Ui.OfType<Rendering.UiTextCommand>().SelectMany(c => c.Lines).ToList();
        Assert.Contains("******", shown);
        Assert.DoesNotContain(shown, l => l.Contains("s3cret"));

        // Selecting all first gives the copy something to take; the null then shows that not even
        // the stars were copied.
        Chord(Key.LeftControl, Key.A);
        Chord(Key.LeftControl, Key.C);
        Assert.Null(_clipboard.Text);
    }

    [Fact]
    public void Paste_goes_in_at_the_caret_within_the_limit_and_select_all_is_replaced_by_typing()
    {
        var field = Field(limit: 8);
        _ui.Host.Type("ab");
        Tap(Key.Left);
        // With "ab" in the field the limit of 8 leaves room for 6, so "123456" goes in at caret 1
        // and the caret ends at 1 + 6 = 7.
        _clipboard.Text = "123456789";
        Chord(Key.LeftControl, Key.V);
        Assert.Equal("a123456b", field.Text);
        Assert.Equal(7, field.CaretPosition);

        Chord(Key.LeftControl, Key.A);
        Chord(Key.LeftControl, Key.C);
        Assert.Equal("a123456b", _clipboard.Text);
        // Copying leaves the selection in place, so this one character replaces all eight.
        _ui.Host.Type("z");
        Assert.Equal("z", field.Text);
    }

    [Fact]
    public void Enter_ends_editing_once_and_a_click_elsewhere_ends_it_too()
    {
        var field = Field();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        _ui.Host.Type("ok");
        Assert.Same(field, InputField.FocusedIn(_ui.World));
        Tap(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Null(InputField.FocusedIn(_ui.World));
        Assert.Equal(["ok"], submitted);
        // Enter both submits and takes the focus away, yet editing ends only once.
        Assert.Equal(["ok"], _endEdits);

        _ui.Host.Type("ignored");
        Assert.Equal("ok", field.Text);

        _ui.Click(field.Rect.Center);
        Assert.True(field.IsFocused);
        _ui.Click(new Vector2(50, 50));
        Assert.False(field.IsFocused);
        // The second "ok" comes from the click outside, so ending an edit is reported even when
        // the text did not change.
        Assert.Equal(["ok", "ok"], _endEdits);
    }

    [Fact]
    public void Clicking_in_the_text_puts_the_caret_at_the_nearest_character()
    {
        var field = Field();
        // Equal letters make every character equally wide, so the measured width of four of them
        // is exactly the caret's place after the fourth.
        field.Text = "aaaaaaaaaa";
        var measurer = _ui.World.TextMeasurer;
        var fourChars = measurer.Measure("aaaa", field.FontSize);
        var left = field.Rect.X + field.TextPadding;

        _ui.Click(new Vector2(left + fourChars + 2, field.Rect.Center.Y));

        Assert.Equal(4, field.CaretPosition);
    }

    [Fact]
    public void The_caret_blinks_on_the_unscaled_clock()
    {
        var field = Field();
        // With the time scale at 0 the scaled clock stands still, so a blink can only come from
        // unscaled time.
        _ui.World.Time.TimeScale = 0;
        _ui.Host.Type("x"); // restarts the blink: shown for half a period
        Assert.True(field.CaretVisible);
        // The extra 0.02 seconds carry the clock just past the switch to hidden; another half
        // period then lands just past the switch back.
        _ui.Host.Run(Theme.CaretBlinkPeriod / 2 + 0.02);
        Assert.False(field.CaretVisible);
        _ui.Host.Run(Theme.CaretBlinkPeriod / 2);
        Assert.True(field.CaretVisible);
    }

    [Fact]
    public void Tab_moves_to_the_next_field()
    {
        var first = Field();
        var second = Ui.InputField(_ui.Canvas, "Second").At(Anchor.Top, new Vector2(0, -100));
        second.Text = "prefilled";
        _ui.Settle();

        Tap(Key.Tab);

        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
        // Typing replaces "prefilled" instead of adding to it, so arriving by Tab must leave the
        // whole text selected.
        _ui.Host.Type("new");
        Assert.Equal("new", second.Text);
    }

    [Fact]
    public void Typing_and_editing_keys_of_one_frame_apply_in_the_order_they_came()
    {
        var field = Field();
        // The result must follow the Typing list, since TypedText and KeysPressed cannot tell how
        // text and keys interleave. Traced: "abx", Backspace gives "ab", "c" gives "abc", two
        // Lefts put the caret at 1, and ">" gives "a>bc" with the caret at 2.
        var frame = new InputFrame { TypedText = "abxc" };
        frame.KeysPressed.Add(Key.Backspace);
        frame.Typing.AddRange([TypingEvent.Typed("abx"), TypingEvent.Pressed(Key.Backspace), TypingEvent.Typed("c"),
            TypingEvent.Pressed(Key.Left), TypingEvent.Pressed(Key.Left), TypingEvent.Typed(">")]);

        _ui.World.Step(1 / 60.0, frame);

        Assert.Equal("a>bc", field.Text);
        Assert.Equal(2, field.CaretPosition);
    }
}
