namespace Vrumble.Engine;

/// <summary>
/// Process-wide state (clock, input, services, the game's static <c>current</c> references) registers a
/// reset here so tests can start each case from a clean process state.
/// </summary>
public static class StaticRegistry
{
    private static readonly List<Action> _resets = new();
    private static readonly HashSet<string> _keys = new();

    /// <summary>Registers a reset once per key; later registrations under the same key are ignored.</summary>
    public static void Register(string key, Action reset)
    {
        lock (_resets)
        {
            if (_keys.Add(key)) _resets.Add(reset);
        }
    }

    /// <summary>Runs every registered reset in registration order.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (_resets) resets = _resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
