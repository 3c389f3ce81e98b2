using SlideRace.Engine;

namespace SlideRace.Tests.Profile;

/// <summary>Pasting into the profile editor's name field: a name the keyboard cannot type can still be entered.</summary>
[Collection(ProcessWideState.Name)]
public sealed class NamePasteTests
{
    [Theory]
    // A script the keyboard layout may not have.
    [InlineData("Ann", "李小龍", "Ann李小龍")]
    // Line breaks and tabs become one space; the ends are trimmed.
    [InlineData("", "  Zoë\r\n\tKim \n", "Zoë Kim")]
    // Other control characters and broken halves of characters are dropped.
    [InlineData("", "\u0007Bell\u0000a\uD800b", "Bellab")]
    // The limit (30) cuts at a whole character, never inside an emoji's pair.
    [InlineData("Ann12345678901234567890123456", "\U0001F600", "Ann12345678901234567890123456")]
    [InlineData("Ann123456789012345678901234", "\U0001F600xyz", "Ann123456789012345678901234\U0001F600x")]
    public void APasteKeepsOnlyWhatANameAccepts(string typed, string pasted, string expected)
    {
        var editor = new ProfileFixture().Open();
        var field = editor.Host.FindObjectOfType<UIInputField>();
        ProfileFixture.TypeName(editor.Test, "");
        Assert.True(field.IsFocused);
        field.Text = typed;

        editor.Test.Input.Paste(pasted);
        editor.Test.Step();

        Assert.Equal(expected, field.Text);
        // Taken once: the next frame adds nothing.
        editor.Test.Step();
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void APasteWithTheFieldNotFocusedChangesNothing()
    {
        var editor = new ProfileFixture().Open();
        var field = editor.Host.FindObjectOfType<UIInputField>();
        string before = field.Text;

        editor.Test.Input.Paste("Intruder");
        editor.Test.Step();

        Assert.False(field.IsFocused);
        Assert.Equal(before, field.Text);
    }
}
