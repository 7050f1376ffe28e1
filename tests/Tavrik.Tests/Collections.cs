namespace Tavrik.Tests;

/// <summary>
/// Test classes that wait, in game time, for work on real threads of the pool (file reads, database
/// calls, the ad worker): they run on their own after the parallel ones, so that a busy pool never
/// stretches past the game time they allow.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealThreads
{
    public const string Name = "real threads";
}
