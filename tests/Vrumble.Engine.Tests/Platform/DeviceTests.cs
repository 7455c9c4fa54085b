/*
 * Checks how the system language is chosen, from locale variables or from a value given at start,
 * and that the device settings can be reset. The first test calls LanguageNames.Detect directly
 * with a made-up environment. The second goes through Device.Configure, which sets static state,
 * and so it ends by checking StaticRegistry.ResetAll.
 */
namespace Vrumble.Engine.Tests.Platform;

[Collection("Engine")]
public sealed class DeviceTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The columns are in order of precedence: LC_ALL, LC_MESSAGES, LANG, LANGUAGE. C, POSIX and
    /// empty values name no language and are passed over, so C.UTF-8 with ru:en gives Russian. If
    /// nothing matches, the result is English.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", null, null, null, "Russian")]
    [InlineData(null, null, "uk_UA.UTF-8", null, "Ukrainian")]
    [InlineData(null, "be_BY", "en_US.UTF-8", null, "Belarusian")]
    [InlineData("de_DE@euro", null, "ru_RU.UTF-8", null, "German")]
    [InlineData(null, null, "C.UTF-8", "ru:en", "Russian")]
    [InlineData("POSIX", null, "fr_FR", null, "French")]
    [InlineData(null, null, "pt-BR", null, "Portuguese")]
    [InlineData(null, null, "zh_TW.UTF-8", null, "ChineseTraditional")]
    [InlineData(null, null, "zh_CN.UTF-8", null, "ChineseSimplified")]
    [InlineData(null, null, "xx_YY", null, "English")]
    [InlineData(null, null, "C", null, "English")]
    [InlineData(null, null, null, null, "English")]
    [InlineData("", "", "", "", "English")]
    public void The_language_comes_from_the_first_locale_variable_that_names_one(
        string? lcAll, string? lcMessages, string? lang, string? language, string expected)
    {
        var env = new Dictionary<string, string?>
        {
            ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = language,
        };
        // Detect takes the lookup as a function, so the real environment of the process is neither
        // read nor changed.
        Assert.Equal(expected, LanguageNames.Detect(name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// A full name in any case, a bare code and a whole locale are all accepted; an unknown name
    /// gives English.
    /// </summary>
    [Theory]
    [InlineData("Russian", "Russian")]
    [InlineData("ukrainian", "Ukrainian")]
    [InlineData("de", "German")]
    [InlineData("be_BY.UTF-8", "Belarusian")]
    [InlineData("Klingon", "English")]
    public void The_command_line_language_overrides_the_environment(string given, string expected)
    {
        Device.Configure(given, tv: true);
        Assert.Equal(expected, Device.systemLanguage);
        Assert.True(Device.isTV);

        StaticRegistry.ResetAll();
        Assert.False(Device.isTV);
    }
}
