using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The maker's web services are asked only at an address someone configured (settings.json or
/// <c>--setting</c>): the game knows no default host, so an unconfigured run makes no lookups at all.
/// An address the settings refused (not http or https) reads as empty and is off the same way.
/// </summary>
public static class ServiceAddress
{
    public const string CatalogueSetting = "catalogueBase";
    public const string DifficultySetting = "difficultyBase";

    /// <summary>The configured base of a service, or null after one log line saying that <paramref name="what"/> is off.</summary>
    public static string? BaseOrOff(string setting, string what)
    {
        var value = GameSettings.Get(setting).Trim();
        if (GameSettings.IsWebAddress(value)) return value;
        Debug.Log(what + ": no service configured (" + setting + "); off");
        return null;
    }
}
