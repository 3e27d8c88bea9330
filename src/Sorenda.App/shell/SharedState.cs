namespace Sorenda.App;

/// <summary>
/// The static variables that outlive a scene load, put back to their values at app start.
/// Every static field of the app's classes is reset here; add new ones here too.
/// </summary>
public static class SharedState
{
    /// <summary>Puts every shared static variable back to its app-start value.</summary>
    public static void Reset()
    {
    }
}
