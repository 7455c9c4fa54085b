/*
 * Builds a scene with just the lesson book and its button, and checks the caption in two languages
 * and that the button opens the book. The fixture is restarted after its language is set, and the
 * registered scene builder hands the book out through a captured variable, which is filled only
 * once the scene has loaded.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Help;

[Collection("Game")]
public class TextbookButtonTests
{
    const string Scene = "TextbookButtonTest";

    [Theory]
    [InlineData("English", "Lessons")]
    [InlineData("Russian", "Уроки")]
    public void The_book_button_reads_its_caption_in_the_language_and_opens_the_book(string language, string caption)
    {
        using var fx = new GameFixture(start: false) { language = language };
        fx.Restart();
        fx.StartGame();
        TextbookController? book = null;
        SceneManager.Register(Scene, () =>
        {
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            book = TextbookBuilder.BuildWithButton(canvas.transform, new Vector2(0, 1), new Vector2(150, -170));
        });
        SceneManager.LoadScene(Scene);
        fx.host.Step(2);

        var button = GameObject.Find("Canvas")!.transform.Find(TextbookBuilder.ButtonName)!;
        Assert.Equal(caption, button.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.False(book!.isOpen);

        // Invoking the handler tests the wiring alone, not whether a pointer could reach the
        // button.
        button.gameObject.GetComponent<Button>()!.onClick.Invoke();
        fx.host.Step();
        Assert.True(book.isOpen);
    }
}
