// Each test class builds its own runtime, so classes run side by side. The few that change what the whole process
// shares (environment variables, the log's own lines and files, store time-outs, font folders) or count allocated
// bytes join the serial collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Curbside.Engine.Tests;

/// <summary>Tests that touch process-wide settings; they run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide settings";
}
