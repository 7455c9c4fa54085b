/*
 * Provides the shared setup for UI tests: a reset engine, a started headless host, a canvas and an
 * event system, plus helpers that build objects and read draw commands. A test creates a UiWorld,
 * adds boxes under its canvas, feeds input to the host, steps it and inspects the result. Engine
 * state is static, so it is reset both on creation and on disposal, and two worlds must not be in
 * use at once. PointerJournal is a component that records the pointer events reaching its object.
 */
using System.Numerics;
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Engine.Tests.UI;

/// <summary>A clean engine with a headless host, the real assets folder, one canvas and an event system.</summary>
public sealed class UiWorld : IDisposable
{
    /// <summary>
    /// The random part of the name gives each world its own folder, which Dispose deletes.
    /// </summary>
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "vrumble-ui-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost host;
    public readonly GameObject canvas;
    public readonly EventSystem events;
    public readonly List<(LogType type, string text)> log = new();

    /// <summary>
    /// Searched for once per test run; a failure surfaces as a type initialization error on the
    /// first use of this class.
    /// </summary>
    public static readonly string assetsDir = FindAssets();

    public UiWorld(bool withEventSystem = true)
    {
        // The reset comes first so that nothing left by an earlier test reaches the new host and
        // objects.
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        // The lock guards the list against messages logged from several threads at once.
        Debug.messageLogged += (t, s) => { lock (log) log.Add((t, s)); };
        Directory.CreateDirectory(dataDir);
        // The fixed seed makes runs repeatable.
        host = new HeadlessHost(new HostOptions { dataDir = dataDir, assetsDir = assetsDir, seed = 1 });
        host.Start();
        canvas = NewCanvas("Canvas");
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
        // The component is added either way; passing false just leaves it disabled.
        events.enabled = withEventSystem;
    }

    private static string FindAssets()
    {
        // Climbs from the test binaries towards the drive root. Looking for the font file skips
        // unrelated folders that are also named assets.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "fonts", "DejaVuSans.ttf"))) return candidate;
        }
        throw new InvalidOperationException("assets folder not found");
    }

    public static GameObject NewCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, ui: true);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A child rectangle centred at a canvas point (anchors at the parent's centre).</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent, ui: true);
        // The cast depends on ui: true above, which gives the object a RectTransform.
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    public RectTransform Box(string name, float x, float y, float w, float h) => Box(name, canvas.transform, x, y, w, h);

    /// <summary>A button with an image, counting its clicks in <paramref name="clicks"/>.</summary>
    public static Button NewButton(string name, Transform parent, float x, float y, float w, float h, List<string> clicks)
    {
        var rt = Box(name, parent, x, y, w, h);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Canvas point to the pointer's screen point (reference pixels, y up).</summary>
    public static Vector2 Screen(float x, float y) => new(x + 960, y + 540);

    public static Texture2D NewTexture(int w, int h, string name = "tex") => new() { width = w, height = h, name = name };

    /// <summary>
    /// Copies the matching commands in list order, so call it again after a step to see the new
    /// frame.
    /// </summary>
    public DrawCommand[] Commands(DrawKind kind) => host.drawList.Items.ToArray().Where(c => c.kind == kind).ToArray();

    public void Dispose()
    {
        // The host is shut down before its data folder is deleted.
        host.Dispose();
        EngineLoop.ResetAll();
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // test that has passed.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/// <summary>Writes every pointer event it receives to a shared journal.</summary>
public sealed class PointerJournal : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Replaceable, so several objects can be given the same list and the order of events between
    /// them is kept.
    /// </summary>
    public List<string> journal = new();

    /// <summary>
    /// Entries look like "A:down" for an object named A.
    /// </summary>
    private void Note(string what) => journal.Add(name + ":" + what);

    public void OnPointerEnter(PointerEventData e) => Note("enter");
    public void OnPointerExit(PointerEventData e) => Note("exit");
    public void OnPointerDown(PointerEventData e) => Note("down");
    public void OnPointerUp(PointerEventData e) => Note("up");
    public void OnPointerClick(PointerEventData e) => Note("click");
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnDrag(PointerEventData e) => Note("drag");
    public void OnEndDrag(PointerEventData e) => Note("end");
    public void OnDrop(PointerEventData e) => Note("drop");
    public void OnScroll(PointerEventData e) => Note("scroll");
}
