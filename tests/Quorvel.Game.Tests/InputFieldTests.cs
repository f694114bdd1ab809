/*
 * Checks text entry from the player's side: a tap gives a field the focus, then typed text and
 * keys go to that field alone. Setup builds a scene with two fields, so a test can also see that
 * the other one stays untouched or takes the focus over. The tests compare the stored text with
 * what the field displays, which differ for passwords and for an empty field with its placeholder.
 * The hosts made by Setup are disposed after each test.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class InputFieldTests : IDisposable
{
    // every host keeps a folder of its own until it is disposed
    readonly List<HeadlessHost> hosts = [];

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
    }

    (HeadlessHost host, InputField field, InputField other) Setup(ContentType type = ContentType.Standard)
    {
        // Filled in by the callback, which has to run before TestScenes.Run returns, as the tuple
        // below reads both.
        InputField f = null!, o = null!;
        var host = TestScenes.Run(s =>
        {
            f = s.canvas.Add(InputField.Create("Field", 30, new Color4(1, 1, 1), new Color4(0.5f, 0.5f, 0.5f)));
            f.Rect(0, 0, 100, 100, 600, 80);
            f.contentType = type;
            f.Placeholder.text = "Enter e-mail";
            o = s.canvas.Add(InputField.Create("Other", 30, new Color4(1, 1, 1), new Color4(0.5f, 0.5f, 0.5f)));
            o.Rect(0, 0, 100, 300, 600, 80);
        });
        hosts.Add(host);
        return (host, f, o);
    }

    [Fact]
    public void Typing_goes_into_the_field_that_was_tapped()
    {
        var (host, f, o) = Setup();
        host.Tap(f);
        host.TypeText("ana@");
        // A second call adds at the caret and does not replace what is there.
        host.TypeText("x.org");
        Assert.Equal("ana@x.org", f.text);
        Assert.Equal("", o.text);
        Assert.Equal("ana@x.org", f.TextComponent.text);
        Assert.False(f.Placeholder.active);
    }

    [Fact]
    public void Unfocused_field_ignores_typing()
    {
        var (host, f, _) = Setup();
        host.TypeText("abc");
        Assert.Equal("", f.text);
    }

    [Fact]
    public void Backspace_delete_and_caret_edit_in_place()
    {
        var (host, f, _) = Setup();
        host.Tap(f);
        host.TypeText("abcd");
        // The caret stood after d; one step left puts it between c and d, so Backspace takes c and
        // not the last letter.
        host.PressKey(Key.Left);
        host.PressKey(Key.Backspace);   // removes c
        Assert.Equal("abd", f.text);
        host.PressKey(Key.Home);
        host.PressKey(Key.Delete);      // removes a
        host.PressKey(Key.Backspace);   // nothing before the caret
        Assert.Equal("bd", f.text);
        host.PressKey(Key.End);
        // A letter outside ASCII, typed at the end after the caret had been at the start.
        host.TypeText("ğ");
        Assert.Equal("bdğ", f.text);
    }

    [Fact]
    public void Emptied_field_shows_its_placeholder_again()
    {
        var (host, f, _) = Setup();
        host.Tap(f);
        host.TypeText("a");
        host.PressKey(Key.Backspace);
        Assert.True(f.Placeholder.active);
        Assert.Equal("Enter e-mail", f.Placeholder.text);
    }

    [Fact]
    public void Password_shows_one_dot_per_character_and_keeps_the_text()
    {
        var (host, f, _) = Setup(ContentType.Password);
        host.Tap(f);
        host.TypeText("s3cr3t");
        Assert.Equal("s3cr3t", f.text);
        // Six characters in the secret, six dots on display.
        Assert.Equal(new string(InputField.PASSWORD_DOT, 6), f.TextComponent.text);
        // the drawn text is the masked one
        var list = new DrawList();
        list.Build(host.Scene, host.textMeasurer);
        // The letter s occurs in the password but not in the placeholder, so finding it in a drawn
        // text would mean the password leaked.
        Assert.DoesNotContain(list.items, i => i.text != null && i.text.Contains('s'));
    }

    [Fact]
    public void Tapping_elsewhere_or_enter_ends_editing()
    {
        var (host, f, o) = Setup();
        var ended = new List<string>();
        f.AddEndEditListener(ended.Add);
        host.Tap(f);
        host.TypeText("one");
        host.Tap(o);
        Assert.False(f.isFocused);
        Assert.True(o.isFocused);
        // The field is focused again but nothing is typed, so Enter reports the same "one" a
        // second time: the listener hears the end of each edit, changed or not.
        host.Tap(f);
        host.PressKey(Key.Enter);
        Assert.False(f.isFocused);
        Assert.Equal(["one", "one"], ended);
    }

    [Fact]
    public void Character_limit_cuts_typing_and_assignment()
    {
        var (host, f, _) = Setup();
        f.characterLimit = 4;
        host.Tap(f);
        // Typing past the limit keeps the first four characters and drops e and f; assigning from
        // code is cut in the same way.
        host.TypeText("abcdef");
        Assert.Equal("abcd", f.text);
        f.text = "123456";
        Assert.Equal("1234", f.text);
    }

    [Fact]
    public void Control_characters_are_not_typed()
    {
        var (host, f, _) = Setup();
        host.Tap(f);
        // A tab and a bell character between and after the letters: both are dropped, and the
        // letters around them stay.
        host.TypeText("a\tb\u0007");
        Assert.Equal("ab", f.text);
    }

    [Fact]
    public void Hidden_field_loses_focus()
    {
        var (host, f, _) = Setup();
        host.Tap(f);
        f.active = false;
        // Typed while hidden, so x is lost. Showing the field again does not return the focus, so
        // y is lost too until someone taps it.
        host.TypeText("x");
        f.active = true;
        host.TypeText("y");
        Assert.Equal("", f.text);
        Assert.False(f.isFocused);
    }
}
