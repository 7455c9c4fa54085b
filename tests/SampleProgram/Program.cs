using Vrumble.Engine;
using Vrumble.Engine.Backends.Raylib;

namespace SampleProgram;

/// <summary>Opens the sample scene with the game's command line (window, script, headless...).</summary>
public static class Program
{
    public static int Main(string[] args) =>
        CommandLine.Run(args, "SampleProgram", SampleScene.Register, SampleScene.Name, settingsFile: null,
            windowHost: options => new RaylibHost(options));
}
