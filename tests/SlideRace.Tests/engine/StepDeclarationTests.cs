using System.Reflection;
using SlideRace.Engine;

namespace SlideRace.Tests.Engine;

/// <summary>The host runs a frame step only for a component that declares it; a step method without its kind never runs.</summary>
public class StepDeclarationTests
{
    [Theory]
    [InlineData("Update", typeof(IFrameStep))]
    [InlineData("LateUpdate", typeof(ILateFrameStep))]
    public void EveryComponentWithAStepMethodDeclaresItsKind(string method, Type kind)
    {
        var assemblies = new[] { typeof(Component).Assembly, typeof(SlideRaceGame).Assembly, typeof(StepDeclarationTests).Assembly };
        var undeclared = assemblies
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !kind.IsAssignableFrom(t))
            .Where(t => t.GetMethod(method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) != null)
            .Select(t => t.FullName);

        Assert.Empty(undeclared);
    }
}
