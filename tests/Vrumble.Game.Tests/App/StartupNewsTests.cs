/*
 * Checks the texts StartupNews builds for the player, without starting a game: star counts in
 * Russian and English, and the message for a damaged settings file.
 */
namespace Vrumble.Game.Tests.App;

public class StartupNewsTests
{
    /// <summary>
    /// Russian goes by the last digits: 1 and 21 share one form, 3 and 104 another, and 0, 11, 12
    /// and 777 the third. English uses the singular for 1 alone, so 21 is plural.
    /// </summary>
    [Theory]
    [InlineData(0, "0 звёзд", "0 stars")]
    [InlineData(1, "1 звезда", "1 star")]
    [InlineData(3, "3 звезды", "3 stars")]
    [InlineData(11, "11 звёзд", "11 stars")]
    [InlineData(12, "12 звёзд", "12 stars")]
    [InlineData(21, "21 звезда", "21 stars")]
    [InlineData(104, "104 звезды", "104 stars")]
    [InlineData(777, "777 звёзд", "777 stars")]
    public void Star_counts_read_right_in_both_languages(int n, string russian, string english)
    {
        Assert.Equal(russian, StartupNews.Stars(n, ru: true));
        Assert.Equal(english, StartupNews.Stars(n, ru: false));
    }

    [Theory]
    [InlineData("English", "Your settings file could not be read", "Your 777 stars and progress are safe")]
    [InlineData("Russian", "Файл настроек не читается", "Ваши 777 звёзд и прогресс в порядке")]
    public void Damaged_settings_alone_say_the_progress_is_safe_and_where_to_look(string language, string title, string safe)
    {
        var news = new StartupNews { settings = new SettingsNews(unreadable: true, lostValues: false, restored: true, setAsideAs: null) };

        var (heading, body, folder) = news.TextFor(language, 777, "/home/p/.local/share/Vrumble");

        Assert.Equal(title, heading);
        // Line breaks become spaces first, so the sentence is found wherever the text wraps.
        Assert.Contains(safe, body.Replace('\n', ' '));
        Assert.Contains("prefs.json", body);
        Assert.EndsWith("/home/p/.local/share/Vrumble", folder);
    }
}
