/*
 * Folds textual values from two sources into an immutable SdkSettings, using one table that pairs
 * each JSON key and environment variable with a parser. Load passes the settings through ApplyFile
 * and then ApplyEnvironment, and each step returns either an updated copy or what it was given.
 * Both sources end in Setting.Apply, so a value is parsed and reported the same way wherever it
 * came from. Unusable values, malformed JSON and I/O or access errors on the file lead to a
 * warning and not an exception.
 */
using System.Globalization;
using System.Text.Json;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Sdk.Common;

namespace Tintvale.Sdk.Configuration;

/// <summary>
/// Reads <see cref="SdkSettings"/>: defaults, overridden by <c>settings.json</c> in the data folder (a missing file
/// is fine), overridden by environment variables. A bad value is reported by name and skipped; a secret's value
/// never appears in a message.
/// </summary>
/// <remarks>
/// | settings.json key        | environment variable               | value                               |
/// |--------------------------|------------------------------------|-------------------------------------|
/// | adsAppKey                | TINTVALE_ADS_APP_KEY               | text (secret)                       |
/// | adsAppKeyIos             | TINTVALE_ADS_APP_KEY_IOS           | text (secret)                       |
/// | attributionDevKey        | TINTVALE_ATTRIBUTION_DEV_KEY       | text (secret)                       |
/// | storeAppId               | TINTVALE_STORE_APP_ID              | text (secret)                       |
/// | appId                    | TINTVALE_APP_ID                    | text (secret)                       |
/// | adsFill                  | TINTVALE_ADS_FILL                  | "always", "never" or a rate 0..1    |
/// | adsFillSeed              | TINTVALE_ADS_FILL_SEED             | integer                             |
/// | interstitialAdSeconds    | TINTVALE_INTERSTITIAL_AD_SECONDS   | number 1..120                       |
/// | rewardedAdSeconds        | TINTVALE_REWARDED_AD_SECONDS       | number 1..120                       |
/// | analytics                | TINTVALE_ANALYTICS                 | on/off, true/false, 1/0, yes/no     |
/// | notifications            | TINTVALE_NOTIFICATIONS             | on/off, true/false, 1/0, yes/no     |
/// | ads                      | TINTVALE_ADS                       | on/off, true/false, 1/0, yes/no     |
/// An empty environment variable counts as unset.
/// </remarks>
public static class SdkSettingsLoader
{
    public const string FileName = "settings.json";

    /// <summary>
    /// Must stay above EnvironmentVariables and FileKeys: static initialisers run in textual order,
    /// and those two read this array. A new setting needs just a row here, as both sources look
    /// settings up in this table. Each parser returns a changed copy, or null to reject the text.
    /// </summary>
    private static readonly Setting[] s_settings =
    [
        Secret("adsAppKey", "TINTVALE_ADS_APP_KEY", (s, v) => s with { AdMediationAppKey = v }),
        Secret("adsAppKeyIos", "TINTVALE_ADS_APP_KEY_IOS", (s, v) => s with { AdMediationAppKeyIos = v }),
        Secret("attributionDevKey", "TINTVALE_ATTRIBUTION_DEV_KEY", (s, v) => s with { AttributionDevKey = v }),
        Secret("storeAppId", "TINTVALE_STORE_APP_ID", (s, v) => s with { StoreAppId = v }),
        Secret("appId", "TINTVALE_APP_ID", (s, v) => s with { ApplicationId = v }),
        new("adsFill", "TINTVALE_ADS_FILL", false, "\"always\", \"never\" or a rate from 0 to 1",
            (s, t) => AdFillMode.TryParse(t, out var mode) ? s with { AdFill = mode } : null),
        new("adsFillSeed", "TINTVALE_ADS_FILL_SEED", false, "an integer",
            (s, t) => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                ? s with { AdFillSeed = seed }
                : null),
        new("interstitialAdSeconds", "TINTVALE_INTERSTITIAL_AD_SECONDS", false, AdSecondsRule,
            (s, t) => TryParseAdSeconds(t, out var seconds) ? s with { InterstitialAdSeconds = seconds } : null),
        new("rewardedAdSeconds", "TINTVALE_REWARDED_AD_SECONDS", false, AdSecondsRule,
            (s, t) => TryParseAdSeconds(t, out var seconds) ? s with { RewardedAdSeconds = seconds } : null),
        new("analytics", "TINTVALE_ANALYTICS", false, SwitchRule,
            (s, t) => TryParseSwitch(t, out var on) ? s with { AnalyticsEnabled = on } : null),
        new("notifications", "TINTVALE_NOTIFICATIONS", false, SwitchRule,
            (s, t) => TryParseSwitch(t, out var on) ? s with { NotificationsEnabled = on } : null),
        new("ads", "TINTVALE_ADS", false, SwitchRule,
            (s, t) => TryParseSwitch(t, out var on) ? s with { AdsEnabled = on } : null),
    ];

