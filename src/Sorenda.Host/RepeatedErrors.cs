using System.Runtime.CompilerServices;

namespace Sorenda.Host;

/// <summary>
/// Remembers which component errors were logged, so that a fault repeated every frame (a
/// content fault a component trips over in each frame tick) is logged once, not sixty times a
/// second. The memory goes with the component, so a fresh load of its scene logs it again.
/// </summary>
internal sealed class RepeatedErrors
{
    /// <summary>Different errors logged for one component at most; past it they are all kept quiet.</summary>
    public const int MaxPerComponent = 16;

    private readonly ConditionalWeakTable<Component, HashSet<string>> _seen = new();

    /// <summary>Whether this error of this component's callback is new and so to be logged.</summary>
    public bool IsNew(Component component, string callback, Exception e)
    {
        var seen = _seen.GetOrCreateValue(component);
        return seen.Count < MaxPerComponent && seen.Add($"{callback}\n{e.GetType().FullName}\n{e.Message}");
    }
}
