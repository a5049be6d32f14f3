/*
 * Exercises SdkSettingsLoader.Load, which layers settings.json from the data folder over the
 * defaults, and environment variables over both. Each test writes a file or leaves it out, passes
 * a lookup function in place of the real environment, and checks the resulting settings together
 * with the warnings. Problems are expected to cost one warning and the value concerned, without
 * throwing. Secret values are read through Reveal, because their ordinary text form is masked.
 */
using Tintvale.Sdk.Configuration;

namespace Tintvale.Sdk.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The two keys differ so that the loaded value shows which source won.
    /// </summary>
    private const string FileKey = "abcdef123";
    private const string EnvKey = "fedcba987";
    private readonly TempFolder _data = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Having no settings file is a normal state, so not even an information entry may be logged.
    /// </summary>
    [Fact]
    public void Missing_file_and_no_environment_give_the_defaults_silently()
    {
        var settings = SdkSettingsLoader.Load(_data.Path, _ => null, _log);

        Assert.Equal(SdkSettings.Defaults, settings);
        Assert.True(settings.AdMediationAppKey.IsPlaceholder);
        Assert.Equal(SdkSettings.PlaceholderAdMediationAppKey, settings.AdMediationAppKey.Reveal());
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The last row has an empty variable, which counts as unset and lets the file's value through.
    /// The placeholder flag is true only when neither source gives a key.
    /// </summary>
    [Theory]
    // file value, environment value, expected
    [InlineData(null, null, SdkSettings.PlaceholderAdMediationAppKey)]
    [InlineData(FileKey, null, FileKey)]
    [InlineData(null, EnvKey, EnvKey)]
    [InlineData(FileKey, EnvKey, EnvKey)]
    [InlineData(FileKey, "", FileKey)]
    public void Environment_overrides_file_overrides_defaults(string? fileValue, string? envValue, string expected)
    {
        if (fileValue is not null)
        {
            // With two dollar signs, single braces are literal JSON and only the doubled ones
            // insert the value.
            File.WriteAllText(_data.File("settings.json"), $$"""{ "adsAppKey": "{{fileValue}}" }""");
        }

        var env = new Dictionary<string, string?> { ["TINTVALE_ADS_APP_KEY"] = envValue };
        var settings = SdkSettingsLoader.Load(_data.Path, name => env.GetValueOrDefault(name), _log);

        Assert.Equal(expected, settings.AdMediationAppKey.Reveal());
        Assert.Equal(fileValue is null && string.IsNullOrEmpty(envValue), settings.AdMediationAppKey.IsPlaceholder);
    }

    [Fact]
    public void Every_setting_is_read_from_the_file_and_from_the_environment()
    {
        // Both false and "off" switch a feature off, and whole and fractional numbers are accepted
        // for the durations.
        File.WriteAllText(_data.File("settings.json"), """
            {
              // comments and trailing commas are tolerated
              "adsAppKey": "111111111", "adsAppKeyIos": "222222222",
              "attributionDevKey": "file-dev-key", "storeAppId": "1234567890", "appId": "org.example.file",
              "adsFill": 0.25, "adsFillSeed": 42, "interstitialAdSeconds": 3, "rewardedAdSeconds": 7.5,
              "analytics": false, "notifications": "off", "ads": "off",
            }
            """);
        var fromFile = SdkSettingsLoader.Load(_data.Path, _ => null, _log);
        Assert.Empty(_log.Entries);
        Assert.Equal(
            ("111111111", "222222222", "file-dev-key", "1234567890", "org.example.file"),
            (fromFile.AdMediationAppKey.Reveal(), fromFile.AdMediationAppKeyIos.Reveal(), fromFile.AttributionDevKey.Reveal(),
                fromFile.StoreAppId.Reveal(), fromFile.ApplicationId.Reveal()));
        Assert.Equal((AdFillMode.WithRate(0.25), 42, 3.0, 7.5, false, false, false),
            (fromFile.AdFill, fromFile.AdFillSeed, fromFile.InterstitialAdSeconds, fromFile.RewardedAdSeconds,
                fromFile.AnalyticsEnabled, fromFile.NotificationsEnabled, fromFile.AdsEnabled));

        // The file is still in place, so each value here also has to beat a different one from the
        // file. The three switches go from off to on, through the spellings "on", "1" and "yes".
        var env = new Dictionary<string, string?>
        {
            ["TINTVALE_ADS_APP_KEY"] = "aaaaaaaaa",
            ["TINTVALE_ADS_APP_KEY_IOS"] = "bbbbbbbbb",
            ["TINTVALE_ATTRIBUTION_DEV_KEY"] = "env-dev-key",
            ["TINTVALE_STORE_APP_ID"] = "0987654321",
            ["TINTVALE_APP_ID"] = "org.example.env",
            ["TINTVALE_ADS_FILL"] = "never",
            ["TINTVALE_ADS_FILL_SEED"] = "7",
            ["TINTVALE_INTERSTITIAL_AD_SECONDS"] = "4",
            ["TINTVALE_REWARDED_AD_SECONDS"] = "20",
            ["TINTVALE_ANALYTICS"] = "on",
            ["TINTVALE_NOTIFICATIONS"] = "1",
            ["TINTVALE_ADS"] = "yes",
        };
        // Ties this table to the loader's own list: a variable added there fails the test until it
        // is covered here.
        Assert.Equal(SdkSettingsLoader.EnvironmentVariables.Order(), env.Keys.Order());

        var fromEnv = SdkSettingsLoader.Load(_data.Path, name => env.GetValueOrDefault(name), _log);
        Assert.Equal(
            ("aaaaaaaaa", "bbbbbbbbb", "env-dev-key", "0987654321", "org.example.env"),
            (fromEnv.AdMediationAppKey.Reveal(), fromEnv.AdMediationAppKeyIos.Reveal(), fromEnv.AttributionDevKey.Reveal(),
                fromEnv.StoreAppId.Reveal(), fromEnv.ApplicationId.Reveal()));
        Assert.Equal((AdFillMode.Never, 7, 4.0, 20.0, true, true, true),
            (fromEnv.AdFill, fromEnv.AdFillSeed, fromEnv.InterstitialAdSeconds, fromEnv.RewardedAdSeconds,
                fromEnv.AnalyticsEnabled, fromEnv.NotificationsEnabled, fromEnv.AdsEnabled));
    }

    /// <summary>
    /// Words are matched without regard to case and come back in lower case. The rates 0 and 1 are
    /// inclusive and keep their number form instead of turning into "never" and "always". NaN needs
    /// its own row because it compares false with both bounds, so a check for values outside the
    /// range would miss it.
    /// </summary>
    [Theory]
    [InlineData("always", "always")]
    [InlineData("NEVER", "never")]
    [InlineData("0", "0")]
    [InlineData("0.5", "0.5")]
    [InlineData("1", "1")]
    [InlineData("1.5", null)]
    [InlineData("-0.1", null)]
    [InlineData("sometimes", null)]
    [InlineData("NaN", null)]
    public void Fill_mode_accepts_always_never_or_a_rate_between_0_and_1(string text, string? expected)
    {
        Assert.Equal(expected is not null, AdFillMode.TryParse(text, out var mode));
        if (expected is not null)
        {
            Assert.Equal(expected, mode.ToString());
        }
    }

    /// <summary>
    /// The rewarded ad length has limits at both ends: 0.5 and 600 seconds are refused here, while
    /// 7.5 and 20 are accepted in the test above. The seed must be a whole number. With no file
    /// present, the earlier value is the default.
    /// </summary>
    [Theory]
    [InlineData("TINTVALE_ADS_FILL", "lots")]
    [InlineData("TINTVALE_REWARDED_AD_SECONDS", "0.5")]
    [InlineData("TINTVALE_REWARDED_AD_SECONDS", "600")]
    [InlineData("TINTVALE_ANALYTICS", "maybe")]
    [InlineData("TINTVALE_ADS_FILL_SEED", "1.5")]
    public void A_bad_value_is_reported_by_name_and_the_earlier_value_stays(string variable, string value)
    {
        var settings = SdkSettingsLoader.Load(_data.Path, name => name == variable ? value : null, _log);

        Assert.Equal(SdkSettings.Defaults, settings);
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(variable, warning);
    }

    [Fact]
    public void A_damaged_or_foreign_file_falls_back_to_defaults_with_a_warning_but_the_environment_still_applies()
    {
        // The key is complete before the cut, yet nothing is taken from a file that does not parse
        // as a whole.
        File.WriteAllText(_data.File("settings.json"), """{ "adsAppKey": "123456789", """);
        var settings = SdkSettingsLoader.Load(_data.Path, n => n == "TINTVALE_ADS_FILL" ? "never" : null, _log);

        Assert.True(settings.AdMediationAppKey.IsPlaceholder);
        Assert.Equal(AdFillMode.Never, settings.AdFill);
        Assert.Contains("not valid JSON", Assert.Single(_log.Warnings));

        // A misspelled name costs only itself: the valid key beside it still loads.
        File.WriteAllText(_data.File("settings.json"), """{ "adsAppKey": "123456789", "adsFil": "never" }""");
        settings = SdkSettingsLoader.Load(_data.Path, _ => null, _log);
        Assert.Equal("123456789", settings.AdMediationAppKey.Reveal());
        // Searches the whole list, because the log still holds the warning from the first load.
        Assert.Contains(_log.Warnings, w => w.Contains("unknown setting 'adsFil'"));
    }

    [Fact]
    public void Secrets_never_appear_in_text_or_in_warnings()
    {
        const string SecretKey = "5ec7e7c0d";
        const string SecretDev = "SuperSecretDevKey12345";
        File.WriteAllText(_data.File("settings.json"), $$"""
            { "adsAppKey": "{{SecretKey}}", "attributionDevKey": "{{SecretDev}}", "storeAppId": "  ",
              "appId": 12345 }
            """);
        var settings = SdkSettingsLoader.Load(_data.Path, n => n == "TINTVALE_ADS_APP_KEY_IOS" ? " " : null, _log);

        // Interpolation calls ToString on the settings as a whole and on single secrets, the two
        // ways they could slip into a log line.
        var shown = $"{settings} {settings.AdMediationAppKey} {settings.AttributionDevKey}";
        Assert.DoesNotContain(SecretKey, shown);
        Assert.DoesNotContain(SecretDev, shown);
        // Covers the numeric application id and also the tail of the developer key, which ends in
        // the same digits.
        Assert.DoesNotContain("12345", shown);
        Assert.Contains("AdMediationAppKey = ***", shown);
        Assert.Equal(SecretKey, settings.AdMediationAppKey.Reveal());

        // A numeric id is taken as its digits; the blank ones are rejected without echoing anything.
        Assert.Equal("12345", settings.ApplicationId.Reveal());
        // One for the blank storeAppId in the file and one for the blank variable.
        Assert.Equal(2, _log.Warnings.Count());
        Assert.DoesNotContain("12345", _log.All);
        Assert.DoesNotContain(SecretKey, _log.All);
    }

    public static TheoryData<string, string, string> HostileFiles => new()
    {
        // what is in settings.json, what the warning names, what must still apply
        { """{ "adsFill": "never", "\ud800": 1 }""", "name is not valid text", "never" },
        { """{ "adsFill": "never", "analytics": "\udc00" }""", "'analytics' is not valid text", "never" },
        { """{ "adsFill": "never", "ev\nil [VL] forged": 1 }""", "unknown setting 'ev\\nil [VL] forged'", "never" },
        { """{ "adsFill": "never", "analytics": "o\u001b[2Jn" }""", "(got \"o\\u001B[2Jn\")", "never" },
        { """{ "adsFill": "never", "analytics": null }""", "'analytics' should be", "never" },
    };

    [Theory(Timeout = 10_000)]
    [MemberData(nameof(HostileFiles))]
    public async Task Unreadable_names_and_values_are_warned_about_escaped_and_skipped(string json, string warning, string fill)
    {
        await Task.Yield();
        File.WriteAllText(_data.File("settings.json"), json);

        var settings = SdkSettingsLoader.Load(_data.Path, _ => null, _log);

        // The good setting stands first in each file and must survive the bad entry that follows
        // it.
        Assert.Equal(fill, settings.AdFill.ToString().ToLowerInvariant());
        var line = Assert.Single(_log.Warnings);
        Assert.Contains(warning, line, StringComparison.Ordinal);
        // A raw line break could fake a second log entry, and an escape sequence could alter a
        // terminal.
        Assert.DoesNotContain(line, char.IsControl);
    }

    public static TheoryData<string> NotAFile => ["fifo", "folder", "link to a device", "not UTF-8", "too large"];

    /// <summary>
    /// Whatever stands at the path, the load must return promptly, warn once and still apply the
    /// environment. The timeout catches a read that blocks on the fifo or never ends on the device.
    /// </summary>
    [Theory(Timeout = 10_000)]
    [MemberData(nameof(NotAFile))]
    public async Task A_settings_file_that_is_not_a_usable_file_is_skipped_with_a_warning_without_blocking(string kind)
    {
        await Task.Yield();
        var path = _data.File("settings.json");
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "not UTF-8":
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a valid second byte.
                File.WriteAllBytes(path, [(byte)'{', 0xC3, 0x28, (byte)'}']);
                break;
            default:
                // 2 << 20 is 2,097,152 spaces, so the file is 2,097,154 bytes with its braces. It
                // is valid JSON, which leaves size as the only ground for refusing it.
                File.WriteAllText(path, "{" + new string(' ', 2 << 20) + "}");
                break;
        }

        var settings = SdkSettingsLoader.Load(_data.Path, n => n == "TINTVALE_ADS_FILL" ? "never" : null, _log);

        Assert.Equal(AdFillMode.Never, settings.AdFill);
        Assert.Contains("using default SDK settings", Assert.Single(_log.Warnings));
    }

    [Fact]
    public void A_variable_value_with_control_characters_is_named_and_shown_escaped()
    {
        var settings = SdkSettingsLoader.Load(_data.Path, n => n == "TINTVALE_ANALYTICS" ? "of\nf\r\u0007" : null, _log);

        // Analytics is on by default, and the rejected value leaves it so.
        Assert.True(settings.AnalyticsEnabled);
        var line = Assert.Single(_log.Warnings);
        Assert.Contains("TINTVALE_ANALYTICS", line, StringComparison.Ordinal);
        // The doubled backslashes expect a visible backslash and letter in the log, not the
        // control character.
        Assert.Contains("of\\nf\\r\\u0007", line, StringComparison.Ordinal);
    }
}
