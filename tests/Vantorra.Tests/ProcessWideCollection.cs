namespace Vantorra.Tests;

/// <summary>
/// Classes that change something the whole test process shares (the shipped content's folder,
/// the console's error stream) run alone, after the classes that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
