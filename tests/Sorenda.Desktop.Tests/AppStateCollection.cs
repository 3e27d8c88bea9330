namespace Sorenda.Desktop.Tests;

/// <summary>
/// Tests that run the real app in this process share its static state (the language, the
/// advertising handles), so they run one at a time and apart from the other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppStateCollection
{
    public const string Name = "app state";
}
