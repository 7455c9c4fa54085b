using System.Diagnostics;

namespace Vrumble.Engine;

/// <summary>
/// Starts the desktop's own opener (<c>xdg-open</c>, <c>open</c> or <c>explorer</c>) with the link as
/// its single argument. No shell is involved, so nothing in the link is interpreted.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpenerBackend
{
    /// <inheritdoc />
    public bool Open(string url)
    {
        try
        {
            using var process = Process.Start(CreateStartInfo(url));
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogError("could not start the link opener: " + e.Message);
            return false;
        }
    }

    /// <summary>The process description used for <paramref name="url"/>.</summary>
    internal static ProcessStartInfo CreateStartInfo(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        return info;
    }
}
