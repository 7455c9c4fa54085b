using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// The root of an interface tree. Canvases are drawn after the world, by <see cref="sortingOrder"/> and then in
/// the order they were created; a root canvas always covers the 1920×1080 reference screen, centred on the origin.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int _nextSerial;
    internal readonly int serial = Interlocked.Increment(ref _nextSerial);

    /// <summary>Higher orders are drawn later (on top) and take the pointer first.</summary>
    public int sortingOrder { get; set; }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>True when no other canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Interface pixels per reference pixel; the host scales the whole reference screen.</summary>
    public float scaleFactor => 1f;

    protected override void Awake() => ForceReferenceRect();

    protected override void OnEnable() => CanvasSystem.Add(this);

    protected override void OnDisable() => CanvasSystem.Remove(this);

    /// <summary>A root canvas keeps the reference size, centred, unscaled and unrotated.</summary>
    internal void ForceReferenceRect()
    {
        if (transform is not RectTransform rt || rt.parent is not null) return;
        var size = new Vector2(Graphics.ReferenceWidth, Graphics.ReferenceHeight);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        var lp = rt.localPosition;
        if (lp.X != 0f || lp.Y != 0f) rt.localPosition = new Vector3(0, 0, lp.Z);
        if (rt.localScale != Vector3.One) rt.localScale = Vector3.One;
        if (rt.localRotation != 0f) rt.localRotation = 0f;
    }
}

/// <summary>Fades a subtree and switches its pointer input and interactivity as one.</summary>
public sealed class CanvasGroup : Behaviour
{
    private bool _interactable = true;

    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float alpha { get; set; } = 1f;

    /// <summary>False makes every selectable below non-interactable.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshSelectables();
        }
    }

    /// <summary>False lets the pointer pass through the subtree.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>True ignores the groups above this one.</summary>
    public bool ignoreParentGroups { get; set; }

    protected override void OnEnable() => RefreshSelectables();

    protected override void OnDisable() => RefreshSelectables();

    private void RefreshSelectables()
    {
        if (destroyed || !awakeCalled) return;
        foreach (var s in gameObject.GetComponentsInChildren<Selectable>()) s.RefreshState();
    }
}

/// <summary>Clips the graphics below (and their pointer input) to this object's rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
}

/// <summary>Clips the subtree to this object's rectangle; the object's own graphic may be hidden.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>False hides this object's own graphic but still clips.</summary>
    public bool showMaskGraphic { get; set; } = true;
}
