namespace SlideRace.Tests;

/// <summary>The window library stays in the desktop project: no other project of the repository references it.</summary>
public sealed class RaylibBoundaryTests
{
    [Fact]
    public void OnlyTheDesktopProjectReferencesRaylib()
    {
        string root = Repository.Root;
        var referencing = Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Where(p => File.ReadAllText(p).Contains("Raylib", StringComparison.OrdinalIgnoreCase))
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .ToArray();
        Assert.Equal(new[] { "src/SlideRace.Desktop/SlideRace.Desktop.csproj" }, referencing);
    }
}
