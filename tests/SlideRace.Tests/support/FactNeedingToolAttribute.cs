namespace SlideRace.Tests;

/// <summary>A fact that is skipped, saying why, when a program it needs is not on PATH.</summary>
public sealed class FactNeedingToolAttribute : FactAttribute
{
    public FactNeedingToolAttribute(string tool, string package)
    {
        if (ProgramRun.FindOnPath(tool) == null) Skip = $"{tool} is not installed (apt-get install -y {package})";
    }
}
