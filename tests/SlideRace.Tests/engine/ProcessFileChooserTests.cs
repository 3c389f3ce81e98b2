using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>zenity and kdialog run as programs of their own: found on the search path, arguments handed over without a shell.</summary>
// The stand-in programs are shell scripts.
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ProcessFileChooserTests : IDisposable
{
    readonly PickerFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>A stand-in program that writes each argument on a line of its own, prints an answer and ends with a code.</summary>
    string FakeProgram(string name, string answer, int exitCode)
    {
        string bin = Path.Combine(files.Root, "bin");
        Directory.CreateDirectory(bin);
        string script = Path.Combine(bin, name);
        string arguments = Path.Combine(files.Root, name + ".args");
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{arguments}'\nprintf '%s\\n' '{answer}'\nexit {exitCode}\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    string[] ArgumentsOf(string name) => File.ReadAllLines(Path.Combine(files.Root, name + ".args"));

    [Fact]
    public void ZenityGetsTheTitleAsOneArgumentAndItsAnswerIsThePickedPath()
    {
        string bin = FakeProgram("zenity", "/home/rider/Pictures/beach day #1.png", 0);
        var zenity = ProcessFileChooser.Zenity(bin);
        // Quotes, a command substitution and a semicolon reach the program as text, not as shell syntax.
        string title = "Rider's \"pick\"; $(touch hacked) `id`";

        Assert.True(zenity.IsAvailable());
        var choice = zenity.Choose(title);

        Assert.Equal(Choice.Picked("/home/rider/Pictures/beach day #1.png"), choice);
        Assert.Contains("--title=" + title, ArgumentsOf("zenity"));
        Assert.Contains("--file-selection", ArgumentsOf("zenity"));
        Assert.False(File.Exists(Path.Combine(files.Root, "hacked")));
    }

    [Theory]
    [InlineData(1, "cancelled")]
    [InlineData(5, "failed")]
    public void KdialogsExitCodeTellsACancelFromAFailure(int exitCode, string expected)
    {
        string bin = FakeProgram("kdialog", "", exitCode);
        var kdialog = ProcessFileChooser.KDialog("/home/rider/My Pictures", bin);

        var choice = kdialog.Choose("Select Image");

        Assert.Equal(expected == "cancelled" ? ChoiceKind.Cancelled : ChoiceKind.Failed, choice.Kind);
        Assert.Equal(new[] { "--title", "Select Image", "--getopenfilename", "/home/rider/My Pictures" }, ArgumentsOf("kdialog").Take(4));
    }

    [Fact]
    public void AChooserMissingFromTheSearchPathIsNotAvailable()
    {
        string bin = FakeProgram("kdialog", "", 0);
        Directory.CreateDirectory(Path.Combine(bin, "zenity"));

        Assert.False(ProcessFileChooser.Zenity(bin).IsAvailable());
        Assert.False(ProcessFileChooser.Zenity(Path.Combine(files.Root, "nowhere")).IsAvailable());
    }
}
