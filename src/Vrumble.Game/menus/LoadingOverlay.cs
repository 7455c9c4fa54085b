using System.Collections;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The loading overlay of a menu: a shade with "Loading..." over everything, shown while the next scene
/// is on its way. A scene is built at the end of the frame that asks for it, before that frame is
/// drawn, so the overlay is put on screen for one frame first and the scene is asked for after it.
/// </summary>
public sealed class LoadingOverlay : Behaviour
{
    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public Text? loadingText;
    public RectTransform? spinner;

    private Action? _then;

    protected override void OnEnable()
    {
        if (loadingText != null) services.app?.SetText(loadingText, "LoadingText");
    }

    /// <summary>Shows <paramref name="loadCanvas"/>, then runs <paramref name="then"/> once the overlay has been drawn.</summary>
    public static void ShowThen(GameObject? loadCanvas, Action then)
    {
        var overlay = loadCanvas != null ? loadCanvas.GetComponent<LoadingOverlay>() : null;
        if (loadCanvas == null || overlay == null)
        {
            loadCanvas?.SetActive(true);
            then();
            return;
        }
        loadCanvas.SetActive(true);
        // Asked twice in a row (a double click): the first request stands.
        if (overlay._then is not null) return;
        overlay._then = then;
        overlay.StartCoroutine(overlay.AfterOneFrame());
    }

    private IEnumerator AfterOneFrame()
    {
        yield return null;
        var then = _then;
        _then = null;
        then?.Invoke();
    }

    protected override void Update()
    {
        if (spinner != null) spinner.localRotation -= 240f * Time.unscaledDeltaTime;
    }

    /// <summary>Builds a hidden overlay under <paramref name="canvas"/> (stretched over it, drawn above its other children).</summary>
    public static GameObject Build(Transform canvas)
    {
        var root = new GameObject("LoadCanvas", canvas, ui: true);
        ((RectTransform)root.transform).Stretch();
        var shade = root.AddComponent<Image>();
        shade.color = Palette.LoadingShade;

        var spin = new GameObject("Spinner", root.transform, ui: true);
        var spinRect = (RectTransform)spin.transform;
        spinRect.sizeDelta = new Vector2(120, 120);
        spinRect.anchoredPosition = new Vector2(0, 70);
        var wheel = spin.AddComponent<Image>();
        wheel.sprite = Resources.Load<Sprite>("Sprites/Weels/1");
        wheel.raycastTarget = false;

        var label = new GameObject("LoadingText", root.transform, ui: true);
        var labelRect = (RectTransform)label.transform;
        labelRect.sizeDelta = new Vector2(900, 90);
        labelRect.anchoredPosition = new Vector2(0, -60);
        var text = label.AddComponent<Text>();
        text.text = "Loading...";
        text.fontSize = 48;
        text.fontStyle = FontStyle.Bold;
        text.color = Palette.Yellow;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;

        var overlay = root.AddComponent<LoadingOverlay>();
        overlay.loadingText = text;
        overlay.spinner = spinRect;
        root.transform.SetAsLastSibling();
        root.SetActive(false);
        return root;
    }
}
