/*
 * Drives an InputField the way a player does: a tap focuses it, typed strings and held keys are
 * put on host.Input, and a step lets the field act on them. Make builds the field with its text
 * and placeholder, and records its events so tests can check what was reported and how often. The
 * box covers 100..800 by 800..910 on the canvas, so (300, 850) hits it and (500, 100) misses. Make
 * opens the host, but the calling test owns it and disposes it through its using variable.
 */
using System.Numerics;
using Splinerush.Engine.UI;
using Xunit;
using static Splinerush.Engine.Tests.UI.UiFixture;

namespace Splinerush.Engine.Tests.UI;

public class InputFieldTests
{
    sealed class Field
    {
        public HeadlessHost host;
        public InputField input;
        /// <summary>
        /// Both lists keep the reported texts in the order the events fired, so a repeated or
        /// missing event shows up as well as a wrong value.
        /// </summary>
        public readonly List<string> ended = new(), changed = new();
    }

    /// <summary>
    /// A limit of 0 means unlimited: the tests that use the default enter up to ten characters.
    /// </summary>
    static Field Make(int limit = 0)
    {
        var f = new Field { host = new HeadlessHost() };
        Ui.EventSystem();
        var canvas = Ui.Canvas("C");
        var bg = Box("Field", canvas, 100, 800, 700, 110);
        var input = bg.gameObject.AddComponent<InputField>();
        input.characterLimit = limit;
        input.textComponent = Ui.Text(Ui.Stretch("Text", bg, 20), "", 52, Color.black, TextAnchor.MiddleLeft, 0);
        input.placeholder = Ui.Text(Ui.Stretch("Placeholder", bg, 20), "Tap to type", 52, Color.gray, TextAnchor.MiddleLeft, 0);
        input.onEndEdit.AddListener(f.ended.Add);
        input.onValueChanged.AddListener(f.changed.Add);
        f.input = input;
        // One step after the wiring, so a test starts with a field that has been through a frame.
        f.host.Step();
        return f;
    }

    /// <summary>
    /// A typed string lasts for one step; later steps do not enter it again.
    /// </summary>
    static void Type(HeadlessHost host, string s) { host.Input.Typed = s; host.Step(); }
    /// <summary>
    /// The key is down for one step and up for the next. Without the second step, two calls in a
    /// row would look like one held key and the second would wait for the repeat delay.
    /// </summary>
    static void Key(HeadlessHost host, KeyCode k) { host.Input.Keys.Add(k); host.Step(); host.Input.Keys.Remove(k); host.Step(); }

    [Fact]
    public void TapFocusesTypingEditsReturnEnds()
    {
        var f = Make();
        using var _ = f.host;
        Type(f.host, "ignored");                  // not focused yet
        Assert.Equal("", f.input.text);
        Assert.True(f.input.placeholder.gameObject.ActiveSelf);

        f.host.Tap(Screen(300, 850));
        Assert.True(f.input.isFocused);
        Assert.False(f.input.placeholder.gameObject.ActiveSelf);
        Type(f.host, "Rocket");
        Assert.Equal("Rocket", f.input.text);
        Assert.Equal("Rocket", f.input.textComponent.text);
        Key(f.host, KeyCode.Backspace);
        Assert.Equal("Rocke", f.input.text);
        Type(f.host, "t\u0001s");                 // control characters are dropped
        Assert.Equal("Rockets", f.input.text);
        Key(f.host, KeyCode.Return);
        Assert.False(f.input.isFocused);
        Assert.Equal(new[] { "Rockets" }, f.ended);
        // Each step's input gives one change event, however many characters it holds: "Rocket" is
        // a single entry. The text typed before focus gives none.
        Assert.Equal(new[] { "Rocket", "Rocke", "Rockets" }, f.changed);
        Type(f.host, "more");
        Assert.Equal("Rockets", f.input.text);
    }

