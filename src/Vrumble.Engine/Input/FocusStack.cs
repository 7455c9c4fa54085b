namespace Vrumble.Engine;

/// <summary>
/// A screen or window that can own navigation, submit and back. Only the top open layer hears them, and only from the
/// frame after it became the top: a key that closes a window is not heard again by the screen under it, and a key that
/// opens a window is not heard by the new window.
/// </summary>
public sealed class FocusLayer
{
    internal FocusLayer(string name, GameObject? owner)
    {
        this.name = name;
        this.owner = owner;
    }

    /// <summary>A name for logs and tests ("MainMenu", "PauseWindow" ...).</summary>
    public string name { get; }

    /// <summary>The window object; the layer closes with it (destroyed or switched off).</summary>
    public GameObject? owner { get; }

    /// <summary>True until closed (by <see cref="FocusStack.Close"/>, its owner going away or a scene change).</summary>
    public bool isOpen { get; internal set; } = true;

    /// <summary>Kept above every ordinary layer (an overlay such as a full-screen ad), whatever opens after it.</summary>
    public bool onTop { get; internal set; }

    /// <summary>The layer's navigable controls for a highlight frame (the game decides what it holds).</summary>
    public object? navigation { get; set; }

    /// <summary>The highlighted control's index in <see cref="navigation"/>.</summary>
    public int activeElement { get; set; }

    /// <summary>True when this layer hears this frame's actions.</summary>
    public bool hears => FocusStack.Hears(this);

    /// <summary>The action went down this frame and this layer owns it; it is taken, so nothing else reads it.</summary>
    public bool GetDown(InputAction action)
    {
        if (!hears || !InputActions.GetDown(action)) return false;
        InputActions.Consume(action);
        return true;
    }

    public override string ToString() => name;
}

/// <summary>The open screens and windows, the last opened on top.</summary>
public static class FocusStack
{
    private static readonly List<FocusLayer> _layers = new();
    private static FocusLayer? _frameTop;
    private static FocusLayer? _lastTop;

    /// <summary>Raised at the start of a frame whose top layer differs from the last frame's.</summary>
    public static event Action<FocusLayer?>? topChanged;

    /// <summary>
    /// Runs at the start of every frame, after the actions are known and before any component updates, with the top
    /// layer. A highlight frame moves here and consumes what it used.
    /// </summary>
    public static Action<FocusLayer?>? navigator;

    /// <summary>The open layers, bottom first.</summary>
    public static IReadOnlyList<FocusLayer> layers { get { Prune(); return _layers; } }

    /// <summary>The top open layer, if any.</summary>
    public static FocusLayer? top { get { Prune(); return _layers.Count > 0 ? _layers[^1] : null; } }

    /// <summary>
    /// Opens a layer on top. Opening again the layer of the same owner and name brings that one to the top; a layer
    /// without an owner lasts until closed or until the scene changes.
    /// </summary>
    public static FocusLayer Open(string name, GameObject? owner = null) => Open(name, owner, onTop: false);

    /// <summary>Opens a layer that stays above every ordinary layer, even ones opened later (a full-screen overlay).</summary>
    public static FocusLayer OpenOnTop(string name, GameObject? owner = null) => Open(name, owner, onTop: true);

    private static FocusLayer Open(string name, GameObject? owner, bool onTop)
    {
        Prune();
        var layer = _layers.Find(l => l.name == name && ReferenceEquals(l.owner, owner));
        if (layer is not null) _layers.Remove(layer);
        else layer = new FocusLayer(name, owner);
        layer.onTop = onTop;
        int at = _layers.Count;
        if (!onTop)
            while (at > 0 && _layers[at - 1].onTop) at--;
        _layers.Insert(at, layer);
        return layer;
    }

    /// <summary>Closes a layer wherever it is in the stack (nothing when null or closed).</summary>
    public static void Close(FocusLayer? layer)
    {
        if (layer is null || !layer.isOpen) return;
        layer.isOpen = false;
        _layers.Remove(layer);
    }

    /// <summary>True when <paramref name="layer"/> is the top now and was at the start of this frame.</summary>
    public static bool Hears(FocusLayer? layer) =>
        layer is not null && layer.isOpen && ReferenceEquals(layer, _frameTop) && ReferenceEquals(layer, top);

    private static bool Alive(FocusLayer l) => l.isOpen && (l.owner is null || (l.owner && l.owner.activeInHierarchy));

    private static void Prune()
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            if (Alive(_layers[i])) continue;
            _layers[i].isOpen = false;
            _layers.RemoveAt(i);
        }
    }

    /// <summary>Start of a frame: fixes this frame's top and lets the navigator act.</summary>
    internal static void BeginFrame()
    {
        _frameTop = top;
        if (!ReferenceEquals(_frameTop, _lastTop))
        {
            _lastTop = _frameTop;
            topChanged?.Invoke(_frameTop);
        }
        navigator?.Invoke(_frameTop);
    }

    /// <summary>A scene change: every layer of the old scene closes, as do layers without an owner.</summary>
    internal static void OnSceneUnloaded()
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var l = _layers[i];
            if (l.owner is not null && l.owner) continue;
            l.isOpen = false;
            _layers.RemoveAt(i);
        }
        Prune();
        _frameTop = null;
    }

    internal static void Reset()
    {
        foreach (var l in _layers) l.isOpen = false;
        _layers.Clear();
        _frameTop = _lastTop = null;
        topChanged = null;
        navigator = null;
    }
}
