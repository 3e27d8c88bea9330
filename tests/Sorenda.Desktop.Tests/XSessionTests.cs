using System.Diagnostics;

using Sorenda.Desktop.X11;

namespace Sorenda.Desktop.Tests;

/// <summary>A test that starts an X server of its own: skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public const string Xvfb = "/usr/bin/Xvfb";

    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(Xvfb))
        {
            Skip = "needs Xvfb (apt-get install xvfb)";
        }
    }
}

/// <summary>
/// The X session's display check against an X server of the test's own, which has no other client: the
/// server resets whenever its last client leaves and refuses connections while it does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class XSessionTests
{
    [XvfbFact]
    public void Checking_the_display_over_and_over_never_finds_the_server_resetting()
    {
        using var server = StartServer(out var display);
        try
        {
            // A check that closed its connection left the server without clients each time:
            // some of the next checks met a resetting server and found no display.
            var refused = Enumerable.Range(0, 300).Count(_ => !XSession.Connect(display));
            Assert.Equal(0, refused);
        }
        finally
        {
            XSession.Release();
            server.Kill();
            server.WaitForExit();
        }
    }

    [XvfbFact]
    public void A_server_that_is_gone_is_no_display()
    {
        // On a display number far above those that other servers take (the lowest free one, or
        // counting up from 99), so that no other server can take it over once this one is gone.
        var number = Enumerable.Range(700, 200).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        using var server = StartServer(out var display, number);
        server.Kill();
        server.WaitForExit();

        Assert.False(XSession.Connect(display));
    }

    /// <summary>
    /// Starts Xvfb on the given display number, else on a free one; either way it writes the number
    /// it took on its output once it accepts connections.
    /// </summary>
    private static Process StartServer(out string display, int? at = null)
    {
        var info = new ProcessStartInfo(XvfbFactAttribute.Xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (at is { } n)
        {
            info.ArgumentList.Add(":" + n);
        }

        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24" })
        {
            info.ArgumentList.Add(a);
        }

        var server = Process.Start(info)!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLine();
        Assert.True(int.TryParse(number, out _), $"Xvfb gave no display number: {number}");
        display = ":" + number;
        return server;
    }
}
