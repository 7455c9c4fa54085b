/*
 * Renderers join a shared list when attached and leave it when detached. BuildFrame copies the
 * visible ones into a reused array, sorts that array and has each renderer add its own draws. Both
 * collections are static and unlocked, so calls must not overlap.
 */
namespace Vrumble.Engine;

/// <summary>Builds a frame's draw list: world renderers by sorting order, then the canvases, then the immediate GUI.</summary>
internal static class RenderPass
{
    private static readonly List<Renderer> _renderers = new(256);
    private static Renderer[] _visible = new Renderer[256];

    internal static void Register(Renderer r) => _renderers.Add(r);

    internal static void Unregister(Renderer r) => _renderers.Remove(r);

    internal static void BuildFrame(DrawList list)
    {
        list.Clear();
        var cam = Camera.main;
        var view = cam?.View ?? CameraView.Default;
        // With no main camera, the colour stays as Clear left it.
        if (cam is not null) list.clearColor = cam.backgroundColor;
        int n = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.isVisible) continue;
            if (n == _visible.Length) Array.Resize(ref _visible, n * 2);
            _visible[n++] = r;
        }
        // Insertion sort: the order barely changes between frames, and it allocates nothing.
        for (int i = 1; i < n; i++)
        {
            var r = _visible[i];
            int j = i - 1;
            // Orders 0, 5, 2: taking 2 shifts 5 right, stops at 0 and fills slot 1.
            while (j >= 0 && Before(r, _visible[j])) { _visible[j + 1] = _visible[j]; j--; }
            _visible[j + 1] = r;
        }
        for (int i = 0; i < n; i++) _visible[i].Draw(list, view);
        // Drops the references, so the array does not keep detached renderers alive.
        Array.Clear(_visible, 0, n);
        CanvasSystem.Draw(list);
        GUI.BeginFrame(list);
        World.RunOnGUI();
        GUI.EndFrame();
    }

    /// <summary>
    /// Serials are unique, so ties resolve the same way whatever the registration order.
    /// </summary>
    private static bool Before(Renderer a, Renderer b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.serial < b.serial;

    internal static void Reset()
    {
        _renderers.Clear();
        Array.Clear(_visible);
    }
}
