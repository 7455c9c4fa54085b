using Vrumble.Engine;
using Vrumble.Engine.Backends.Raylib;
using Vrumble.Game;

namespace Vrumble;

public static class Program
{
    public static int Main(string[] args) =>
        CommandLine.Run(args, "Vrumble", GameScenes.RegisterAll, GameScenes.EntryScene,
            Path.Combine(AppContext.BaseDirectory, "settings.json"), options =>
            {
                StartupWarmUp.Begin();
                return new RaylibHost(options);
            });
}
