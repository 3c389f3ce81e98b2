using SlideRace.Engine;

namespace SlideRace.Tests;

/// <summary>A temporary folder of picture files and hostile stand-ins (a FIFO, a text file named .png) for picker tests.</summary>
public sealed class PickerFiles : IDisposable
{
    public PickerFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), "slide-race-picker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }
    public string Output => Path.Combine(Root, "picked");

    public string In(string name) => Path.Combine(Root, name);

    /// <summary>A PNG of the given size with a pixel of its own in the top left corner.</summary>
    public string Png(string name, int width = 3, int height = 2)
    {
        var picture = new Picture(width, height, name);
        picture.SetPixel(0, 0, new Color(1f, 0.5f, 0f, 1f));
        return Write(name, PictureCodec.EncodePng(picture));
    }

    public string Write(string name, byte[] data)
    {
        string path = Path.Combine(Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, data);
        return path;
    }

    public string Text(string name, string text = "a shopping list, not a picture") => Write(name, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>A named pipe with nobody writing to it: opening it for reading would wait for ever.</summary>
    public string Fifo(string name)
    {
        string path = Path.Combine(Root, name);
        using var mkfifo = ChildProcess.Start("mkfifo", new[] { path });
        Assert.Equal(0, mkfifo.WaitForExit());
        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
