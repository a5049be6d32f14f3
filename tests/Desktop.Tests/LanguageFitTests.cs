/*
 * Builds one game scene with an ad overlay and swaps in a measurer that uses the shipped fonts.
 * For each language it then sets the localization, steps one frame and runs Check twice over:
 * first on the Text components found in the scene, then on a table of widgets whose text changes
 * during play. Check asserts nothing itself; it counts what it measured and collects failures in
 * two fields, which the test judges after the last language. The measurer has to be in place
 * before the first Check, and the language before each frame.
 */
using Tintvale.Engine.Localizations;
using Tintvale.Game.Effects;
using Tintvale.Game.Services.Ads;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.MonoGame;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.UI;
using Tintvale.Sdk.AdMediation.Overlay;
using Tintvale.Testing;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// Every text of every language, measured with the real fonts (and their fallbacks) against the box it is drawn in:
/// it fits at the size it is drawn (shrunk no further than its minimum), and every letter is in a font.
/// </summary>
public sealed class LanguageFitTests
{
    /// <summary>
    /// Failures pile up here so that one run lists the misfits of all languages instead of stopping
    /// at the first. xUnit makes a new instance for each test, so both fields start empty.
    /// </summary>
    private readonly List<string> _failures = [];
    private int _checked;

    /// <summary>The texts a widget shows one at a time, with sample arguments as long as play gives them.</summary>
    private static (StringId Id, object?[] Args)[] Each(params StringId[] ids) => [.. ids.Select(id => (id, Array.Empty<object?>()))];

    [Fact]
    public void Every_text_of_every_language_fits_its_box_with_the_real_fonts_and_has_all_its_letters()
    {
        // The presenter is made before the rig because the rig takes it as an argument; its view
        // is searched below for the overlay's texts.
        var ads = new AdOverlayPresenter(new AdOverlayTexts());
        using var game = GameRig.AtLevel(12, balance: 1_234_567, giftFill: 95, ads: ads);
        using var fonts = new FontLibrary(Resources.ResolveFontPath, "Fonts/Quicksand-Medium", FontFallbacks.ForRunningGame);
        // Set on the current runtime, so the rig must exist by now. Check asks this same measurer
        // for the sizes it reports.
        GameRuntime.Current!.TextMeasurer = new FontTextMeasurer(fonts);
        var overlay = ads.View.SceneObject;
        // A path that no longer leads to an object stops the test with an exception rather than
        // leaving that text unmeasured.
        Text Overlay(string path) => overlay.Find(path)!.GetComponent<Text>()!;

        // Widgets whose text changes as play goes on: each of their texts is tried in turn.
        var slots = new (Text Text, (StringId Id, object?[] Args)[] Texts)[]
        {
            (game.Scene.Hint!, Each(StringId.TutorialSelectTube, StringId.TutorialPourWater, StringId.TutorialSameColor)),
            (game.LevelComplete.RibbonView!.Text!, Each(StringId.LevelCompleteHappy, StringId.LevelCompleteIdle)),
            (game.LevelComplete.GiftProgressText!, [(StringId.GiftProgress, [100])]),
            (game.LevelComplete.BalanceReward!, [(StringId.CoinsGained, [1000])]),
            (game.GiftClaim.RewardText!, [(StringId.GiftCoins, [2500]), (StringId.GiftNewTube, []), (StringId.GiftNewTheme, [])]),
            (game.Scene.LevelText!, [(StringId.LevelTitle, [999])]),
            (ToastInGameInstance.Instance!.Message!, [(StringId.AdUnavailable, []), (StringId.AdTestMode, ["désactivé"]),
                (StringId.DeadEnd, []), (StringId.NoHint, []), (StringId.SaveUnavailable, [])]),
            (game.Scene.LevelText!, [(StringId.DailyTitle, [new DateTime(2026, 9, 30)])]),
            (Overlay("AdFullScreen/Card/Subtitle"), Each(StringId.AdRewardedSubtitle, StringId.AdInterstitialSubtitle)),
            (Overlay("AdFullScreen/Card/Countdown"), [(StringId.AdRewardCountdown, [30]), (StringId.AdCountdown, [30]),
                (StringId.AdRewardCountdown, [1]), (StringId.AdRewardCountdown, [3]), (StringId.AdRewardEarned, []), (StringId.AdThanks, [])]),
            (Overlay("AdFullScreen/Card/Close/Label"), Each(StringId.AdCollectReward, StringId.AdCloseWithoutReward, StringId.AdContinue,
                StringId.AdClose)),
        };

        var languages = StringsStore.Instance.Localizations;
        // A store that loaded only a few languages would otherwise pass with little tested.
        Assert.True(languages.Length >= 10, "ten languages or more");
        foreach (var language in languages)
        {
            LocalizationSystem.Instance.SetLocalization(language.Language);
            // The statistics as a long-time player sees them.
            Tintvale.Game.Settings.SettingsInGameInstance.Instance!.SetStatistics(
                new Tintvale.Game.Settings.StatisticsSummary(1234, 56789, 9999, 999, 365, 999, TimeSpan.FromMinutes(12345)));
            // The frame runs after the language and the statistics are set, so the sweep below
            // reads the scene with both in place.
            game.Host.StepFrame();
            // Inactive objects are included because panels that are closed at this moment hold
            // texts too.
            foreach (var text in Scenes.FindObjectsOfType<Text>(includeInactive: true))
            {
                Check(language, text, fonts);
            }
            foreach (var (text, texts) in slots)
            {
                foreach (var (id, args) in texts)
                {
                    text.Localize(id, args);
                    // The id goes into the failure message, since the path alone would not tell
                    // which of the widget's texts was too long.
                    Check(language, text, fonts, id.ToString());
                }
            }
        }

        // An empty failure list proves nothing if nothing was measured. With exactly ten
        // languages, passing this takes more than 50 non-empty texts per language on average.
        Assert.True(_checked > 500, $"only {_checked} texts were measured");
        Assert.True(_failures.Count == 0, "Texts that do not fit or lack letters:\n" + string.Join('\n', _failures));
    }

