using System.Xml.Linq;

namespace SlideRace.Tests;

/// <summary>The source checkout the tests run from, found above the test assembly.</summary>
public static class Repository
{
    static readonly Lazy<string> root = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SlideRace.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException($"No SlideRace.slnx above {AppContext.BaseDirectory}");
    });

    public static string Root => root.Value;

    public static string PathOf(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());

    /// <summary>The &lt;Version&gt; the projects are built with.</summary>
    public static string ProjectVersion =>
        XDocument.Load(PathOf("Directory.Build.props")).Descendants("Version").Single().Value.Trim();
}
