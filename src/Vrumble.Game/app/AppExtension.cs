using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>The application's package identifier, as the platform reports it.</summary>
public static class AppExtension
{
    public static string identifier => Application.identifier;
}
