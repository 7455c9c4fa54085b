using Vrumble.Engine;

namespace Vrumble.Game.Tests;

/// <summary>
/// The engine catches what a component throws and logs it as an exception, so a fault inside a scene
/// never reaches the test on its own. The fixtures keep one of these on the log and fail the test that
/// caused an exception when they are disposed, unless the test said which one it expects.
/// </summary>
public sealed class LoggedExceptions
{
    private readonly List<string> _seen = new();
    private readonly List<string> _expected = new();

    /// <summary>Listens to the log; call again after every engine reset (it drops the listeners).</summary>
    public void Attach() => Debug.messageLogged += OnLine;

    private void OnLine(LogType type, string text)
    {
        if (type != LogType.Exception) return;
        lock (_seen) _seen.Add(text);
    }

    /// <summary>An exception whose text contains <paramref name="part"/> is what this test is about.</summary>
    public void Expect(string part)
    {
        lock (_seen) _expected.Add(part);
    }

    /// <summary>Fails with every exception logged so far that was not expected.</summary>
    public void Check()
    {
        string[] unexpected;
        lock (_seen)
        {
            unexpected = _seen.Where(text => !_expected.Any(part => text.Contains(part, StringComparison.Ordinal))).ToArray();
            _seen.Clear();
        }
        if (unexpected.Length > 0)
            throw new Xunit.Sdk.XunitException("the game logged " + unexpected.Length + " exception(s):\n" + string.Join("\n---\n", unexpected));
    }
}
