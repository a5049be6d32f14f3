/*
 * Covers letter case, number formatting, the localization system with its live texts, and the
 * string tables shipped with the game. The first two classes call plain functions without a host.
 * LocalizationSystemTests writes a small two-language store to a temporary folder and starts hosts
 * on it, while PackagedStringsTests starts a host without a ResourceRoot and so reads the packaged
 * tables. LocalizedText components take their text from the active table, and SetLanguage
 * refreshes the live ones.
 */
using System.Globalization;
using Tintvale.Engine.Localizations;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Engine.Tests.Localizations;

/// <summary>
/// Turkish and Azerbaijani pair i with İ and ı with I, so a culture-neutral conversion would fail
/// both rows. The German ß stays as it is in upper case, which lets the same pair hold in both
/// directions.
/// </summary>
public sealed class LetterCaseTests
{
    // Lower and upper case of each other in that language; no culture is asked, so it holds without ICU as well.
    [Theory]
    [InlineData("tr", "istanbul ılık", "İSTANBUL ILIK")]
    [InlineData("az", "ilk işıq", "İLK İŞIQ")]
    [InlineData("en", "idle pour", "IDLE POUR")]
    [InlineData("de", "größer", "GRÖßER")]
    [InlineData("ru", "уровень пройден", "УРОВЕНЬ ПРОЙДЕН")]
    [InlineData("pl", "zażółć gęślą", "ZAŻÓŁĆ GĘŚLĄ")]
    public void Upper_and_lower_case_follow_the_language(string language, string lower, string upper)
    {
        var localization = new Localization { LanguageCode = language };

        Assert.Equal(upper, localization.ToUpper(lower));
        Assert.Equal(lower, localization.ToLower(upper));
    }
}

