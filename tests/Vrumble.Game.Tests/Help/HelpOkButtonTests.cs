/*
 * Opens a race whose first track has gained an oil item, so that a help window appears, and checks
 * the look of its OK button straight after opening. The one test takes the button's parts from the
 * built window and compares them with the sprites that Kit loads by name. It steps no further time
 * in between, because the lock it wants to see runs out by itself.
 */
using Vrumble.Engine;
using Vrumble.Game.Tests.Race;

namespace Vrumble.Game.Tests.Help;

[Collection("Game")]
public class HelpOkButtonTests
{
    static Sprite Kit(string name) => Resources.Load<Sprite>("Sprites/UI/" + name)!;

    [Fact]
    public void The_ok_button_wears_the_green_kit_button_and_shows_grey_while_locked()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0, f =>
        {
            PlayerPrefs.SetInt(PlayerPrefsKeys.SingleplayerActiveTrack, 0);
            RaceRun.Sql(f, "INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES (?, ?, 5)", 11, "Oil");
        });
        var ok = race.helpWindowPanel!.transform.GetChild(0).Find("HelpPanel/OKButton")!.gameObject;
        var button = ok.GetComponent<Button>()!;
        var image = ok.GetComponent<Image>()!;

        Assert.Same(image, button.targetGraphic);
        Assert.Equal(Selectable.Transition.SpriteSwap, button.transition);
        Assert.Same(Kit("ButtonNormal"), image.sprite);
        Assert.Equal(Image.Type.Sliced, image.type);
        Assert.Same(Kit("ButtonHover"), button.spriteState.highlightedSprite);
        Assert.Same(Kit("ButtonHover"), button.spriteState.selectedSprite);
        Assert.Same(Kit("ButtonPressed"), button.spriteState.pressedSprite);
        Assert.Same(Kit("ButtonDisabled"), button.spriteState.disabledSprite);

        // Locked for a moment after opening: the grey picture says it cannot be pressed yet.
        Assert.False(button.interactable);
        // The swap goes into overrideSprite, so image.sprite is still ButtonNormal while the grey
        // picture shows.
        Assert.Same(Kit("ButtonDisabled"), image.overrideSprite);
    }
}
