using System.Numerics;

namespace Vrumble.Engine;

/// <summary>Where to point at an object, for scripted play: the script runner clicks there.</summary>
public static class UiQuery
{
    /// <summary>
    /// The screen point (reference pixels, y up from the bottom) of an active object: the centre of an interface
    /// object's rectangle, or a world object's collider centre (or position) through the main camera.
    /// </summary>
    public static bool TryGetScreenPoint(GameObject? go, out Vector2 referencePointYUp)
    {
        referencePointYUp = default;
        if (go is null || go.destroyed || !go.activeInHierarchy) return false;
        if (go.transform is RectTransform rt)
        {
            referencePointYUp = CanvasSystem.CanvasToScreen(rt.worldRect.center);
            return true;
        }
        var cam = Camera.main;
        if (cam is null) return false;
        Vector3 world;
        if (go.GetComponent<Collider2D>() is { } col) world = new Vector3(col.bounds.center, go.transform.position.Z);
        else if (go.GetComponent<SpriteRenderer>() is not null) world = go.transform.position;
        else return false;
        var s = cam.WorldToScreenPoint(world);
        referencePointYUp = new Vector2(s.X, s.Y);
        return true;
    }

    /// <summary>
    /// True when the object is active and, on a canvas, every canvas it sits on is switched on: a window kept
    /// built but hidden by its canvas is not shown.
    /// </summary>
    public static bool IsShown(GameObject? go)
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return false;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { enabled: false }) return false;
        return true;
    }

    /// <summary>The topmost interface object that takes the pointer at a screen point (reference pixels, y up).</summary>
    public static GameObject? Raycast(Vector2 referencePointYUp) => CanvasSystem.Raycast(referencePointYUp);
}
