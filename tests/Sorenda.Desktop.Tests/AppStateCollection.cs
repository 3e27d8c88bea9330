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

/// <summary>
/// The soak, which measures the test process's memory, so no other test may run beside it: a
/// collection that turns off parallel runs runs after the parallel ones, one such collection at
/// a time, so while the soak runs nothing else of the tests does.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "soak";
}
