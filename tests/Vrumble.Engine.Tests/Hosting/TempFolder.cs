namespace Vrumble.Engine.Tests.Hosting;

/// <summary>Fresh temporary folders for the host's files (settings, a script runner's data folder).</summary>
internal static class TempFolder
{
    public static string Make(string tag)
    {
        var d = Path.Combine(Path.GetTempPath(), $"vrumble-hosting-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }
}
