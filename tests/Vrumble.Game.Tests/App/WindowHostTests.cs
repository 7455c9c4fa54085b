using System.Reflection;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

public class WindowHostTests
{
    /// <summary>Every assembly <paramref name="root"/> needs, followed through their references (the platform's own left out).</summary>
    static SortedSet<string> Needed(Assembly root)
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>([root]);
        while (queue.Count > 0)
        {
            foreach (var name in queue.Dequeue().GetReferencedAssemblies())
            {
                if (name.Name is null || name.Name.StartsWith("System", StringComparison.Ordinal)
                    || name.Name.StartsWith("Microsoft", StringComparison.Ordinal) || name.Name is "netstandard" or "mscorlib")
                    continue;
                if (!seen.Add(name.Name)) continue;
                queue.Enqueue(Assembly.Load(name));
            }
        }
        return seen;
    }

    [Fact]
    public void Neither_the_engine_nor_the_game_can_load_raylib()
    {
        foreach (var assembly in new[] { typeof(GameObject).Assembly, typeof(GameScenes).Assembly })
        {
            var needed = Needed(assembly);
            Assert.DoesNotContain(needed, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
        }
        // Nor can this test build: a package the engine or the game took in would be listed here, used or not.
        var deps = Path.Combine(AppContext.BaseDirectory, Assembly.GetExecutingAssembly().GetName().Name + ".deps.json");
        Assert.DoesNotContain("raylib", File.ReadAllText(deps).ToLowerInvariant());
        // Nor did anything in this test run load it.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name!.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
