/*
 * Tests the window in which a single player picks a rival and types a name, mostly in a bare scene
 * that Begin registers and loads after starting the game. Open shows the window with a callback
 * that counts starts, so starting can be checked without loading a race. The results are read from
 * the window's parallel lists, from the static names on choiceOpponent, and from the BotSingle
 * slot both in memory and in the database. A test calls Begin first, then fits the player's car if
 * it needs one, then Open, because the opening reads that car.
 */
using System.Numerics;
using System.Text.Json;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Menus;

[Collection("Game")]
public class OpponentTests : IDisposable
{
    const string Scene = "OpponentChoiceTest";
    const string Window = "Canvas/ChoiceOpponent/Window";

    GameFixture game = null!;
    /// <summary>
    /// Counts the calls of the callback handed to OpenWindow. Starting leaves the window open, so
    /// one opening can add more than one.
    /// </summary>
    int starts;

    /// <summary>
    /// The game is created in Begin and not with the class, so it is still null if a test ends
    /// before that.
    /// </summary>
    public void Dispose() => game?.Dispose();

    /// <summary>Starts the game and opens a bare scene holding only the window, on a system of the given language.</summary>
    choiceOpponent Begin(string systemLanguage = "English")
    {
        game = new GameFixture(start: false) { language = systemLanguage };
        game.Restart();
        game.StartGame();
        // Registers a builder for the scene that LoadScene runs. It adds an EventSystem and a
        // canvas because the tests send real clicks and keys to the window.
        SceneManager.Register(Scene, () =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            OpponentChoiceBuilder.Build(canvas.transform);
        });
        SceneManager.LoadScene(Scene);
        game.host.Step(2);
        Assert.NotNull(choiceOpponent.current);
        Assert.False(choiceOpponent.current!.isOpen);
        return choiceOpponent.current;
    }

    /// <summary>
    /// The step after opening lets the removal of the previous cars take effect before a test
    /// counts what is in the slots.
    /// </summary>
    void Open(choiceOpponent window)
    {
        window.OpenWindow(() => starts++);
        game.host.Step();
    }

    static PlayersSkinsController Store => PlayersSkinsController.current!;

    /// <summary>
    /// Changes the slot and puts it back in the list; if the slot is a value type, the new car type
    /// would otherwise stay in the local copy. The carParams entry is the look fitted to that one
    /// type, and other types keep theirs.
    /// </summary>
    static void SetPlayerCar(string carType, string body = "Body1", string weel = "1")
    {
        var slot = Store.playersSkinsList["Player1Single"];
        slot.activeCarType = carType;
        slot.carParamsList[carType] = new PlayersSkinsController.carParams(body, weel);
        Store.playersSkinsList["Player1Single"] = slot;
    }

    static string Picture(GameObject car, string part) => car.transform.Find(part)!.gameObject.GetComponent<Image>()!.sprite!.texture.path;

    static Color Tint(GameObject car, string part) => car.transform.Find(part)!.gameObject.GetComponent<Image>()!.color;

    void Click(string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        game.host.Click(at);
    }

    /// <summary>
    /// Empties the field first, so the result comes from the typed text alone. The click has to
    /// focus the field, since the loop goes on until Backspace has removed the old text. The final
    /// Return ends the typing, which stores the name, and does not start the race.
    /// </summary>
    void TypeName(string text)
    {
        Click(Window + "/Panel/NameField");
        var field = choiceOpponent.current!.inputPlayerName!;
        while (field.text.Length > 0) game.host.Tap(KeyCode.Backspace);
        game.host.Type(text);
        game.host.Step();
        game.host.Tap(KeyCode.Return);
        game.host.Step();
    }

    /// <summary>
    /// The bot has a row for each car type, so both the player type and the car type are needed to
    /// find one look.
    /// </summary>
    static PlayersCarsParams BotRow(string carType) =>
        GameDatabase.QueryFirst<PlayersCarsParams>("SELECT * FROM PlayersCarsParams WHERE PlayerTypeFK='{0}' AND CarType='{1}'", "BotSingle", carType);

    /// <summary>
    /// Reads the name list straight from the JSON asset, so the expected names do not pass through
    /// the code being tested.
    /// </summary>
    static HashSet<string> NamesOf(string lang)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameFixture.Assets, "Resources", "TextAsset", "NameUsers.json")));
        return doc.RootElement.GetProperty("names").EnumerateArray()
            .Where(e => e.GetProperty("lang").GetString() == lang).Select(e => e.GetProperty("name").GetString()!).ToHashSet();
    }

    int Events(string name) => game.AnalyticsWritten().Count(e => e == name);

    [Fact]
    public void A_CarType2_player_meets_three_CarType2_rivals_with_random_bodies_3_to_10_and_wheels_1_to_43()
    {
        var window = Begin();
        SetPlayerCar("CarType2", "Body7", "12");
        var bodies = new HashSet<string>();
        var wheels = new HashSet<int>();

        // 60 openings of three cars give 180 draws. If the eight bodies are equally likely, a
        // given one stays away with a chance of (7/8)^180, about 4 in 100 billion, so the full set
        // can be expected below.
        for (int opening = 0; opening < 60; opening++)
        {
            Open(window);
            Assert.Equal("CarType2", window.currentCarType);
            Assert.Equal(3, window.CarObj.Count);
            for (int i = 0; i < 3; i++)
            {
                var car = window.CarObj[i];
                Assert.Equal("CarType2Car", car.name);
                // The previous opening's cars are gone: one car per slot.
                Assert.Equal(1, window.CarContent[i].transform.childCount);
                Assert.Same(window.CarContent[i].transform, car.transform.parent);
                // CarObj, CarContent, carBotParams and carText share one index: entry i of each
                // belongs to the same rival. The drawn look must be the one painted on the car,
                // with the same wheel front and back.
                var look = window.carBotParams[i];
                Assert.Equal("Sprites/CarBodys/CarType2/" + look.Body, Picture(car, "Body"));
                Assert.Equal("Sprites/Weels/" + look.Weel, Picture(car, "BackWheel"));
                Assert.Equal("Sprites/Weels/" + look.Weel, Picture(car, "FrontWheel"));
                bodies.Add(look.Body);
                wheels.Add(int.Parse(look.Weel, System.Globalization.CultureInfo.InvariantCulture));
            }
            Assert.Equal("CarType2Car", window.playerCarObj!.name);
            Assert.Equal(1, window.contentPlayerCar!.transform.childCount);
        }

        // 180 draws: every body number shows up, and nothing outside the ranges does.
        Assert.Equal(Enumerable.Range(3, 8).Select(n => "Body" + n).ToHashSet(), bodies);
        // 43 wheel numbers need not all turn up in 180 draws, so the ends get some room. With
        // equal chances, 1, 2 and 3 are all missed about twice in a million runs.
        Assert.InRange(wheels.Min(), 1, 3);
        Assert.InRange(wheels.Max(), 40, 43);

        // The player's own car wears what is fitted to that type in the player's slot.
        Assert.Equal("Sprites/CarBodys/CarType2/Body7", Picture(window.playerCarObj!, "Body"));
        Assert.Equal("Sprites/Weels/12", Picture(window.playerCarObj!, "FrontWheel"));
    }

    [Theory]
    [InlineData("CarType1", "CarType1Car")]
    [InlineData("CarType3", "CarType3Car")]
    [InlineData("CarType9", "CarType1Car")]   // any type the window does not know gets the first template
    public void The_template_follows_the_player_car_type(string carType, string template)
    {
        var window = Begin();
        var slot = Store.playersSkinsList["Player1Single"];
        slot.activeCarType = carType;
        // The type gets a look of its own in the slot, so even CarType9 has a body and wheels to
        // show on the fallback template.
        slot.carParamsList[carType] = new PlayersSkinsController.carParams("Body1", "1");
        Store.playersSkinsList["Player1Single"] = slot;

        Open(window);

        Assert.All(window.CarObj, car => Assert.Equal(template, car.name));
        Assert.Equal(template, window.playerCarObj!.name);
    }

    [Fact]
    public void Starting_without_a_tap_takes_slot_0_and_later_openings_keep_the_last_choice()
    {
        var window = Begin();
        SetPlayerCar("CarType2");

        Open(window);
        Assert.True(window.isOpen);
        // The cards open as a click leaves them: the default bright and framed, the others dark.
        Assert.Equal([Palette.White, Palette.NotChosen, Palette.NotChosen], window.CarObj.Select(car => Tint(car, "Body")));
        Assert.True(window.selectedMarks[0].activeSelf);
        // Kept before the click, to be compared with what the start saves for the bot.
        var first = window.carBotParams[0];
        Click(Window + "/Panel/StartButton");

        Assert.Equal(1, starts);
        Assert.Equal(window.carText[0].text, choiceOpponent.nameBot);
        var bot = Store.playersSkinsList["BotSingle"];
        Assert.Equal("CarType2", bot.activeCarType);
        // The chosen look must arrive in two places: the slot in memory here, and the row in the
        // database below, where Weel is stored as CarWeels.
        Assert.Equal(first, bot.carParamsList["CarType2"]);
        var row = BotRow("CarType2");
        Assert.Equal((first.Body, first.Weel), (row.CarBody, row.CarWeels));
        Assert.Equal("CarType2", GameDatabase.QueryFirst<PlayersParams>("SELECT * FROM PlayersParams WHERE PlayerType='{0}'", "BotSingle").ActiveCarType);
        // The other car types of the bot's slot are saved as they were.
        Assert.Equal(("Body1", "3"), (BotRow("CarType1").CarBody, BotRow("CarType1").CarWeels));

        Open(window);
        Click(Window + "/Panel/Opponents/Opponent3");
        // The cards are named from 1 and the lists count from 0, so Opponent3 is index 2.
        Assert.Equal(2, window.selectedOpponentIndex);
        // The three tint checks look at a different part of each car, because the shade has to
        // cover the body and both wheels.
        Assert.Equal(Palette.White, Tint(window.CarObj[2], "FrontWheel"));
        Assert.Equal(Palette.NotChosen, Tint(window.CarObj[0], "Body"));
        Assert.Equal(Palette.NotChosen, Tint(window.CarObj[1], "BackWheel"));
        Assert.Equal([false, false, true], window.selectedMarks.Select(m => m.activeSelf));

        Open(window);
        // Opened again on the last choice, which keeps its look.
        Assert.Equal([Palette.NotChosen, Palette.NotChosen, Palette.White], window.CarObj.Select(car => Tint(car, "FrontWheel")));
        // Read after the latest opening, since an opening draws new looks while the choice of slot
        // 2 stays.
        var third = window.carBotParams[2];
        Click(Window + "/Panel/StartButton");

        Assert.Equal(2, starts);
        Assert.Equal(window.carText[2].text, choiceOpponent.nameBot);
        Assert.Equal((third.Body, third.Weel), (BotRow("CarType2").CarBody, BotRow("CarType2").CarWeels));
    }

    [Fact]
    public void A_new_name_sends_PlayerChangeName_once_and_becomes_the_player_name()
    {
        var window = Begin();
        Open(window);
        Assert.Equal("", window.inputPlayerName!.text);

        // Unchanged name: no event, and an empty name for the race (shown as "P1").
        Click(Window + "/Panel/StartButton");
        // The first start compares the empty field with a name that was never set, finds no change
        // and sends nothing.
        Assert.Equal(0, Events("PlayerChangeName"));
        Assert.Equal("", choiceOpponent.namePlayer);

        TypeName("Alex");
        Assert.Equal("Alex", PlayerPrefs.GetString("playerName"));
        Click(Window + "/Panel/StartButton");
        // The second start with the same name must not send the event again, which is why one is
        // expected after two clicks.
        Click(Window + "/Panel/StartButton");
        Assert.Equal(1, Events("PlayerChangeName"));
        Assert.Equal("Alex", choiceOpponent.namePlayer);

        // The next opening shows the stored name.
        Open(window);
        Assert.Equal("Alex", window.inputPlayerName.text);
    }

    /// <summary>
    /// The cases cover signs dropped from the middle, Cyrillic letters kept, 21 letters cut to 16
    /// (a to p), blanks trimmed at both ends, an emoji whose two UTF-16 halves must both go, and
    /// the brackets of a tag.
    /// </summary>
    [Theory]
    [InlineData("Al!ex@ 2_-", "Alex 2_-")]
    [InlineData("Вася", "Вася")]
    [InlineData("abcdefghijklmnopqrstu", "abcdefghijklmnop")]
    [InlineData("  Max  ", "Max")]
    [InlineData("Zoe\U0001F600", "Zoe")]
    [InlineData("<b>", "b")]
    public void A_typed_name_keeps_letters_digits_spaces_dashes_and_underscores_up_to_16(string typed, string kept)
    {
        var window = Begin();
        Open(window);

        TypeName(typed);

        Assert.Equal(kept, window.inputPlayerName!.text);
        // The cleaned text is what gets stored, so the field and the preference cannot differ
        // after typing.
        Assert.Equal(kept, PlayerPrefs.GetString("playerName"));
    }

    /// <summary>Whether a one-line text is no wider than its box at the size it is drawn.</summary>
    static bool Fits(Text t, int size) => t.font!.MeasureWidth(t.text, size) <= ((RectTransform)t.transform).rect.width + 0.5f;

    [Fact]
    public void The_longest_name_in_the_widest_letters_fits_the_field_and_the_race_panels()
    {
        var window = Begin();
        Open(window);
        // 52 letters are well over the limit, so this name is cut to MaxNameLength first and the
        // widest allowed text is what gets measured.
        string typed = new('W', 52);

        TypeName(typed);

        var field = window.inputPlayerName!;
        Assert.Equal(new string('W', choiceOpponent.MaxNameLength), field.text);
        var shown = field.textComponent!;
        // Measures at cachedFontSize, the size the text is drawn with, since a long name may be
        // shrunk to fit its box.
        Assert.True(Fits(shown, shown.cachedFontSize), "the name runs out of its field at " + shown.cachedFontSize);
        Click(Window + "/Panel/StartButton");
        Assert.Equal(field.text, choiceOpponent.namePlayer);

        // The race writes it smaller in the car's panel, and its shadow with it.
        foreach (var key in PlayerPrefsKeys.helpKeys) PlayerPrefs.SetInt(key, 1);
        // With this flag set, GameScene would open as the first menu over the idle road and not as
        // the race whose panel is examined here.
        GameController.openAsMenu = false;
        SceneManager.LoadScene(SceneNames.GameScene);
        game.host.Step(3);
        var race = GameController.current!;
        var name = race.PlayerA.namePlayer!;
        Assert.Equal(field.text, name.text);
        // 30 is the full size, which "Ace" gets below. A smaller number shows that the name was
        // shrunk, and Fits that it was shrunk enough.
        Assert.True(name.fontSize < 30 && Fits(name, name.fontSize), "the name runs out of the race panel at " + name.fontSize);
        var shadow = name.transform.parent!.Find("NameShadow")!.gameObject.GetComponent<Text>()!;
        Assert.Equal((name.text, name.fontSize), (shadow.text, shadow.fontSize));

        // A name too wide even at the smallest size is cut short; a short one is written full size.
        race.PlayerB.setNamePlayer(new string('W', 40));
        Assert.EndsWith("…", race.PlayerB.namePlayer!.text, StringComparison.Ordinal);
        Assert.True(Fits(race.PlayerB.namePlayer, race.PlayerB.namePlayer.fontSize));
        // Written right after the long name, so it also shows that neither the small size nor the
        // cut carries over to the next name.
        race.PlayerB.setNamePlayer("Ace");
        Assert.Equal(("Ace", 30), (race.PlayerB.namePlayer.text, race.PlayerB.namePlayer.fontSize));
    }

    [Fact]
    public void A_stored_name_from_elsewhere_is_cleaned_before_it_shows()
    {
        var window = Begin();
        // The quote and the semicolons go first, which leaves a leading blank. The cut to 16 then
        // keeps " DROP TABLE x--z", and the trim takes the blank away, so 15 characters remain
        // with a single z.
        PlayerPrefs.SetString("playerName", "'; DROP TABLE x;--" + new string('z', 30));
        Open(window);
        Assert.Equal("DROP TABLE x--z", window.inputPlayerName!.text);
    }

    /// <summary>
    /// German has no names of its own among these cases and falls back to the English ones. The
    /// interface is switched to a different language than the system's, so a list chosen by the
    /// interface would fail for Russian and English.
    /// </summary>
    [Theory]
    [InlineData("Russian", "ru")]
    [InlineData("English", "eng")]
    [InlineData("German", "eng")]
    public void Rival_names_follow_the_system_language_not_the_interface(string system, string lang)
    {
        var window = Begin(system);
        // The interface switched to the other language in the settings.
        GlobalController.current!.SwitchLang(system == "Russian" ? "English" : "Russian");
        var names = NamesOf(lang);

        Open(window);

        var shown = window.carText.Select(t => t.text).ToList();
        Assert.Equal(3, shown.Distinct().Count());
        Assert.All(shown, n => Assert.Contains(n, names));
        // The heading does follow the interface, so it appears in the language that was switched
        // to while the names keep to the system's.
        Assert.Equal(system == "Russian" ? "Choose your rival" : "Выбери соперника", window.choiseText!.text);
    }

    [Fact]
    public void Names_are_drawn_from_the_language_in_a_shuffled_order_and_a_short_list_gives_what_it_has()
    {
        // Two English names and one Russian one are enough to show the filter and a request for
        // more than there is: asking for 3 Russian names gives 1.
        var entries = new List<generatorNames.usersName>
        {
            new() { lang = "eng", name = "A" }, new() { lang = "ru", name = "Б" }, new() { lang = "eng", name = "C" },
        };
        Assert.Equal(["Б"], generatorNames.Pick(entries, 3, "Russian", new Random(5)));
        // Sorted before comparing, because the order depends on the shuffle and this line is about
        // which names come back.
        Assert.Equal(["A", "C"], generatorNames.Pick(entries, 5, "English", new Random(5)).Order());
        Assert.Empty(generatorNames.Pick(entries, 0, "English", new Random(5)));

        // Over many seeds both orders appear.
        var orders = Enumerable.Range(0, 50).Select(s => string.Concat(generatorNames.Pick(entries, 2, "English", new Random(s)))).ToHashSet();
        // Each pick is joined into one string, so exactly these two values also mean that no pick
        // lost or repeated a name. The fixed seeds give the same result in each run.
        Assert.Equal(["AC", "CA"], orders.Order());
    }

    [Fact]
    public void Labels_beyond_a_short_name_list_keep_their_text()
    {
        var window = Begin();
        Open(window);
        // 38 English names in the list: ask for more labels than that.
        for (int i = 0; i < 40; i++) window.carText.Add(new GameObject("More", ui: true).AddComponent<Text>());
        // With the three labels of the window and 40 more there are 43. The 38 names fill the
        // first ones, so the last five are marked and must come through the next opening
        // unchanged.
        foreach (var t in window.carText.Skip(38)) t.text = "keep";

        Open(window);

        Assert.All(window.carText.Take(38), t => Assert.NotEqual("keep", t.text));
        Assert.All(window.carText.Skip(38), t => Assert.Equal("keep", t.text));
    }

    [Fact]
    public void Closing_hides_the_window_and_calls_the_listeners_that_remain()
    {
        var window = Begin();
        int a = 0, b = 0;
        // Kept in a variable because removing a listener takes the same delegate; a second lambda
        // with the same body would be a different one.
        Action removed = () => b++;
        window.AddEventOnClickCloseWnd(() => a++);
        window.AddEventOnClickCloseWnd(removed);
        window.RemEventOnClickCloseWnd(removed);

        // Never opened: starting does nothing.
        window.startGame();
        Assert.Equal(0, starts);
        Assert.Equal("CarType1", GameDatabase.QueryFirst<PlayersParams>("SELECT * FROM PlayersParams WHERE PlayerType='{0}'", "BotSingle").ActiveCarType);

        Open(window);
        Click(Window + "/Panel/CloseButton");
        Assert.False(window.isOpen);
        // The remaining listener ran once and the removed one not at all. Closing is not starting
        // either, so the callback given to OpenWindow stays uncalled.
        Assert.Equal((1, 0), (a, b));
        Assert.Equal(0, starts);
    }

    [Fact]
    public void Keys_Return_starts_and_Escape_closes_but_not_while_the_name_is_typed()
    {
        var window = Begin();
        int closed = 0;
        window.AddEventOnClickCloseWnd(() => closed++);
        Open(window);

        // Typing: Escape undoes the typing and leaves the window open.
        Click(Window + "/Panel/NameField");
        game.host.Type("Kim");
        game.host.Step();
        game.host.Tap(KeyCode.Escape);
        game.host.Step();
        Assert.True(window.isOpen);
        // The field returns to the text it had before the typing began, which was empty. The same
        // key would have closed the window had the field not been in use.
        Assert.Equal("", window.inputPlayerName!.text);
        Assert.Equal(0, closed);

        // Return ends the typing; the next Return starts, once.
        Click(Window + "/Panel/NameField");
        game.host.Type("Kim");
        game.host.Step();
        game.host.Tap(KeyCode.Return);
        game.host.Step();
        // The first Return belongs to the field, so the count is still 0 and the name is complete
        // before a start can read it.
        Assert.Equal(0, starts);
        game.host.Tap(KeyCode.Return);
        game.host.Step();
        Assert.Equal(1, starts);
        Assert.Equal("Kim", choiceOpponent.namePlayer);

        // After a tap on a card, Return still starts exactly once.
        Click(Window + "/Panel/Opponents/Opponent2");
        // The tapped card may still be selected and react to Return too. The count must go from 1
        // to 2 and no further, with the rival of index 1.
        game.host.Tap(KeyCode.Return);
        game.host.Step();
        Assert.Equal(2, starts);
        Assert.Equal(window.carText[1].text, choiceOpponent.nameBot);

        // No typing is going on now, so this Escape reaches the window and the close listener runs
        // for the first time.
        game.host.Tap(KeyCode.Escape);
        game.host.Step();
        Assert.False(window.isOpen);
        Assert.Equal(1, closed);
        // Closed: the keys do nothing more.
        game.host.Tap(KeyCode.Return);
        game.host.Step();
        Assert.Equal(2, starts);
    }
}