public sealed class ReadableNumberTests
{
    /// <summary>
    /// The rows sit on the edges: 999 and 1000 around the first separator, -123 where a counted
    /// minus sign would give "-,123", and long.MinValue, whose absolute value does not fit in a
    /// long.
    /// </summary>
    public static TheoryData<long, string> Numbers => new()
    {
        { 0, "0" },
        { 7, "7" },
        { 999, "999" },
        { 1000, "1,000" },
        { 50000, "50,000" },
        { 100000, "100,000" },
        { 123456, "123,456" },
        { 1234567, "1,234,567" },
        { -123, "-123" },
        { -1234, "-1,234" },
        { -123456, "-123,456" },
        { int.MinValue, "-2,147,483,648" },
        { long.MinValue, "-9,223,372,036,854,775,808" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_are_grouped_by_thousands_in_any_culture(long value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // A culture with another minus sign and group separator. Formatting that asked the current
        // culture would show one of them and fail the comparison.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NegativeSign = "\u2212";
        odd.NumberFormat.NumberGroupSeparator = "\u00a0";
        CultureInfo.CurrentCulture = odd;
        try
        {
            Assert.Equal(expected, value.ToReadableNumber());
            // The int overload is checked with the same row whenever the value fits, since the
            // cast would otherwise wrap to another number.
            if (value is >= int.MinValue and <= int.MaxValue)
            {
                Assert.Equal(expected, ((int)value).ToReadableNumber());
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The float becomes an int first: the fraction is dropped, so -1234.9 gives -1234 and not
    /// -1235. NaN becomes 0, and values beyond the int range stop at its nearest limit.
    /// </summary>
    [Theory]
    [InlineData(1234.9f, "1,234")]
    [InlineData(-1234.9f, "-1,234")]
    [InlineData(0.99f, "0")]
    [InlineData(float.NaN, "0")]
    [InlineData(1e20f, "2,147,483,647")]
    [InlineData(float.NegativeInfinity, "-2,147,483,648")]
    public void Floats_are_truncated_toward_zero_first(float value, string expected) =>
        Assert.Equal(expected, value.ToReadableNumber());

    /// <summary>
    /// Groups are counted from the right and joined with commas. With step 2, "-12345" becomes
    /// "-1,23,45", and "-1234" gets no comma directly after its sign.
    /// </summary>
    [Theory]
    [InlineData("123456", 2, "12,34,56")]
    [InlineData("-12345", 2, "-1,23,45")]
    [InlineData("-1234", 2, "-12,34")]
    [InlineData("", 3, "")]
    public void InsertDots_follows_the_step(string text, int step, string expected) =>
        Assert.Equal(expected, LocalizationsExtentions.InsertDots(text, step));
}

public sealed class LocalizationSystemTests : IDisposable
{
    private const string LanguageKey = "vl-c-l-lm-language";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tintvale-strings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tables differ on purpose: German lacks LevelTitle but sets a date format, English sets
    /// no date format and has an empty GiftNewTube. The tests below depend on these gaps.
    /// </summary>
    public LocalizationSystemTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Localizations"));
        File.WriteAllText(Path.Combine(_root, "Localizations", "StringsStore.json"), """
            {
              "DefaultLanguage": "English",
              "Localizations": [
                { "HumanLanguage": "English", "Language": "English", "LanguageCode": "en",
                  "Strings": [ { "Id": "LevelCompleteHappy", "Value": "Awesome!" }, { "Id": "GiftNewTube", "Value": "" },
                               { "Id": "LevelTitle", "Value": "Level {0}" } ] },
                { "HumanLanguage": "Deutsch", "Language": "German", "LanguageCode": "de", "DateTimeFormat": "yyyy-MM-dd",
                  "Strings": [ { "Id": "LevelCompleteHappy", "Value": "Super!" } ] }
              ]
            }
            """);
    }

    public void Dispose()
    {
        LocalizationSystem.Destroy();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Without an argument the key stays unset, as on a first start.
    /// </summary>
    private HeadlessHost Host(int? storedLanguage = null)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, ResourceRoot = _root });
        if (storedLanguage is { } language)
        {
            host.Store.SetInt(LanguageKey, language);
        }
        return host;
    }

    [Fact]
    public void The_stored_language_picks_its_table_and_an_unknown_one_falls_back_to_the_default()
    {
        // Two hosts follow each other in one test with no Destroy between them, so the second must
        // get a system of its own and not the German one.
        using (Host((int)SystemLanguage.German))
        {
            // ToText looks in the active table alone, unlike LocalizationSystem.Text, which goes
            // on to the default table and then to the id.
            Assert.Equal("Super!", StringId.LevelCompleteHappy.ToText());
            // The German table lacks it: absent, not the English text.
            Assert.Null(StringId.LevelTitle.ToText());
            Assert.Equal("2026-03-05", new DateTime(2026, 3, 5).ToLocalizedFormat());
        }
        using (Host((int)SystemLanguage.Japanese))
        {
            // Japanese has no table here, so the store's DefaultLanguage decides.
            Assert.Equal(SystemLanguage.English, LocalizationSystem.Instance.ActiveLocalization.Language);
            Assert.Equal("Awesome!", StringId.LevelCompleteHappy.ToText());
            // The English table names no DateTimeFormat, which leaves the built-in day.month.year
            // form.
            Assert.Equal("05.03.2026", new DateTime(2026, 3, 5).ToLocalizedFormat());
        }
    }

    [Fact]
    public void SetLanguage_stores_the_choice_and_refreshes_every_live_text_that_is_not_custom()
    {
        using var host = Host((int)SystemLanguage.English);
        var screen = new SceneObject("Screen");
        var plain = Label(screen, "plain", l => l.TextId = StringId.LevelCompleteHappy);
        var shouted = Label(screen, "shouted", l =>
        {
            l.TextId = StringId.LevelCompleteHappy;
            l.Mode = LocalizedText.TextMode.UpperCase;
            l.Prefix = "+";
            l.Postfix = "!";
        });
        var custom = Label(screen, "custom", l => l.TextId = StringId.LevelCompleteHappy);
        // The id exists but its value is empty; such a text must leave the content set in the
        // scene alone.
        var missing = Label(screen, "missing", l => l.TextId = StringId.GiftNewTube);
        var gone = Label(screen, "gone", l => l.TextId = StringId.LevelCompleteHappy);
        // A literal text marks the label as custom, and language changes then pass it by until
        // SetLocalizedText is called with an id again.
        custom.SetLocalizedText("Mine");
        SceneObject.DestroyImmediate(gone.SceneObject);

        Assert.Equal("Awesome!", plain.Target!.Content);
        // One exclamation mark comes from the upper-cased "Awesome!", the other from Postfix.
        Assert.Equal("+AWESOME!!", shouted.Target!.Content);
        Assert.Equal("Mine", custom.Target!.Content);
        Assert.Equal("designer text", missing.Target!.Content);

        // SetLanguage both stores the choice and switches the texts. SetLocalization, used at the
        // end of this test, switches the texts but leaves German in the store.
        LocalizationSystem.Instance.SetLanguage(SystemLanguage.German);

        Assert.Equal((int)SystemLanguage.German, host.Store.GetInt(LanguageKey));
        Assert.Equal("Super!", plain.Target.Content);
        Assert.Equal("+SUPER!!", shouted.Target.Content);
        Assert.Equal("Mine", custom.Target.Content);
        // The label was destroyed before the switch, so it must no longer be refreshed and still
        // holds the English text.
        Assert.Equal("Awesome!", gone.Target!.Content);

        custom.SetLocalizedText(StringId.LevelCompleteHappy);
        Assert.Equal("Super!", custom.Target.Content);

        LocalizationSystem.Instance.SetLocalization(SystemLanguage.English);
        Assert.Equal("Awesome!", plain.Target.Content);
        Assert.Equal((int)SystemLanguage.German, host.Store.GetInt(LanguageKey));
    }

    [Fact]
    public void A_missing_store_gives_absent_texts_instead_of_failing()
    {
        // The constructor has already written the file; it has to go before the host starts and
        // the tables are read.
        File.Delete(Path.Combine(_root, "Localizations", "StringsStore.json"));
        using var host = Host();
        var label = Label(new SceneObject("Screen"), "label", l => l.TextId = StringId.LevelTitle);

        Assert.Null(StringId.LevelTitle.ToText());
        Assert.Equal("designer text", label.Target!.Content);
    }

    /// <summary>
    /// Builds an object with a Text and a LocalizedText beside it. The Text comes first and holds a
    /// recognisable content, so a test can tell "left alone" from "set". Target is not assigned
    /// here; the component finds it itself.
    /// </summary>
    private static LocalizedText Label(SceneObject parent, string name, Action<LocalizedText> configure)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<Text>(t => t.Content = "designer text");
        return obj.AddComponent(configure);
    }
}

public sealed class PackagedStringsTests
{
    [Fact]
    public void The_english_table_has_every_id_once_and_is_the_default()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1 });
        var store = StringsStore.Instance;

        var english = store.Default;
        Assert.Equal(SystemLanguage.English, english.Language);
        var ids = Enum.GetValues<StringId>().Where(id => id != StringId.None).ToArray();
        // Comparing the sorted lists catches a missing id and a doubled one alike, and None is
        // left out because it needs no text.
        Assert.Equal(ids.Order(), english.Strings.Select(s => s.Id).Order());
        Assert.All(english.Strings, s => Assert.False(string.IsNullOrWhiteSpace(s.Value), s.Id.ToString()));
        Assert.Equal("Only SAME COLOR water\ncan be poured on top of each other",
            LocalizationSystem.FindLocalization(store, SystemLanguage.English).Strings.Single(s => s.Id == StringId.TutorialSameColor).Value);
    }

    [Fact]
    public void Every_table_translates_every_text_with_the_same_placeholders_and_the_plural_forms_its_language_needs()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1 });
        var store = StringsStore.Instance;
        // ToDictionary throws on a repeated id, so a duplicate in the English table stops the test
        // right here.
        var english = store.Default.Strings.ToDictionary(s => s.Id);
        // Problems are collected and asserted once at the end, so one run reports them for all
        // tables.
        var problems = new List<string>();
        Assert.Equal(store.Localizations.Length, store.Localizations.Select(l => l.Language).Distinct().Count());
        foreach (var table in store.Localizations)
        {
            var ids = table.Strings.Select(s => s.Id).ToList();
            problems.AddRange(english.Keys.Except(ids).Select(id => $"{table.LanguageCode}: {id} is missing"));
            problems.AddRange(ids.GroupBy(id => id).Where(g => g.Count() > 1).Select(g => $"{table.LanguageCode}: {g.Key} twice"));
            // Which forms the language's counts need: one of each kind its rule gives for 0 to 200.
            var needed = Enumerable.Range(0, 200).Select(n => PluralRules.For(table.LanguageCode, n)).ToHashSet();
            foreach (var entry in table.Strings)
            {
                // An id that English lacks has no source to compare with and is skipped.
                if (!english.TryGetValue(entry.Id, out var source))
                {
                    continue;
                }
                // A text counts as plural when English gives it a One form; the other languages
                // must then supply the forms their own rule needs.
                var counted = source.One is not null;
                // Forms a table leaves out are null and skipped here; whether they may be absent
                // is decided further down.
                foreach (var (form, text) in new[] { ("Value", entry.Value), ("One", entry.One), ("Few", entry.Few), ("Many", entry.Many) })
                {
                    if (text is not null && Placeholders(text) != Placeholders(source.Value))
                    {
                        problems.Add($"{table.LanguageCode}: {entry.Id}.{form} has {Placeholders(text)} placeholders, English {Placeholders(source.Value)}");
                    }
                }
                if (string.IsNullOrWhiteSpace(entry.Value))
                {
                    problems.Add($"{table.LanguageCode}: {entry.Id} is empty");
                }
                if (counted && (needed.Contains(PluralCategory.One) && entry.One is null
                    || needed.Contains(PluralCategory.Few) && entry.Few is null || needed.Contains(PluralCategory.Many) && entry.Many is null))
                {
                    problems.Add($"{table.LanguageCode}: {entry.Id} lacks a plural form of {string.Join('/', needed)}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// Sorting makes word order irrelevant: "{1} of {0}" and "{0}/{1}" both give "0,1". Repeats are
    /// kept, so using {0} twice gives "0,0" and differs from using it once.
    /// </summary>
    private static string Placeholders(string text) =>
        // The argument numbers only: a language may write a date its own way ("{0:d MMM}", "{0:d. MMM}").
        string.Join(',', System.Text.RegularExpressions.Regex.Matches(text, @"\{(\d+)").Select(m => m.Groups[1].Value).Order());
}
