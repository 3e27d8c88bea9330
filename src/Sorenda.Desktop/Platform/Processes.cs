namespace Sorenda.Desktop;

/// <summary>What the system says of other processes.</summary>
internal static class Processes
{
    /// <summary>Whether a process of this id is running now (a temporary file named by its writer's id is stale if not).</summary>
    public static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
