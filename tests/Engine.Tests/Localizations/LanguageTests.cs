/*
 * Covers language rules and switching the language of a running game. The first class calls the
 * plural, number and locale functions directly, with no host. The second writes its own
 * StringsStore.json, starts a headless host on that folder and reads texts through
 * LocalizationSystem. There the order matters: the file, the run language and the stored language
 * must be in place before LocalizationSystem.Instance is first used. Dispose then clears the
 * static state, so that the next test loads its own tables.
 */
using Tintvale.Engine.Localizations;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Tests.Localizations;

public sealed class LanguageRulesTests
{
    /// <summary>
    /// Russian goes by the last digit except for the teens: 21 is One and 24 is Few, but 11 and 12
    /// are Many. Polish keeps One for 1 itself, so 21 is Many. French counts 0 as One, a region
    /// suffix as in "pt-BR" is accepted, and a null language still gets an answer.
    /// </summary>
    [Theory]
    [InlineData("en", 1, PluralCategory.One)]
    [InlineData("en", 0, PluralCategory.Other)]
    [InlineData("en", 2, PluralCategory.Other)]
    [InlineData("de", 1, PluralCategory.One)]
    [InlineData("tr", 5, PluralCategory.Other)]
    [InlineData("fr", 0, PluralCategory.One)]
    [InlineData("fr", 1, PluralCategory.One)]
    [InlineData("fr", 2, PluralCategory.Other)]
    [InlineData("pt-BR", 0, PluralCategory.One)]
    [InlineData("ru", 1, PluralCategory.One)]
    [InlineData("ru", 21, PluralCategory.One)]
    [InlineData("ru", 11, PluralCategory.Many)]
    [InlineData("ru", 2, PluralCategory.Few)]
    [InlineData("ru", 24, PluralCategory.Few)]
    [InlineData("ru", 12, PluralCategory.Many)]
    [InlineData("ru", 5, PluralCategory.Many)]
    [InlineData("ru", 0, PluralCategory.Many)]
    [InlineData("pl", 1, PluralCategory.One)]
    [InlineData("pl", 21, PluralCategory.Many)]
    [InlineData("pl", 22, PluralCategory.Few)]
    [InlineData("pl", 14, PluralCategory.Many)]
    [InlineData("pl", 0, PluralCategory.Many)]
    [InlineData(null, 1, PluralCategory.One)]
    public void Counts_take_their_languages_plural_form(string? language, long count, PluralCategory expected) =>
        Assert.Equal(expected, PluralRules.For(language, count));

    /// <summary>
    /// MinimumGroupingDigits is the number of digits needed before the first separator. With 2,
    /// 1000 stays whole because just one digit would stand there, while 10000 becomes "10.000". The
    /// minus sign is not counted as a digit, so -1234 stays whole too.
    /// </summary>
    [Theory]
    [InlineData(",", 1, 1234567L, "1,234,567")]
    [InlineData(".", 1, 1234567L, "1.234.567")]
    [InlineData(".", 2, 1000L, "1000")]
    [InlineData(".", 2, -1234L, "-1234")]
    [InlineData(".", 2, 10000L, "10.000")]
    [InlineData(".", 2, -12345L, "-12.345")]
    [InlineData("\u00a0", 1, 1000L, "1\u00a0000")]
    [InlineData("\u00a0", 2, 999L, "999")]
    public void Numbers_take_their_languages_separator(string separator, int minimumDigits, long value, string expected)
    {
        var table = new Localization { GroupSeparator = separator, MinimumGroupingDigits = minimumDigits };
        Assert.Equal(expected, LocalizationsExtentions.ToReadableNumber(value, table));
    }

    [Fact]
    public void Numbers_outside_a_running_game_are_english() =>
        Assert.Equal("12,345", LocalizationsExtentions.ToReadableNumber(12345, null));

    /// <summary>
    /// Columns are LC_ALL, LC_MESSAGES, LANG and the expected language. The first non-empty
    /// variable decides: "" is passed over, but "C" in LC_ALL ends the search with Unknown although
    /// LANG names German. Encoding and "@" suffixes are ignored, while the region matters for
    /// zh_TW.
    /// </summary>
    public static TheoryData<string?, string?, string?, SystemLanguage> Locales => new()
    {
        { "de_DE.UTF-8", "ru_RU.UTF-8", "fr_FR.UTF-8", SystemLanguage.German },
        { "", "ru_RU.UTF-8", "fr_FR.UTF-8", SystemLanguage.Russian },
        { null, null, "pt_BR.UTF-8", SystemLanguage.Portuguese },
        { null, null, "tr_TR", SystemLanguage.Turkish },
        { null, null, "nl", SystemLanguage.Dutch },
        { null, null, "sr_RS@latin", SystemLanguage.SerboCroatian },
        { null, null, "zh_TW.UTF-8", SystemLanguage.ChineseTraditional },
        { "C", null, "de_DE.UTF-8", SystemLanguage.Unknown },
        { null, null, "POSIX", SystemLanguage.Unknown },
        { null, null, "C.UTF-8", SystemLanguage.Unknown },
        { null, null, null, SystemLanguage.Unknown },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_linux_locale_is_read_as_posix_orders_it(string? all, string? messages, string? lang, SystemLanguage expected)
    {
        // The lookup is passed in as a function, so the test neither reads nor changes the
        // environment of the process.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguages.FromEnvironment(name => variables.GetValueOrDefault(name)));
    }
}

public sealed class LanguageSwitchTests : IDisposable
{
    /// <summary>
    /// Has to equal the key under which LocalizationSystem keeps its choice; otherwise Host would
    /// store a language that nobody reads.
    /// </summary>
    private const string LanguageKey = "vl-c-l-lm-language";
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tintvale-strings-" + Guid.NewGuid().ToString("N"));

