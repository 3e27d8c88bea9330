using System.Diagnostics;
using System.Runtime.InteropServices;
using Sorenda.Desktop.Storage;
using Sorenda.Host;

namespace Sorenda.Desktop;

/// <summary>
/// Hands links to the system's opener (xdg-open, open, explorer). The link is passed as one
/// argument of the opener's process, never through a shell, so nothing in it is interpreted.
/// </summary>
internal sealed class SystemLinkOpener : ILinkOpener
{
    private readonly string _opener;
    private readonly ILogSink _log;
    private readonly Action<Process>? _started;

    /// <summary>Uses the opener of this system.</summary>
    public SystemLinkOpener(ILogSink log)
        : this(OpenerFor(SettingsFolder.CurrentOs), log)
    {
    }

    /// <summary>Uses the given opener program; <paramref name="started"/> hears of each process started (tests wait for it).</summary>
    public SystemLinkOpener(string opener, ILogSink log, Action<Process>? started = null)
    {
        _opener = opener;
        _log = log;
        _started = started;
    }

    /// <summary>The program that opens links on a system.</summary>
    public static string OpenerFor(OSPlatform os) =>
        os == OSPlatform.Windows ? "explorer.exe"
        : os == OSPlatform.OSX ? "open"
        : "xdg-open";

    /// <summary>The process that opens <paramref name="url"/>: the opener with the link as its only argument, no shell.</summary>
    public static ProcessStartInfo StartInfo(string opener, string url)
    {
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    /// <inheritdoc/>
    public void Open(string url)
    {
        // The host already filters links; a second check keeps this class safe on its own.
        if (LinkPolicy.Canonical(url) is not { } link)
        {
            _log.Write(LinkPolicy.RefusalLine(url));
            return;
        }

        try
        {
            using var process = Process.Start(StartInfo(_opener, link));
            if (process is null)
            {
                _log.Write($"Cannot open link \"{LinkPolicy.Escape(link)}\": {_opener} did not start.");
                return;
            }

            _started?.Invoke(process);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Write($"Cannot open link \"{LinkPolicy.Escape(link)}\": {_opener} could not be started ({e.Message}).");
        }
    }
}
