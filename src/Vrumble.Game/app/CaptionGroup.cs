using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Button captions that sit together are written at one size: the largest at which every one of them fits
/// its button on one line. Without it a longer word ("Настройки") shrinks alone and looks smaller than its
/// neighbours. Worked out again whenever a caption's text changes (a language switch, a new key).
/// </summary>
public sealed class CaptionGroup : Behaviour
{
    public Text[] captions = [];
    /// <summary>The size each caption may grow to on its own.</summary>
    public int maxSize = 44;

    private string?[] _seen = [];

    protected override void LateUpdate() => Refit();

    public void Refit()
    {
        if (_seen.Length != captions.Length) _seen = new string?[captions.Length];
        bool changed = false;
        for (int i = 0; i < captions.Length; i++)
            if (captions[i] != null && !ReferenceEquals(_seen[i], captions[i].text)) changed = true;
        if (!changed) return;

        int shared = maxSize;
        foreach (var t in captions)
        {
            if (t == null || string.IsNullOrEmpty(t.text)) continue;
            t.resizeTextMaxSize = maxSize;
            shared = Math.Min(shared, t.cachedFontSize);
        }
        for (int i = 0; i < captions.Length; i++)
        {
            if (captions[i] == null) continue;
            captions[i].resizeTextMaxSize = shared;
            _seen[i] = captions[i].text;
        }
    }

    /// <summary>The size the group writes at now.</summary>
    public int size
    {
        get
        {
            Refit();
            int s = maxSize;
            foreach (var t in captions)
                if (t != null && !string.IsNullOrEmpty(t.text)) s = Math.Min(s, t.cachedFontSize);
            return s;
        }
    }
}
