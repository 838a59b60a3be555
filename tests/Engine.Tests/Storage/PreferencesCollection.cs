namespace Engine.Tests.Storage;

/// <summary>Tests that capture standard error, which is the process's own, run alone; every other engine test runs in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PreferencesCollection
{
    public const string Name = "Preferences";
}
