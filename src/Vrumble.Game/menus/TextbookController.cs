using System.Globalization;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The lesson book: one page per unlocked lesson (picture and text) in a vertical scroll view, paged by
/// its arrows, the arrow keys and Page Up / Page Down; Escape or the cross closes it. Filled on its first
/// opening in a scene.
/// </summary>
public class TextbookController : Behaviour
{
    /// <summary>The open book of the scene, if any; screens behind leave their keys alone while it is open.</summary>
    public static TextbookController? current;

    static TextbookController() => StaticRegistry.Register("TextbookController", () => current = null);

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    /// <summary>Entry template with the children "BackgroundImage" → "LessonImage" and "LessonText".</summary>
    public Prefab? lessonPrefab;
    public RectTransform? contentTransform;
    public ScrollRect? lessonsScrollRect;
    /// <summary>The TV navigation group of the book (TV navigation fills it in).</summary>
    public UIHolder? TextbookUIHolder;

    /// <summary>The book's place on the focus stack while open.</summary>
    public FocusLayer? focus;

    /// <summary>Vertical layout of the entries in the content, reference pixels from its top.</summary>
    public float startDistance, distanceBetweenLessons = 640f;

    /// <summary>The normalized scroll position of one step, and the number of steps (entries − 1).</summary>
    public float _normalizePosition;
    public int _stepsNumb;

    /// <summary>The book's canvas and the window it shows.</summary>
    public Canvas? textbookCanvas;
    public GameObject? textbookWindow;
    public Button? scrollUpButton, scrollDownButton;
    public Text? titleText, emptyText, pageText;

    private int _shownStep = -1, _shownSteps = -1;

    public bool isOpen => textbookWindow != null && textbookWindow.activeSelf;

    protected override void Awake() => current = this;

    protected override void Start()
    {
        var app = services.app;
        if (app == null) return;
        if (titleText != null) app.SetText(titleText, "TextbookTitleText");
        if (emptyText != null) app.SetText(emptyText, "TextbookEmptyText");
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Opens the book; the pages are read on the first opening that finds any.</summary>
    public void LoadTextbook()
    {
        if (contentTransform != null && contentTransform.childCount == 0) FillTextbook(contentTransform);
        if (textbookCanvas != null) textbookCanvas.enabled = true;
        if (textbookWindow != null) textbookWindow.SetActive(true);
        SwitchToTextbook();
        // Over whatever the screen added after the book.
        transform.SetAsLastSibling();
        if (emptyText != null) emptyText.gameObject.SetActive(contentTransform == null || contentTransform.childCount == 0);
        RefreshControls();
    }

    private void FillTextbook(RectTransform content)
    {
        var lessons = GameDatabase.Query<TextBook>("SELECT * FROM TextBook WHERE Available=1 ORDER BY LessonNumber ASC");
        if (lessons.Count == 0 || lessonPrefab == null) return;
        content.sizeDelta = new Vector2(content.sizeDelta.X, startDistance + distanceBetweenLessons * lessons.Count);
        var app = services.app;
        string imagesPath = app?.lessonsImagesPath ?? "";
        for (int i = 0; i < lessons.Count; i++)
        {
            var entry = lessonPrefab.Instantiate(content);
            if (entry.transform is RectTransform rect) rect.anchoredPosition = new Vector2(0, -(startDistance + distanceBetweenLessons * i));
            var image = entry.transform.Find("BackgroundImage/LessonImage")?.gameObject.GetComponent<Image>();
            if (image != null) image.sprite = Resources.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, "{0}{1}", imagesPath, lessons[i].LessonImageName));
            var text = entry.transform.Find("LessonText")?.gameObject.GetComponent<Text>();
            if (text != null && app != null) app.SetText(text, lessons[i].LessonTextName);
        }
        _stepsNumb = lessons.Count - 1;
        float position = lessonsScrollRect?.verticalNormalizedPosition ?? 1f;
        // One page has no step to take: the book then stays where it is.
        _normalizePosition = _stepsNumb > 0 ? position / _stepsNumb : 0f;
    }

    /// <summary>Hands the TV remote to the book (element 1: the first page control). Desktop: nothing to do.</summary>
    public void SwitchToTextbook()
    {
        if (textbookWindow != null) focus = TVMenuController.Open("Textbook", textbookWindow, TextbookUIHolder, 1);
    }

    /// <summary>Closes the book.</summary>
    public void CloseTextbook()
    {
        if (textbookWindow != null) textbookWindow.SetActive(false);
        if (textbookCanvas != null) textbookCanvas.enabled = false;
        FocusStack.Close(focus);
        focus = null;
    }

    /// <summary>Moves by whole pages; a positive offset moves towards the top of the list.</summary>
    public void Scroll(int offset)
    {
        if (lessonsScrollRect == null || !CanScroll) return;
        int step = CurrentStep();
        int next = Math.Clamp(step + offset, 0, _stepsNumb);
        lessonsScrollRect.StopMovement();
        lessonsScrollRect.verticalNormalizedPosition = _normalizePosition * next;
        RefreshControls();
    }

    private bool CanScroll => _stepsNumb > 0 && _normalizePosition > 0f && float.IsFinite(_normalizePosition);

    /// <summary>The page in view, counted from the bottom of the list (0) as the scroll position is.</summary>
    private int CurrentStep()
    {
        float position = lessonsScrollRect?.verticalNormalizedPosition ?? 1f;
        return Math.Clamp((int)MathF.Round(position / _normalizePosition, MidpointRounding.ToEven), 0, _stepsNumb);
    }

    protected override void Update()
    {
        if (!isOpen || focus is null) return;
        if (focus.GetDown(InputAction.Back))
        {
            CloseTextbook();
            return;
        }
        if (focus.GetDown(InputAction.Up)) Scroll(1);
        else if (focus.GetDown(InputAction.Down)) Scroll(-1);
        RefreshControls();
    }

    /// <summary>Arrows only where there is a page to go to; the page number when there are several.</summary>
    private void RefreshControls()
    {
        bool scrolls = CanScroll;
        int step = scrolls ? CurrentStep() : 0;
        if (scrollUpButton != null)
        {
            scrollUpButton.gameObject.SetActive(scrolls);
            scrollUpButton.interactable = scrolls && step < _stepsNumb;
        }
        if (scrollDownButton != null)
        {
            scrollDownButton.gameObject.SetActive(scrolls);
            scrollDownButton.interactable = scrolls && step > 0;
        }
        if (pageText == null) return;
        pageText.gameObject.SetActive(scrolls);
        if (!scrolls || (step == _shownStep && _stepsNumb == _shownSteps)) return;
        _shownStep = step;
        _shownSteps = _stepsNumb;
        // Pages count from the top: the top of the list is the last step.
        pageText.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _stepsNumb - step + 1, _stepsNumb + 1);
    }
}