    public LanguageSwitchTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Localizations"));
        File.WriteAllText(Path.Combine(_root, "Localizations", "StringsStore.json"), """
            {
              "DefaultLanguage": "English",
              "Localizations": [
                { "HumanLanguage": "English", "Language": "English", "LanguageCode": "en",
                  "Strings": [ { "Id": "LevelTitle", "Value": "Level {0}" }, { "Id": "Continue", "Value": "Continue" },
                               { "Id": "AdCountdown", "Value": "Ends in {0} seconds", "One": "Ends in {0} second" } ] },
                { "HumanLanguage": "Русский", "Language": "Russian", "LanguageCode": "ru", "GroupSeparator": "\u00a0",
                  "Strings": [ { "Id": "LevelTitle", "Value": "Уровень {0}" },
                               { "Id": "AdCountdown", "Value": "Ещё {0} секунд", "One": "Ещё {0} секунда", "Few": "Ещё {0} секунды" },
                               { "Id": "AdTitle", "Value": "{0" } ] }
              ]
            }
            """);
    }

    /// <summary>
    /// RunLanguage and the system are static and outlive the test's host, so both are reset here
    /// before the folder is removed.
    /// </summary>
    public void Dispose()
    {
        LocalizationSystem.RunLanguage = null;
        LocalizationSystem.Destroy();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Stores the language as its enum number before any test touches LocalizationSystem.Instance,
    /// which picks its table from it.
    /// </summary>
    private HeadlessHost Host(SystemLanguage stored)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, ResourceRoot = _root });
        host.Store.SetInt(LanguageKey, (int)stored);
        return host;
    }

    [Fact]
    public void Counts_choose_the_plural_form_and_are_written_the_languages_way()
    {
        using var host = Host(SystemLanguage.Russian);
        var system = LocalizationSystem.Instance;

        Assert.Equal("Ещё 1 секунда", system.Format(StringId.AdCountdown, 1));
        Assert.Equal("Ещё 3 секунды", system.Format(StringId.AdCountdown, 3));
        // 11 is Many in Russian, and since the table has no such form the general Value is used.
        // 1005 below takes the same path.
        Assert.Equal("Ещё 11 секунд", system.Format(StringId.AdCountdown, 11));
        Assert.Equal("Ещё 21 секунда", system.Format(StringId.AdCountdown, 21));
        Assert.Equal("Ещё 1\u00a0005 секунд", system.Format(StringId.AdCountdown, 1005));
        Assert.Equal("Уровень 2\u00a0000", system.Format(StringId.LevelTitle, 2000));
        // Not translated yet: the default table's text. In no table: the id, never blank.
        Assert.Equal("Continue", system.Text(StringId.Continue));
        Assert.Equal("SettingsTitle", system.Text(StringId.SettingsTitle));
        // A broken template shows as written instead of throwing.
        Assert.Equal("{0", system.Format(StringId.AdTitle, 5));

        // The switch replaces the plural rule and the separator along with the texts, so 1005 now
        // gets a comma.
        system.SetLocalization(SystemLanguage.English);
        Assert.Equal("Ends in 1 second", system.Format(StringId.AdCountdown, 1));
        Assert.Equal("Ends in 1,005 seconds", system.Format(StringId.AdCountdown, 1005));
    }

    [Fact]
    public void Live_texts_with_arguments_and_numbers_follow_a_change_of_language()
    {
        using var host = Host(SystemLanguage.English);
        var screen = new SceneObject("Screen");
        var level = new SceneObject("Level", screen).AddComponent<Text>();
        var balance = new SceneObject("Balance", screen).AddComponent<Text>();
        level.Localize(StringId.LevelTitle, 12000);
        balance.LocalizeNumber(1234567);
        Assert.Equal("Level 12,000", level.Content);
        Assert.Equal("1,234,567", balance.Content);

        // The components must have kept the id and the raw numbers, not the finished text: 12000
        // is formatted again with the Russian separator.
        LocalizationSystem.Instance.SetLanguage(SystemLanguage.Russian);
        Assert.Equal("Уровень 12\u00a0000", level.Content);
        Assert.Equal("1\u00a0234\u00a0567", balance.Content);
        Assert.Equal("1\u00a0000", 1000.ToReadableNumber());
        // One component per text, however often it is set.
        level.Localize(StringId.LevelTitle, 3);
        Assert.Single(level.SceneObject.GetComponents<LocalizedText>());
        Assert.Equal("Уровень 3", level.Content);
    }

    [Fact]
    public void The_run_language_wins_over_the_stored_one_and_is_not_stored()
    {
        // Set before the host starts, because the language is chosen when the system is created.
        LocalizationSystem.RunLanguage = SystemLanguage.Russian;
        using var host = Host(SystemLanguage.English);

        Assert.Equal("Уровень {0}", LocalizationSystem.Instance.Text(StringId.LevelTitle));
        Assert.Equal((int)SystemLanguage.English, host.Store.GetInt(LanguageKey));
        Assert.Equal(["en", "ru"], LocalizationSystem.Instance.AvailableLocalizations.Select(l => l.LanguageCode));
    }
}
