using Vrumble.Game.Tests.Difficulty;

namespace Vrumble.Game.Tests.CrossPromo;

/// <summary>One local service for a test class; each test picks the catalogue's reply through the configuration file.</summary>
public sealed class CatalogueServiceFixture : IDisposable
{
    public string configPath { get; } = Path.Combine(Path.GetTempPath(), "vrumble-catalogue-" + Guid.NewGuid().ToString("N") + ".json");
    public DifficultyServiceProcess service { get; }

    public CatalogueServiceFixture()
    {
        Configure("normal");
        service = new DifficultyServiceProcess(configPath);
    }

    public void Configure(string mode, int frequency = 2) =>
        File.WriteAllText(configPath, "{\"catalogue\": \"" + mode + "\", \"frequency\": " + frequency + "}");

    /// <summary>The catalogue requests the service has answered so far.</summary>
    public string[] requests => service.lines.Where(l => l.StartsWith("catalogue ", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        service.Dispose();
        File.Delete(configPath);
    }
}
