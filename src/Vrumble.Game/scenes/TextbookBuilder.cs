using System.Numerics;
using Vrumble.Engine;
using static Vrumble.Game.UiKit;

namespace Vrumble.Game;

/// <summary>
/// The lesson book window: a title, one page per unlocked lesson (picture on a card, text below) in a
/// vertical scroll view, page arrows with the page number, and a close cross, over a shade that keeps
/// taps off the screen behind.
/// </summary>
/// <remarks>
/// A screen that offers the book builds it on its interface canvas and opens it from a button:
/// <code>
/// var book = TextbookBuilder.Build(canvas.transform);            // hidden until opened
/// bookButton.onClick.AddListener(book.LoadTextbook);
/// // or both at once, a round book button at a place on the canvas:
/// TextbookBuilder.BuildWithButton(canvas.transform, new Vector2(0, 1), new Vector2(150, -70));
/// </code>
/// While the book is open (<see cref="TextbookController.isOpen"/>) it answers Escape (closes), the up and
/// down arrows and Page Up / Page Down itself, so a screen behind should leave those keys alone then.
/// </remarks>
public static class TextbookBuilder
{
    public const string RootName = "Textbook";
    public const string ButtonName = "TextbookButton";

    /// <summary>A scene with the book over the main menu's backdrop, opened at once; for looking at it.</summary>
    public const string PreviewSceneName = "TextbookPreview";

    /// <summary>One page: its size is also the step between pages, so every step shows one whole lesson.</summary>
    public static readonly Vector2 PageSize = new(1100, 640);
    public static readonly Vector2 WindowSize = new(1400, 900);

    /// <summary>Builds the hidden book under <paramref name="parentCanvas"/>; open it with <see cref="TextbookController.LoadTextbook"/>.</summary>
    public static TextbookController Build(Transform parentCanvas)
    {
        // Through a template, so the book's Awake sees every field even when built in the middle of a running scene.
        var root = new Prefab(RootName, BuildTree).Instantiate(parentCanvas);
        ((RectTransform)root.transform).Stretch();
        return root.GetComponent<TextbookController>()!;
    }

    /// <summary>The book and a round button that opens it, anchored on the canvas at <paramref name="anchor"/>.</summary>
    public static TextbookController BuildWithButton(Transform parentCanvas, Vector2 anchor, Vector2 anchoredPosition)
    {
        var book = Build(parentCanvas);
        BuildOpenButton(parentCanvas, book, anchor, anchoredPosition);
        // The button was added after the book; the book still lies on top when it opens.
        book.transform.SetAsLastSibling();
        return book;
    }

    /// <summary>A round book button (the book picture with its caption below) that opens <paramref name="book"/>.</summary>
    public static Button BuildOpenButton(Transform parent, TextbookController book, Vector2 anchor, Vector2 anchoredPosition)
    {
        var go = new GameObject(ButtonName, parent, ui: true);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = anchoredPosition;
        rect.sizeDelta = new Vector2(110, 110);
        go.AddComponent<Image>().sprite = Resources.Load<Sprite>("Sprites/UI/Book");
        var button = go.AddComponent<Button>();
        button.colors = Tints();
        button.onClick.AddListener(() =>
        {
            book.services.sound.PlayPick();
            book.LoadTextbook();
            EventSystem.current?.SetSelectedGameObject(null);
        });
        // A dark plate keeps the caption readable over a bright sky.
        var plate = Ui(go, "CaptionPlate", new Vector2(190, 46), new Vector2(0, -84));
        var plateImage = plate.AddComponent<Image>();
        Sliced(plateImage, "Sprites/UI/PanelSmall", 20).color = Palette.CaptionPlate;
        plateImage.raycastTarget = false;
        var caption = Label(go, "Text", new Vector2(220, 48), new Vector2(0, -82), 30, "Lessons");
        caption.color = Color.white;
        caption.gameObject.AddComponent<LocalisedText>().key = "TextbookButton";
        return button;
    }

    /// <summary>Registers <see cref="PreviewSceneName"/>.</summary>
    public static void RegisterPreview(GameServices services) => SceneFlow.Register(PreviewSceneName, () => BuildPreviewScene(services));

    /// <summary>The main menu's scene with the book button and the book opened over it.</summary>
    public static void BuildPreviewScene(GameServices services)
    {
        MainMenuSceneBuilder.Build(services);
        var canvas = GameObject.Find(MainMenuSceneBuilder.MenuCanvasName)!;
        var book = BuildWithButton(canvas.transform, new Vector2(0, 1), new Vector2(110, -170));
        book.gameObject.AddComponent<OpenOnStart>();
    }