    /// <summary>
    /// Wording for warnings only. The limits enforced are MinAdSeconds and MaxAdSeconds, through
    /// TryParseAdSeconds, so this text has to change with them.
    /// </summary>
    private const string AdSecondsRule = "a number of seconds from 1 to 120";
    private const string SwitchRule = "on/off, true/false, 1/0 or yes/no";

    /// <summary>The environment variable names, in table order (for documentation and tests).</summary>
    public static IReadOnlyList<string> EnvironmentVariables { get; } = s_settings.Select(s => s.EnvVar).ToArray();

    /// <summary>The settings.json keys, in table order.</summary>
    public static IReadOnlyList<string> FileKeys { get; } = s_settings.Select(s => s.JsonKey).ToArray();

    /// <summary>
    /// With rewardedAdSeconds 300 in the file, the value is rejected and the default 10 stays; if
    /// TINTVALE_REWARDED_AD_SECONDS is 30, the result is 30. Passing getEnvironmentVariable
    /// replaces the process environment entirely, so a caller can load without depending on it.
    /// </summary>
    public static SdkSettings Load(string dataFolder, Func<string, string?>? getEnvironmentVariable = null,
        ISdkLog? log = null)
    {
        log ??= PlatformSdkLog.Instance;
        var settings = SdkSettings.Defaults;
        settings = ApplyFile(settings, Path.Combine(dataFolder, FileName), log);
        return ApplyEnvironment(settings, getEnvironmentVariable ?? Environment.GetEnvironmentVariable, log);
    }

