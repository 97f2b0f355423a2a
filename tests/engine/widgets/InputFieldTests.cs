/*
 * Checks how a text field answers typing, editing keys, pointer presses and the clipboard, by
 * sending input through a headless host and reading the field back. MakeField builds the field and
 * its label. FocusedField also runs a frame and clicks it, which typing needs, since an unfocused
 * field drops text. Type and Press put input into the static Keyboard queue and step one frame, so
 * an assert right after them sees the result. The clipboard and the keyboard focus are static too,
 * and each test body runs inside Isolated.Run with a scene of its own.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Runtime.Widgets;

/// <summary>The text field: typing, editing keys, selection by pointer and keys, the clipboard and the limit.</summary>
public class InputFieldTests
{
    // A field 600 wide in the middle of the canvas, with its label filling it.
    static InputField MakeField(Scene scene, int limit = 0)
    {
        global::Engine.Text.Fonts.Register(global::Engine.Text.FontWeight.Bold, Glintrow.Assets.Bytes("fonts/Vazirmatn-Bold.ttf"));
        var node = new Node("Field", scene.Root) { Size = new Vector2(600, 100) };
        node.Add<Image>();
        var label = new Node("Text", node).Fill().Add<Label>();
        // Keeps the label at the size Fill gave it rather than the size of its text. EdgeOf aims
        // at the label's edges, so a label that shrank to its text would move those points.
        label.AutoSize = false;
        var field = node.Add<InputField>();
        field.textComponent = label;
        // Zero, the default, acts as no limit: the tests that pass none type up to seven
        // characters and keep them.
        field.characterLimit = limit;
        return field;
    }

    // A drawn field that has been tapped, so that it has the focus.
    static InputField FocusedField(Scene scene, HeadlessHost host, int limit = 0)
    {
        var field = MakeField(scene, limit);
        // One frame runs first so that the field has been drawn before the click is aimed at its
        // centre.
        host.Step();
        host.Click(HeadlessHost.CenterOf(field.Node));
        return field;
    }

    /// <summary>
    /// The whole string goes in as one piece within one frame, so the field reports it as one
    /// change: "helo" gives a single entry in the first test, not four.
    /// </summary>
    static void Type(HeadlessHost host, string text)
    {
        Keyboard.EnqueueText(text);
        host.Step();
    }

    /// <summary>
    /// The modifiers travel with the key event itself, so Shift or Control need no press or release
    /// of their own and nothing stays held for the next call.
    /// </summary>
    static void Press(HeadlessHost host, KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Keyboard.EnqueueKey(key, modifiers);
        host.Step();
    }

    /// <summary>
    /// Only the sign of side counts. The point lies 4 units inside the edge, at half height, so a
    /// press still lands on the node: a rectangle with X -300 and width 600 gives -296 or 296
    /// before the conversion to screen coordinates.
    /// </summary>
    static Vector2 EdgeOf(Node node, float side)
    {
        var r = node.LocalRect;
        return Renderer.ToScreen(node, new Vector2(side < 0 ? r.X + 4 : r.X + r.Width - 4, r.Center.Y));
    }

    [Fact]
    public void Typing_after_a_press_edits_at_the_caret_and_the_keys_move_and_delete() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost();
        var field = MakeField(scene);
        var changes = new List<string>();
        field.onValueChanged += changes.Add;
        host.Step();

        // Text sent without focus is lost, not kept for later: neither the text nor the list of
        // changes below shows a trace of it.
        Type(host, "ignored before focus");
        Assert.Equal("", field.Text);

        host.Click(HeadlessHost.CenterOf(field.Node));
        Assert.True(field.IsFocused);
        Type(host, "helo");
        // The caret stands at 4 after "helo". Left moves it to 3, and the "l" typed there makes
        // "hello" and puts the caret back at 4.
        Press(host, KeyCode.Left);
        Type(host, "l");
        Assert.Equal("hello", field.Text);
        Assert.Equal(4, field.CaretPosition);
        // Delete at the start takes the "h" and Backspace at the end takes the "o". Both deletions
        // add an entry to changes, while Home and End add none.
        Press(host, KeyCode.Home);
        Press(host, KeyCode.Delete);
        Press(host, KeyCode.End);
        Press(host, KeyCode.Backspace);
        Assert.Equal("ell", field.Text);
        // The line break is left out and the letters around it are kept, still as one change.
        Type(host, "a\nb");
        Assert.Equal("ellab", field.Text);
        Assert.Equal(["helo", "hello", "ello", "ell", "ellab"], changes);
    });

    [Fact]
    public void Shift_arrows_and_a_drag_select_and_the_clipboard_copies_cuts_and_pastes() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost();
        var field = FocusedField(scene, host);
        Type(host, "abcdef");
        // Selecting backwards from the end takes "f" and then "e", yet SelectedText gives them in
        // text order.
        Press(host, KeyCode.Left, KeyModifiers.Shift);
        Press(host, KeyCode.Left, KeyModifiers.Shift);
        Assert.Equal("ef", field.SelectedText);
        Press(host, KeyCode.X, KeyModifiers.Control);
        Assert.Equal("abcd", field.Text);
        Assert.Equal("ef", Platform.ClipboardText);
        // Cutting leaves the caret at the end of "abcd", so Home is needed for the paste to land
        // in front.
        Press(host, KeyCode.Home);
        Press(host, KeyCode.V, KeyModifiers.Control);
        Assert.Equal("efabcd", field.Text);
        Press(host, KeyCode.A, KeyModifiers.Control);
        // Copying leaves the selection in place, which is why the "z" typed next replaces all six
        // letters.
        Press(host, KeyCode.C, KeyModifiers.Control);
        Assert.Equal("efabcd", Platform.ClipboardText);
        Type(host, "z");
        Assert.Equal("z", field.Text);

        // A drag across the whole label selects the whole text; typing replaces it.
        Type(host, "xyz");
        host.Drag(EdgeOf(field.textComponent!.Node, -1), EdgeOf(field.textComponent.Node, +1));
        Assert.Equal("zxyz", field.SelectedText);
        Press(host, KeyCode.Backspace);
        Assert.Equal("", field.Text);
    });

    [Fact]
    public void The_limit_holds_for_typing_and_pasting_and_enter_submits_and_leaves_the_field() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost();
        var field = FocusedField(scene, host, limit: 5);
        var submitted = new List<string>();
        field.onSubmit += submitted.Add;
        Type(host, "abc");
        // Three of the five places are taken, so only "de" of the pasted text goes in.
        Platform.ClipboardText = "defgh";
        Press(host, KeyCode.V, KeyModifiers.Control);
        Assert.Equal("abcde", field.Text);
        Type(host, "x");
        Assert.Equal("abcde", field.Text);
        // Replacing a selection makes room for as much as it frees.
        Press(host, KeyCode.Left, KeyModifiers.Shift);
        // The emoji is two UTF-16 units, and the selected "e" frees only one. The selection is
        // still removed, but no half of the pair is inserted, so "abcd" remains with one place
        // free for the next letter.
        Type(host, "\U0001F600");
        Assert.Equal("abcd", field.Text);
        Type(host, "é");
        Assert.Equal("abcdé", field.Text);

        Press(host, KeyCode.Enter);
        Assert.Equal(["abcdé"], submitted);
        Assert.False(field.IsFocused);
        Assert.Null(Keyboard.Focus);
    });

    [Fact]
    public void A_press_elsewhere_ends_editing_and_a_disabled_field_takes_no_focus() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost();
        var field = MakeField(scene);
        var ended = new List<string>();
        field.onEndEdit += ended.Add;
        var switches = new List<bool>();
        // Records each request to turn text input on or off. It is set before the first click so
        // that the "on" which comes with the focus is caught.
        Keyboard.TextInputSwitch = switches.Add;
        // The centres lie 600 apart while half the two heights add up to 150, so a click on this
        // node cannot hit the field.
        var other = new Node("Other", scene.Root) { Size = new Vector2(200), Position = new Vector2(0, 600) };
        other.Add<Image>();
        host.Step();

        host.Click(HeadlessHost.CenterOf(field.Node));
        Type(host, "name");
        host.Click(HeadlessHost.CenterOf(other));
        Assert.False(field.IsFocused);
        Assert.Equal(["name"], ended);
        Assert.Equal([true, false], switches);

        // The same click gave the field its focus earlier in the test, so Interactable is what
        // makes the difference here.
        field.Interactable = false;
        host.Click(HeadlessHost.CenterOf(field.Node));
        Assert.False(field.IsFocused);
    });

    [Fact]
    public void Persian_reads_from_the_right_a_press_at_its_left_end_puts_the_caret_after_the_last_letter() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost();
        var field = FocusedField(scene, host);
        Type(host, "سلام 12");
        var label = field.textComponent!;
        // The label holds the string as RtlFixer returns it, aligned to its end. Caret positions
        // go by reading order instead: 0 at the right edge and Text.Length at the left.
        Assert.Equal(TextAlign.End, label.Align);
        Assert.Equal(global::Engine.Text.RtlFixer.Fix("سلام 12"), label.Text);
        host.Step();

        host.Click(EdgeOf(label.Node, +1));
        Assert.Equal(0, field.CaretPosition);
        host.Click(EdgeOf(label.Node, -1));
        Assert.Equal(field.Text.Length, field.CaretPosition);
        // In a right-to-left line the right arrow goes back through the text.
        Press(host, KeyCode.Right);
        Assert.Equal(field.Text.Length - 1, field.CaretPosition);
        // Reading order runs against the x axis here, so the start of the text has the larger x.
        Assert.True(field.CaretX(0) > field.CaretX(field.Text.Length));

        // Two quick presses at one place select the whole line.
        host.Click(HeadlessHost.CenterOf(label.Node));
        host.Click(HeadlessHost.CenterOf(label.Node));
        Assert.Equal(field.Text, field.SelectedText);
    });
}
