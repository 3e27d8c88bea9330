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
    public void CheckingTheDisplayOverAndOverNeverFindsTheServerResetting()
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
    public void AServerThatIsGoneIsNoDisplay()
    {
        using var server = StartServer(out var display);
        server.Kill();
        server.WaitForExit();

        Assert.False(XSession.Connect(display));
    }

    /// <summary>Starts Xvfb on a free display number; it writes the number it took on its output.</summary>
    private static Process StartServer(out string display)
    {
        var info = new ProcessStartInfo(XvfbFactAttribute.Xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
