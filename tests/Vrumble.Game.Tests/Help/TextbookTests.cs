/*
 * Checks the lesson book: which unlocked lessons become pages, how it scrolls through them, and
 * when it reads the database. Open starts the game, unlocks lessons, loads a scene with the book
 * alone and opens it, so each test begins with the book on screen. Pages and Position then read
 * the result from the built objects.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Help;

[Collection("Game")]
public class TextbookTests
{
    const string Scene = "TextbookTest";

    /// <summary>After start-up, the given lessons unlocked, then a scene with only the (closed) book on a canvas.</summary>
    static TextbookController Open(GameFixture fx, params string[] lessons)
    {
        fx.StartGame();
        // The lessons must be unlocked before LoadTextbook below, because the book keeps the pages
        // it read on that first opening.
        foreach (var lesson in lessons)
            GameDatabase.Use(db => db.Execute("UPDATE TextBook SET Available=1 WHERE LessonName=?", lesson));
        TextbookController? book = null;
        SceneManager.Register(Scene, () =>
        {
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            book = TextbookBuilder.Build(canvas.transform);
        });
        SceneManager.LoadScene(Scene);
        fx.host.Step(2);
        Assert.False(book!.isOpen);
        book.LoadTextbook();
        fx.host.Step();
        return book;
    }

    static string[] Pages(TextbookController book) =>
        Enumerable.Range(0, book.contentTransform!.childCount)
            .Select(i => book.contentTransform.GetChild(i).Find("BackgroundImage/LessonImage")!.gameObject.GetComponent<Image>()!.sprite!.texture.path)
            .ToArray();

    /// <summary>
    /// 1 is the top of the list and 0 its end, so going down lowers the value.
    /// </summary>
    static float Position(TextbookController book) => book.lessonsScrollRect!.verticalNormalizedPosition;

    [Fact]
    public void Unlocked_lessons_become_pages_in_lesson_order_paged_from_the_top()
    {
        using var fx = new GameFixture();
        // Unlocked out of order: the book follows LessonNumber (Shild 1, Oil 2, Ice 5).
        var book = Open(fx, "Ice", "Shild", "Oil");

        Assert.True(book.isOpen);
        Assert.Equal(["Sprites/Lessons/LessonShild", "Sprites/Lessons/LessonOil", "Sprites/Lessons/LessonIce"], Pages(book));
        var firstText = book.contentTransform!.GetChild(0).Find("LessonText")!.gameObject.GetComponent<Text>()!;
        Assert.StartsWith("Shield:", firstText.text);
        Assert.Equal(book.startDistance + book.distanceBetweenLessons * 3, book.contentTransform.sizeDelta.Y);
        // Three pages have two steps between them, and each step is 1 / 2 = 0.5 of the scroll
        // range.
        Assert.Equal(2, book._stepsNumb);
        Assert.Equal(0.5f, book._normalizePosition, 3);
        Assert.Equal("1 / 3", book.pageText!.text);
        Assert.False(book.scrollUpButton!.interactable);
        Assert.True(book.scrollDownButton!.interactable);

        // Down the list, clamped at its end, and back up.
        book.Scroll(-1);
        Assert.Equal(0.5f, Position(book), 3);
        // From 0.5, five steps of 0.5 would lead to -2, which is held at 0. Scroll(7) below is
        // held at 1 in the same way.
        book.Scroll(-5);
        Assert.Equal(0f, Position(book), 3);
        // Scroll moves the position at once, but the page label and the arrow buttons are checked
        // only after a frame has run.
        fx.host.Step();
        Assert.Equal("3 / 3", book.pageText.text);
        Assert.False(book.scrollDownButton.interactable);
        fx.host.Tap(KeyCode.UpArrow);
        Assert.Equal(0.5f, Position(book), 3);
        book.Scroll(7);
        Assert.Equal(1f, Position(book), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_book_of_one_lesson_or_none_does_not_scroll(int lessons)
    {
        using var fx = new GameFixture();
        var book = Open(fx, lessons == 1 ? ["Magnet"] : []);

        Assert.Equal(lessons, book.contentTransform!.childCount);
        Assert.Equal(lessons == 0, book.emptyText!.gameObject.activeSelf);
        Assert.False(book.scrollUpButton!.gameObject.activeSelf);
        Assert.False(book.scrollDownButton!.gameObject.activeSelf);
        // Where a list that cannot scroll rests is left open; it only has to stay there, whatever
        // the input.
        float before = Position(book);
        book.Scroll(1);
        book.Scroll(-1);
        fx.host.Tap(KeyCode.DownArrow);
        Assert.Equal(before, Position(book));
        // One page leaves zero steps to divide by. The comparison above would not notice a NaN on
        // both sides, since xUnit takes NaN as equal to NaN.
        Assert.False(float.IsNaN(Position(book)));
    }

    [Fact]
    public void The_book_is_read_on_its_first_opening_with_pages_and_closes_on_escape()
    {
        using var fx = new GameFixture();
        var book = Open(fx, "Oil");
        fx.host.Tap(KeyCode.Escape);
        Assert.False(book.isOpen);
        // Closing only disables the canvas, so the pages stay built and are shown again on
        // reopening.
        Assert.False(book.textbookCanvas!.enabled);

        // A lesson unlocked while the scene lives shows the next time the scene is built, not on reopening.
        GameDatabase.Use(db => db.Execute("UPDATE TextBook SET Available=1 WHERE LessonName='Ice'"));
        book.LoadTextbook();
        Assert.True(book.isOpen);
        Assert.True(book.textbookCanvas.enabled);
        Assert.Single(Pages(book));
    }
}