    /// <summary>Applies a settings document's text over <paramref name="settings"/>.</summary>
    public static SdkSettings ApplyJson(SdkSettings settings, string json, string source, ISdkLog log)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas, which strict JSON forbids, are accepted here.
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1. A syntax error anywhere drops the whole
            // document, unlike a bad value, which costs only its own setting.
            log.Warning($"{source} is not valid JSON (line {e.LineNumber + 1}); its settings are ignored");
            return settings;
        }

        // The document's elements are unusable once it is disposed, so everything is read inside
        // this block. GetString and GetRawText return separate strings, which lets the resulting
        // settings outlive it.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{source} must hold one JSON object; its settings are ignored");
                return settings;
            }

            // Properties are applied in document order, so when a key occurs twice the later
            // usable value wins. A later bad value leaves the earlier one in place.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A name or value that is not valid text (a lone surrogate escape) throws when read: warn, skip it.
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    log.Warning($"{source}: a setting whose name is not valid text ({LogText.Escape(property.ToString(), 60)}) is ignored");
                    continue;
                }

                // Case is ignored, so "ADSFILL" finds the adsFill row; later warnings print the
                // table's spelling.
                var setting = Array.Find(s_settings, s => s.JsonKey.Equals(name, StringComparison.OrdinalIgnoreCase));
                if (setting is null)
                {
                    log.Warning($"{source}: unknown setting '{LogText.Escape(name, 60)}' is ignored");
                    continue;
                }

                string? text;
                try
                {
                    // Reduces each JSON type to the text an environment variable would hold, so
                    // one parser serves both sources. For analytics, true, "on" and 1 all switch
                    // it on. Numbers keep their raw spelling: 7.0 for adsFillSeed stays "7.0" and
                    // is refused as an integer. Null, arrays and objects become null, which Apply
                    // rejects.
                    text = property.Value.ValueKind switch
                    {
                        JsonValueKind.String => property.Value.GetString(),
                        JsonValueKind.Number => property.Value.GetRawText(),
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        _ => null,
                    };
                }
                catch (InvalidOperationException)
                {
                    log.Warning($"{source}: '{setting.JsonKey}' is not valid text; keeping the previous value");
                    continue;
                }
                settings = setting.Apply(settings, text, $"{source}: '{setting.JsonKey}'", log);
            }
        }

        return settings;
    }

    /// <summary>
    /// Reads the file and hands its text to ApplyJson; when it can't be read, the settings passed
    /// in come back unchanged and loading goes on to the environment.
    /// </summary>
    private static SdkSettings ApplyFile(SdkSettings settings, string path, ISdkLog log)
    {
        string json;
        try
        {
            // The null-forgiving mark relies on path naming a file inside a folder, as Load builds
            // it; GetDirectoryName gives null only for a root.
            json = GuardedFile.ReadAllText(path, Path.GetDirectoryName(Path.GetFullPath(path))!, GuardedFile.Caps.Settings);
        }
        catch (FileNotFoundException)
        {
            // Silent, as the file is optional. FileNotFoundException is also an IOException, so
            // this catch must come before the general one, or a missing file would cause a
            // warning.
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot use {path}: {LogText.Escape(e.Message)}; using default SDK settings");
            return settings;
        }

        return ApplyJson(settings, json, path, log);
    }

    /// <summary>
    /// Runs after the file so that a usable variable replaces the file's value, while a rejected
    /// one leaves it standing.
    /// </summary>
    private static SdkSettings ApplyEnvironment(SdkSettings settings, Func<string, string?> getVariable, ISdkLog log)
    {
        foreach (var setting in s_settings)
        {
            var text = getVariable(setting.EnvVar);
            // Only null and empty text count as unset. A variable holding just spaces goes on to
            // Apply, where the parsers refuse it with a warning.
            if (!string.IsNullOrEmpty(text))
            {
                settings = setting.Apply(settings, text, $"environment variable {setting.EnvVar}", log);
            }
        }

        return settings;
    }

    /// <summary>
    /// Builds a row whose IsSecret is true, which keeps rejected text out of warnings. The text is
    /// trimmed before it is wrapped, and the new SecretValue has IsPlaceholder false, even if the
    /// text equals the built-in placeholder.
    /// </summary>
    private static Setting Secret(string jsonKey, string envVar, Func<SdkSettings, SecretValue, SdkSettings> set) =>
        new(jsonKey, envVar, true, "a non-empty text",
            (s, t) => string.IsNullOrWhiteSpace(t) ? null : set(s, new SecretValue(t.Trim())));

    /// <summary>
    /// Both ends are included: "1" and "120" pass, "0.5" does not. NaN parses as a number but fails
    /// the comparisons, and infinity exceeds the maximum. The decimal separator is a point whatever
    /// the machine's culture, so "1,5" is refused.
    /// </summary>
    private static bool TryParseAdSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && seconds >= SdkSettings.MinAdSeconds && seconds <= SdkSettings.MaxAdSeconds;

    /// <summary>
    /// The result says whether the text was understood, and on carries the switch itself; "off"
    /// returns true with on false. Invariant lower-casing keeps the match independent of the
    /// machine's language.
    /// </summary>
    private static bool TryParseSwitch(string text, out bool on)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "on" or "true" or "1" or "yes":
                on = true;
                return true;
            case "off" or "false" or "0" or "no":
                on = false;
                return true;
            default:
                on = false;
                return false;
        }
    }

    /// <summary>
    /// One table row. Parse is called only with non-null text and signals rejection by returning
    /// null, so it needs neither to log nor to throw.
    /// </summary>
    private sealed record Setting(string JsonKey, string EnvVar, bool IsSecret, string Rule,
        Func<SdkSettings, string, SdkSettings?> Parse)
    {
        /// <summary>
        /// Returns the parsed copy, or warns and returns the settings it was given, so callers can
        /// assign the result unconditionally. For adsFill set to "maybe", TryParse fails, Parse
        /// gives null, and the warning names the source, the rule and the escaped text.
        /// </summary>
        public SdkSettings Apply(SdkSettings settings, string? text, string where, ISdkLog log)
        {
            var updated = text is null ? null : Parse(settings, text);
            if (updated is not null)
            {
                return updated;
            }

            // A secret's rejected text could be the secret itself (or most of it): never echo it.
            var shown = IsSecret || text is null ? string.Empty : $" (got \"{LogText.Escape(text, 60)}\")";
            log.Warning($"{where} should be {Rule}{shown}; keeping the previous value");
            return settings;
        }
    }
}
