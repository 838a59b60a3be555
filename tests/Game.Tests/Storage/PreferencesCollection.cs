namespace Game.Tests.Storage;

/// <summary>Tests that swap the process-wide preference store run alone; join this collection to touch it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PreferencesCollection
{
    public const string Name = "Preferences";
}