    private static GameObject BuildTree()
    {
        var root = new GameObject(RootName, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.enabled = false;
        var window = new GameObject("Window", root.transform, ui: true);
        ((RectTransform)window.transform).Stretch();
        window.SetActive(false);

        var c = root.AddComponent<TextbookController>();
        c.textbookCanvas = canvas;
        c.textbookWindow = window;
        c.startDistance = 0f;
        c.distanceBetweenLessons = PageSize.Y;
        c.lessonPrefab = new Prefab("Lesson", BuildLesson);

        Shade(window);

        var panel = Ui(window, "Panel", WindowSize, Vector2.Zero);
        Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 40);
        c.titleText = Label(panel, "TitleText", new Vector2(900, 96), new Vector2(0, 376), 64, "Lessons");

        var close = CloseButton(panel, new Vector2(WindowSize.X * 0.5f - 70, WindowSize.Y * 0.5f - 70), c.CloseTextbook, 96);

        // The view is exactly one page tall, so each step of the scroll position is one lesson.
        var view = Ui(panel, "LessonsScrollView", new Vector2(PageSize.X, c.startDistance + c.distanceBetweenLessons), new Vector2(-40, -40));
        // Takes the drag and the wheel over the whole page, not only where the page has pictures.
        view.AddComponent<Image>().color = Palette.Clear;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.scrollSensitivity = 60f;
        var content = Ui(view, "Content", Vector2.Zero, Vector2.Zero);
        var contentRect = (RectTransform)content.transform;
        contentRect.anchorMin = new Vector2(0, 1);
        contentRect.anchorMax = new Vector2(1, 1);
        contentRect.pivot = new Vector2(0.5f, 1);
        contentRect.sizeDelta = new Vector2(0, 0);
        contentRect.anchoredPosition = Vector2.Zero;
        scroll.content = contentRect;
        c.contentTransform = contentRect;
        c.lessonsScrollRect = scroll;

        c.emptyText = Label(view, "EmptyText", new Vector2(PageSize.X - 120, 300), Vector2.Zero, 40, "");
        c.emptyText.horizontalOverflow = HorizontalWrapMode.Wrap;

        float arrowsX = PageSize.X * 0.5f + 50;
        c.scrollUpButton = Arrow(panel, "ScrollUpButton", "Sprites/UI/ArrowUp", new Vector2(arrowsX, 90), () => c.Scroll(1));
        c.scrollDownButton = Arrow(panel, "ScrollDownButton", "Sprites/UI/ArrowDown", new Vector2(arrowsX, -170), () => c.Scroll(-1));
        // Up and Down turn the pages; Left and Right walk the close button and the two arrows.
        var holder = window.AddComponent<UIHolder>();
        holder.keysToScreen.Add(InputAction.Up);
        holder.keysToScreen.Add(InputAction.Down);
        holder.Add(close.gameObject);
        holder.Add(c.scrollUpButton.gameObject);
        holder.Add(c.scrollDownButton.gameObject);
        c.TextbookUIHolder = holder;
        c.pageText = Label(panel, "PageText", new Vector2(160, 60), new Vector2(arrowsX, -40), 36, "");
        return root;
    }

    /// <summary>One page: the lesson's picture on a card, its text under it.</summary>
    private static GameObject BuildLesson()
    {
        var entry = new GameObject("Lesson", ui: true);
        var rect = (RectTransform)entry.transform;
        rect.anchorMin = new Vector2(0.5f, 1);
        rect.anchorMax = new Vector2(0.5f, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = PageSize;

        // The lesson pictures carry their own card, so the holder behind them draws nothing.
        var card = Ui(entry, "BackgroundImage", new Vector2(PageSize.X - 60, PageSize.Y - 40), new Vector2(0, 0));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = Palette.Clear;
        cardImage.raycastTarget = false;
        var picture = Ui(card, "LessonImage", new Vector2(880, 440), new Vector2(0, 80));
        var image = picture.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;

        var text = Label(entry, "LessonText", new Vector2(PageSize.X - 140, 170), new Vector2(0, -225), 32, "");
        text.fontStyle = FontStyle.Normal;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        return entry;
    }

    private static Button Arrow(GameObject parent, string name, string sprite, Vector2 at, Action onClick)
    {
        var go = Ui(parent, name, new Vector2(96, 96), at);
        go.AddComponent<Image>().sprite = Resources.Load<Sprite>(sprite);
        var button = go.AddComponent<Button>();
        // A tint rather than a sprite swap, so the arrow at the end of the list fades out.
        var colors = Tints();
        colors.disabledColor = Palette.DisabledButton;
        button.colors = colors;
        button.onClick.AddListener(() =>
        {
            onClick();
            EventSystem.current?.SetSelectedGameObject(null);
        });
        return button;
    }
}
