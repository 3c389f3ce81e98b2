using Xunit.Abstractions;

[assembly: TestCollectionOrderer("SlideRace.Tests.ProcessWideStateFirst", "SlideRace.Tests")]

namespace SlideRace.Tests;

/// <summary>
/// Starts the one collection whose tests run one at a time before all the others, so the longest chain of the run
/// begins at once and the parallel classes fill the other cores around it.
/// </summary>
public sealed class ProcessWideStateFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName == ProcessWideState.Name ? 0 : 1);
}
