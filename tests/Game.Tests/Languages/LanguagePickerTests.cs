/*
 * Drives the settings dialog in a running game to check that a picked language relabels the live
 * texts and is still active after a restart. Each start is a new rig over the same temporary
 * folder, so what one run stores the next one can read. The run language is static state that
 * outlives a rig, so it is set before a rig is built and cleared afterwards.
 */
using Tintvale.Engine.Localizations;
using Tintvale.Game.Services.Notifications;
using Tintvale.Game.Settings;

namespace Tintvale.Game.Tests.Languages;

public sealed class LanguagePickerTests : IDisposable
{
    /// <summary>
    /// The GUID keeps stored preferences of different test instances apart, while the rigs of one
    /// test share the folder, which makes the second rig a restart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintvale-lang-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The static override is cleared first, so it is reset even when the folder cannot be deleted.
    /// A folder that was never created ends in the same catch, as that exception is an IOException.
    /// </summary>
    public void Dispose()
    {
        LocalizationSystem.RunLanguage = null;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Last completed index 4 puts the player on index 5, shown as "Level 6". A balance above 999
    /// makes the group separator visible.
    /// </summary>
    private GameRig Game() => new(_folder, new Dictionary<string, object>
    {
        [Tintvale.Game.Progress.UserDataGateway.PrefsKeys.LastCompletedLevelIndex] = 4,
        [Tintvale.Game.Progress.UserDataGateway.PrefsKeys.Balance] = 12345,
    });

    [Fact]
    public void Picking_a_language_switches_every_text_at_once_and_is_kept_for_the_next_start()
    {
        using (var game = Game())
        {
            // Fixes the starting language, so the English texts expected below do not depend on
            // what the rig started with.
            LocalizationSystem.Instance.SetLocalization(SystemLanguage.English);
            game.WaitIdle();
            Assert.Equal("Level 6", game.LevelText);
            game.Host.TapAt(game.Scene.MenuButton!.Node);
            var settings = SettingsInGameInstance.Instance!;
            game.Host.RunUntil(() => settings.IsVisible, 5);
            game.Host.StepSeconds(0.5);
            var picker = settings.LanguagePicker!;
            Assert.Equal("English", picker.CurrentName!.Content);

            game.Host.TapAt(picker.Row!.Node);
            Assert.True(picker.IsOpen);
            // The order of the list is part of the expectation. Single also fails if two tables
            // claim the same language.
            Assert.Equal(["English", "Deutsch", "Français", "Español", "Português (Brasil)", "Italiano", "Nederlands", "Polski", "Türkçe", "Русский"],
                picker.Choices.Select(c => LocalizationSystem.Instance.AvailableLocalizations.Single(l => l.Language == c.Language).HumanLanguage));
            game.Host.TapAt(picker.Choices.Single(c => c.Language == SystemLanguage.German).Button.Node);

            // Everything live follows at once: the dialog, the header, the numbers; the list closes.
            Assert.False(picker.IsOpen);
            Assert.Equal("Deutsch", picker.CurrentName.Content);
            Assert.Equal("Stufe 6", game.LevelText);
            Assert.Equal("12.345", game.BalanceText);
            Assert.Contains(settings.SceneObject.GetComponentsInChildren<Tintvale.Platform.UI.Text>(), t => t.Content == "Einstellungen");

            // Back leaves the list first, then the settings.
            game.Host.TapAt(picker.Row!.Node);
            settings.OnBackPressed();
            Assert.False(picker.IsOpen);
            Assert.True(settings.IsVisible);
            game.Host.StepFrames(5);
        }

        using (var again = Game())
        {
            // This block never calls SetLocalization, so German has to come from the earlier pick.
            Assert.Equal(SystemLanguage.German, LocalizationSystem.Instance.ActiveLocalization.Language);
            Assert.Equal("12.345", again.BalanceText);
            // Reminders are written in the language of the moment they are scheduled.
            Assert.Equal(("Tint Vale", "✨ Entspann dich und hab Spaß!"),
                (LocalNotificationsServiceFactory.Messages[0].Title, LocalNotificationsServiceFactory.Messages[0].Message));
        }

        // A run language wins over the stored one without replacing it.
        LocalizationSystem.RunLanguage = SystemLanguage.Russian;
        using (var russian = Game())
        {
            Assert.Equal("Уровень 6", russian.LevelText);
        }
        LocalizationSystem.RunLanguage = null;
        using (var stored = Game())
        {
            Assert.Equal(SystemLanguage.German, LocalizationSystem.Instance.ActiveLocalization.Language);
        }
    }
}
