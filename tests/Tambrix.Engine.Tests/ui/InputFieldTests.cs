/*
 * Checks typing, password masking and focus for InputField, driven through a UiRig. Taps give a
 * field the focus, and Type and PressKey queue input that the next host step delivers to it. The
 * tests then compare the field's text, caret and shown content, and whether the frame reports the
 * keyboard or the press as taken.
 */
using System.Numerics;

namespace Tambrix.Engine.Tests;

public sealed class InputFieldTests
{
    /// <summary>
    /// Builds a field with separate child texts for its content and its hint. The y offset is
    /// relative to the parent, so taps must add the parent's own offset.
    /// </summary>
    private static InputField Field(UiRig rig, string name, float y, SceneObject? parent = null)
    {
        var field = rig.Control<InputField>(name, new Vector2(600f, 100f), new Vector2(0f, y), parent);
        var shown = rig.Rect(name + " text", new Vector2(560f, 80f), parent: field.Owner).Owner.AddComponent<Text>();
        var hint = rig.Rect(name + " hint", new Vector2(560f, 80f), parent: field.Owner).Owner.AddComponent<Text>();
        hint.Content = "Enter " + name;
        field.TextComponent = shown;
        field.Placeholder = hint;
        return field;
    }

    [Fact]
    public void The_focused_field_takes_typing_at_the_caret()
    {
        var rig = new UiRig();
        var user = Field(rig, "user name", 200f);
        var changes = new List<string>();
        user.OnValueChanged.AddListener(changes.Add);
        Assert.True(user.Placeholder!.Enabled);

        rig.Host.Type("ab");
        rig.Host.PressKey("space");
        rig.Host.Step();
        // Without focus the input is dropped, not kept for later: the change list below starts
        // with the first letter typed after the tap.
        Assert.Equal("", user.Text);
        Assert.False(rig.Frames.KeyboardTaken);

        rig.Tap(0f, 200f);
        Assert.True(user.IsFocused);
        rig.Host.Type("ab c");
        // The space key adds nothing itself; the text comes from the typed characters, so only one
        // space appears.
        rig.Host.PressKey("space");
        rig.Host.Step();
        Assert.Equal("ab c", user.Text);
        Assert.True(rig.Frames.KeyboardTaken);
        Assert.Equal(["a", "ab", "ab ", "ab c"], changes);
        Assert.Equal("ab c", user.TextComponent!.Content);
        Assert.False(user.Placeholder.Enabled);

        rig.Host.PressKey("backspace");
        rig.Host.Step();
        Assert.Equal("ab ", user.Text);
        // The caret goes from 3 to 1, one place for each press and step, so X lands between a and
        // b.
        rig.Host.PressKey("left");
        rig.Host.Step();
        rig.Host.PressKey("left");
        rig.Host.Step();
        rig.Host.Type("X");
        rig.Host.Step();
        Assert.Equal("aXb ", user.Text);
        Assert.Equal(2, user.CaretPosition);

        // Control characters never land in the text; a pair of surrogates goes as one.
        rig.Host.Type("\t\n\u0008\U0001F600");
        rig.Host.Step();
        Assert.Equal("aX\U0001F600b ", user.Text);
        // The emoji takes two chars in the string, and one backspace has to remove both, or half a
        // pair would stay behind.
        rig.Host.PressKey("backspace");
        rig.Host.Step();
        Assert.Equal("aXb ", user.Text);

        // The text has four characters, so 1 and 2 fit and 3 is dropped.
        user.CharacterLimit = 6;
        rig.Host.Type("123");
        rig.Host.Step();
        Assert.Equal("aX12b ", user.Text);

        user.Text = "";
        Assert.True(user.Placeholder.Enabled);
        Assert.Equal(0, user.CaretPosition);
    }

    [Fact]
    public void A_password_shows_only_mask_characters()
    {
        var rig = new UiRig();
        var password = Field(rig, "password", 0f);
        password.IsPassword = true;
        rig.Tap(0f, 0f);
        rig.Host.Type("s3cret");
        rig.Host.Step();

        Assert.Equal("s3cret", password.Text);
        Assert.Equal("******", password.DisplayText);
        Assert.Equal("******", password.TextComponent!.Content);

        password.MaskCharacter = '•';
        password.SetTextWithoutNotify("pw");
        // Setting the text refreshes the shown content at once, without a step and with the new
        // mask.
        Assert.Equal("••", password.TextComponent.Content);
        password.IsPassword = false;
        Assert.Equal("pw", password.DisplayText);
    }

    [Fact]
    public void Tab_enter_and_presses_move_the_focus()
    {
        var rig = new UiRig();
        // Where the fields lie, not their order in the hierarchy, decides where Tab goes.
        var lowerRow = rig.Rect("lower row", new Vector2(1080f, 400f), new Vector2(0f, -300f));
        var upperRow = rig.Rect("upper row", new Vector2(1080f, 400f), new Vector2(0f, 300f));
        var first = Field(rig, "first", 0f, upperRow.Owner);
        var locked = Field(rig, "locked", 100f, lowerRow.Owner);
        var second = Field(rig, "second", -100f, lowerRow.Owner);
        // Tab has to skip this field, although it lies between the other two.
        locked.Interactable = false;
        var submitted = new List<string>();
        second.OnSubmit.AddListener(submitted.Add);

        rig.Tap(0f, 300f);
        Assert.True(first.IsFocused);
        rig.Host.PressKey("tab");
        rig.Host.Step();
        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
        // There is no usable field further down, so Tab wraps round to the top one.
        rig.Host.PressKey("tab");
        rig.Host.Step();
        Assert.True(first.IsFocused);
        rig.Host.PressKey("tab");
        rig.Host.Step();

        rig.Host.Type("hello");
        rig.Host.PressKey("enter");
        rig.Host.Step();
        Assert.Equal(["hello"], submitted);
        Assert.False(second.IsFocused);
        // Enter has taken the focus away, so this letter must not reach the submitted text.
        rig.Host.Type("x");
        rig.Host.Step();
        Assert.Equal("hello", second.Text);

        // A press on a locked field or on nothing at all takes the focus away.
        rig.Tap(0f, 300f);
        // The locked field lies here: -300 for its row plus 100.
        rig.Tap(0f, -200f);
        Assert.False(first.IsFocused);
        Assert.False(locked.IsFocused);
        rig.Tap(0f, 300f);
        rig.Tap(500f, 900f);
        Assert.False(first.IsFocused);
        Assert.False(rig.Frames.PressTaken);

        // A focused field that is hidden loses the focus and the keyboard.
        rig.Tap(0f, 300f);
        upperRow.Owner.SetActive(false);
        // Typed before any step has run since the row was hidden, so the field must lose the focus
        // before this frame's input is handed out.
        rig.Host.Type("y");
        rig.Host.Step();
        Assert.False(first.IsFocused);
        Assert.Equal("", first.Text);
        Assert.False(rig.Frames.KeyboardTaken);
    }
}
