namespace Engine.Tests.Storage;

/// <summary>Tests that change process-wide state (the current preference store, the data folder, standard error) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PreferencesCollection
{
    public const string Name = "Preferences";
}