    /// <summary>
    /// One text can add two failures, one for its size and one for missing letters, as the two
    /// checks are independent.
    /// </summary>
    private void Check(Localization language, Text text, FontLibrary fonts, string? id = null)
    {
        // An empty text has nothing to fit, and it is left out of the count so that it cannot help
        // reach the minimum.
        if (string.IsNullOrEmpty(text.Content))
        {
            return;
        }
        // Line breaks are written as \n to keep each failure on one line of the joined report.
        var where = $"{language.LanguageCode} {id ?? ""} \"{text.Content.Replace("\n", "\\n", StringComparison.Ordinal)}\" at {PathOf(text.SceneObject)}";
        _checked++;
        if (!text.Fits)
        {
            // Only a wrapping text is measured against its box width; null measures it unwrapped.
            // A report of 120x30 in a 100x40 box therefore means 20 too wide.
            var need = GameRuntime.Current!.TextMeasurer.Measure(text.Content, text.FontPath, text.FittedFontSize, text.Wrap ? text.Node.Size.X : null);
            _failures.Add($"{where}: {need.X:0}x{need.Y:0} at size {text.FittedFontSize:0} in a {text.Node.Size.X:0}x{text.Node.Size.Y:0} box"
                + (text.ShrinkToFit ? "" : " (does not shrink)"));
        }
        if (fonts.MissingGlyphs(text.FontPath, text.Content) is { Count: > 0 } missing)
        {
            _failures.Add($"{where}: no font has {string.Join(' ', missing)}");
        }
    }

    /// <summary>
    /// Walks up from the object and puts each parent in front, so the root comes first, in the same
    /// slash form as the paths given to Find, such as Card/Close/Label.
    /// </summary>
    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o is not null; o = o.Parent)
        {
            names.Insert(0, o.Name);
        }
        return string.Join('/', names);
    }
}
