using System.ComponentModel;
using System.Runtime.InteropServices;

namespace FaultInjection;

/// <summary>
/// A small disk of a test's own: a tmpfs mounted on a unique folder under /tmp, which can be filled
/// up to its last few KiB and switched read-only and back while the game runs on it. Root can do this
/// where chmod cannot stop it. Unmounted in <see cref="Dispose"/>, whatever happened before.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const ulong MsRdonly = 1, MsRemount = 32;
    private const int MntDetach = 2;
    private const int Ebusy = 16;

    [DllImport("libc", SetLastError = true)]
    private static extern int mount(string? source, string target, string? type, ulong flags, string? data);

    [DllImport("libc", SetLastError = true)]
    private static extern int umount2(string target, int flags);

    private static readonly Lazy<string?> whyNot = new(Probe);

    /// <summary>Why small disks cannot be mounted here (not root, no permission to mount), or null when they can.</summary>
    public static string? unavailable => whyNot.Value;

    /// <summary>The mount point.</summary>
    public string root { get; }

    /// <summary>A folder outside the disk for the files a test keeps off it.</summary>
    public string outside { get; }

    private string filler => Path.Combine(root, "filler.bin");
    private bool _mounted;

    private SmallDisk(string tag, int sizeKiB)
    {
        var name = $"vrumble-disk-{tag}-{Guid.NewGuid():N}";
        root = Path.Combine(Path.GetTempPath(), name);
        outside = root + "-outside";
        Directory.CreateDirectory(root);
        Directory.CreateDirectory(outside);
        if (mount("tmpfs", root, "tmpfs", 0, $"size={sizeKiB}k,mode=0755") != 0)
        {
            var error = new Win32Exception(Marshal.GetLastWin32Error()).Message;
            Dispose();
            throw new InvalidOperationException($"cannot mount a tmpfs on {root}: {error}");
        }
        _mounted = true;
    }

    /// <summary>Mounts a fresh disk of <paramref name="sizeKiB"/>; the test is skipped where that is not possible.</summary>
    public static SmallDisk Mount(string tag, int sizeKiB = 2048)
    {
        Skip.If(unavailable is not null, unavailable);
        return new SmallDisk(tag, sizeKiB);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "small disks are tmpfs mounts, a Linux feature";
        if (!Environment.IsPrivilegedProcess) return "mounting a small disk needs root";
        try
        {
            using var disk = new SmallDisk("probe", 64);
            disk.Remount(readOnly: true);
            disk.Remount(readOnly: false);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            return "mounting a small disk is not allowed here: " + e.Message;
        }
    }

    /// <summary>Fills the disk with a filler file until it refuses more, then gives back about <paramref name="leaveKiB"/>.</summary>
    public void Fill(int leaveKiB = 4)
    {
        var block = new byte[16 * 1024];
        using (var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None))
        {
            try
            {
                while (true) stream.Write(block);
            }
            catch (IOException) { } // ENOSPC: full
            catch (UnauthorizedAccessException) { }
            // The block that did not fit may have been written in part; keep what is on disk.
            long length = new FileInfo(filler).Length;
            stream.SetLength(Math.Max(0, length - leaveKiB * 1024L));
        }
    }

    /// <summary>Deletes the filler: the disk has room again.</summary>
    public void Free() => File.Delete(filler);

    /// <summary>Bytes still free on the disk.</summary>
    public long freeBytes => new DriveInfo(root).AvailableFreeSpace;

    /// <summary>
    /// Tries once to switch the disk read-only or back; false when the kernel says it is busy (a file
    /// open for writing on it). Other errors throw.
    /// </summary>
    public bool TryRemount(bool readOnly)
    {
        if (mount(null, root, null, MsRemount | (readOnly ? MsRdonly : 0), null) == 0) return true;
        int errno = Marshal.GetLastWin32Error();
        if (errno == Ebusy) return false;
        throw new InvalidOperationException($"cannot remount {root} {(readOnly ? "read-only" : "read-write")}: {new Win32Exception(errno).Message}");
    }

    /// <summary>Switches the disk read-only or back, waiting out a busy moment (up to ten seconds).</summary>
    public void Remount(bool readOnly)
    {
        for (int i = 0; i < 1000; i++)
        {
            if (TryRemount(readOnly)) return;
            Thread.Sleep(10);
        }
        throw new InvalidOperationException($"{root} stayed busy: a file on it is held open for writing");
    }

    /// <summary>
    /// Points the game's log and analytics files in <paramref name="dataDir"/> at files outside the
    /// disk. The kernel will not make a disk read-only under a file held open for writing, and the game
    /// holds those two open all the time; this keeps them readable for the test too.
    /// </summary>
    public void KeepLogsOutside(string dataDir)
    {
        foreach (var name in new[] { "player.log", "analytics.jsonl" })
        {
            var target = Path.Combine(outside, name);
            File.WriteAllText(target, "");
            File.CreateSymbolicLink(Path.Combine(dataDir, name), target);
        }
    }

    public void Dispose()
    {
        if (_mounted && umount2(root, 0) != 0 && umount2(root, MntDetach) != 0)
            throw new InvalidOperationException($"cannot unmount {root}: {new Win32Exception(Marshal.GetLastWin32Error()).Message}");
        _mounted = false;
        foreach (var dir in new[] { root, outside })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
