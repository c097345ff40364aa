namespace Heartline.Game.Tests;

/// <summary>
/// Tests that count the bytes one thread allocates run alone, after the parallel ones: a collection set off
/// by another test's allocations while a counted frame runs can show a part of an allocation block as bytes
/// of that frame, though the frame itself allocated nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "allocation counts";
}
