/*
 * Hands the arguments to CommandLine.Run together with the scene registration, the entry scene,
 * the settings.json beside the program and a callback that begins the code warm-up before it
 * creates the Raylib host from the options; Run's result becomes the exit code.
 */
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
                // The window host's own collections are compiled with the game's while the window opens.
                StartupWarmUp.Begin(options.assetsDir, static () =>
                {
                    CodeWarmUp.Dictionary("", default(Raylib_cs.Font));
                    CodeWarmUp.List((KeyCode.None, Raylib_cs.KeyboardKey.Null));
                });
                return new RaylibHost(options);
            });
}