    [Fact]
    public void CharacterLimitCountsCodePointsAndNeverSplitsAPair()
    {
        var f = Make(limit: 4);
        using var _ = f.host;
        f.host.Tap(Screen(300, 850));
        Type(f.host, "ab😀cdef");
        // The emoji is one code point but two chars, so the kept text has 4 code points and a
        // Length of 5. Counting chars would have dropped the c.
        Assert.Equal("ab😀c", f.input.text);
        // The first press removes the c, the second both halves of the emoji.
        Key(f.host, KeyCode.Backspace);
        Key(f.host, KeyCode.Backspace);
        Assert.Equal("ab", f.input.text);           // the emoji went in one press
        // Setting the text from code is cut to the limit too, here from 6 characters to 4.
        f.input.text = "车车车车车车";
        Assert.Equal("车车车车", f.input.text);
    }

    [Fact]
    public void BackspaceAndNewlineInTheTypedStringWork()
    {
        var f = Make();
        using var _ = f.host;
        f.host.Tap(Screen(300, 850));
        // Characters are handled in order: abc, two backspaces leave a, z makes az, the newline
        // ends the edit, and the rest arrives with no focus and is dropped.
        Type(f.host, "abc\b\bz\nlost");
        Assert.Equal("az", f.input.text);
        Assert.False(f.input.isFocused);
        Assert.Equal(new[] { "az" }, f.ended);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterAPause()
    {
        var f = Make();
        using var _ = f.host;
        f.host.Tap(Screen(300, 850));
        Type(f.host, "0123456789");
        f.host.Input.Keys.Add(KeyCode.Backspace);
        // The press itself deletes one character at once; the delay applies to the repeats.
        f.host.Step();
        Assert.Equal("012345678", f.input.text);
        f.host.StepSeconds(0.3f);                  // still inside the delay
        Assert.Equal("012345678", f.input.text);
        f.host.StepSeconds(0.3f);                  // repeating now
        // Nine characters were left after the press. Fewer than 9 proves a repeat happened, more
        // than 0 that it did not race through the whole text; the exact rate is left open.
        Assert.True(f.input.text.Length < 9 && f.input.text.Length > 0, f.input.text);
        f.host.Input.Keys.Remove(KeyCode.Backspace);
    }

    [Fact]
    public void TapElsewhereEndsTheEditOnce()
    {
        var f = Make();
        using var _ = f.host;
        f.host.Tap(Screen(300, 850));
        Type(f.host, "Zoom");
        f.host.Tap(Screen(500, 100));
        Assert.False(f.input.isFocused);
        Assert.Equal(new[] { "Zoom" }, f.ended);
        // A second tap outside finds no edit in progress, so it must not report the end again.
        f.host.Tap(Screen(500, 100));
        Assert.Single(f.ended);
    }

    [Fact]
    public void CaretShowsAfterTheTextAndBlinks()
    {
        var f = Make();
        using var _ = f.host;
        f.host.Tap(Screen(300, 850));
        Assert.NotNull(f.input.caret);
        Assert.True(f.input.caretVisible);
        // Compared with the later position rather than a fixed number, so the test does not depend
        // on glyph widths.
        var before = f.input.caret.rectTransform.anchoredPosition.X;
        Type(f.host, "WWW");
        Assert.True(f.input.caret.rectTransform.anchoredPosition.X > before);
        bool sawHidden = false;
        // The blink period is not fixed here; the caret just has to be hidden in at least one of
        // 60 steps.
        for (int i = 0; i < 60; i++) { f.host.Step(); if (!f.input.caretVisible) sawHidden = true; }
        Assert.True(sawHidden);
        Key(f.host, KeyCode.Return);
        Assert.False(f.input.caret.gameObject.ActiveSelf);
    }

    [Fact]
    public void HidingTheFieldEndsTheEdit()
    {
        var f = Make();
        using var _ = f.host;
        f.host.Tap(Screen(300, 850));
        Type(f.host, "x");
        // No step follows, so the edit must be ended and the selection cleared within SetActive
        // itself.
        f.input.gameObject.SetActive(false);
        Assert.Equal(new[] { "x" }, f.ended);
        Assert.Null(UiEventSystem.current.selected);
    }
}
