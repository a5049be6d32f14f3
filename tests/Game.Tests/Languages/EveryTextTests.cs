using Tintvale.Engine.Localizations;
using Tintvale.Game.App;
using Tintvale.Game.Chest;
using Tintvale.Game.Effects;
using Tintvale.Game.Services.Ads;
using Tintvale.Game.Settings;
using Tintvale.Game.Shop;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;
using Tintvale.Sdk.AdMediation.Overlay;

namespace Tintvale.Game.Tests.Languages;

/// <summary>
/// Walks every screen and dialog under a pseudo-language whose texts have no plain ASCII letter (every letter of the
/// default table swapped for an accented one). Any drawn text with such a letter did not come from the string table.
/// </summary>
public sealed class EveryTextTests
{
    private static readonly Dictionary<char, char> s_accented = BuildAccents();
    private readonly List<string> _foreign = [];

    private static Dictionary<char, char> BuildAccents()
    {
        const string Plain = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        const string Marked = "áƀçđéƒĝĥíĵķĺɱñóþǫŕšŧúṽŵẋýžÁƁÇĐÉƑĜĤÍĴĶĹṀÑÓÞǪŔŠŦÚṼŴẊÝŽ";
        return Plain.Zip(Marked).ToDictionary(p => p.First, p => p.Second);
    }

    /// <summary>The default table with every letter outside "{…}" placeholders accented, forms and all.</summary>
    public static Localization PseudoTable(Localization source)
    {
        static string? Mark(string? text)
        {
            if (text is null)
            {
                return null;
            }
            var chars = text.ToCharArray();
            var depth = 0;
            for (var i = 0; i < chars.Length; i++)
            {
                depth += chars[i] == '{' ? 1 : chars[i] == '}' ? -1 : 0;
                if (depth == 0 && s_accented.TryGetValue(chars[i], out var marked))
                {
                    chars[i] = marked;
                }
            }
            return new string(chars);
        }
        return new Localization
        {
            HumanLanguage = Mark(source.HumanLanguage)!,
            Language = source.Language,
            // Dates are written by the culture (month names): one whose names have no ASCII letter either.
            LanguageCode = "ru",
            GroupSeparator = source.GroupSeparator,
            Strings = [.. source.Strings.Select(s => new LocalizedString
            {
                Id = s.Id, Value = Mark(s.Value)!, One = Mark(s.One), Few = Mark(s.Few), Many = Mark(s.Many),
            })],
        };
    }

    private static void UsePseudoLanguage() =>
        LocalizationSystem.Instance.SetLocalization(PseudoTable(StringsStore.Instance.Default));

    /// <param name="alsoAllowed">Texts from the tables that are not looked up by id (each language's own name).</param>
    private void Check(GameRig game, string screen, IReadOnlyCollection<string>? alsoAllowed = null)
    {
        game.Host.StepFrame();
        var drawn = game.Host.Renderer.Texts.ToList();
        Assert.NotEmpty(drawn);
        foreach (var text in drawn)
        {
            if (text.Text.Any(char.IsAsciiLetter) && alsoAllowed?.Contains(text.Text) != true)
            {
                _foreign.Add($"{screen}: \"{text.Text}\" at {PathOf(text.Owner)}");
            }
        }
    }

    private static string PathOf(object? owner)
    {
        if (owner is not Component { SceneObject: { } obj })
        {
            return "?";
        }
        var names = new List<string>();
        for (var o = obj; o is not null; o = o.Parent)
        {
            names.Insert(0, o.Name);
        }
        return string.Join('/', names);
    }

    private void WatchAdToTheEnd(GameRig game, AdOverlayPresenter ads, string screen)
    {
        game.Host.RunUntil(() => ads.View.CurrentAd is not null, 20);
        game.Host.StepSeconds(0.3);
        Check(game, screen + ", ad running");
        game.Host.StepSeconds(1.2);
        Check(game, screen + ", ad ended");
        game.Host.TapAt(ads.View.CloseButton.Node);
        game.Host.RunUntil(() => ads.View.CurrentAd is null, 5);
    }

    /// <summary>A level start may show an interstitial: watched and closed, as a player would.</summary>
    private void SettleAds(GameRig game, AdOverlayPresenter ads, string screen)
    {
        game.Host.StepSeconds(0.5);
        if (ads.View.CurrentAd is not null)
        {
            WatchAdToTheEnd(game, ads, screen);
        }
        game.WaitIdle();
    }

    [Fact]
    public void Every_screen_and_dialog_draws_only_texts_from_the_string_table()
    {
        // The tutorial's first level: its hint.
        using (var first = GameRig.AtLevel(-1))
        {
            UsePseudoLanguage();
            first.Host.StepSeconds(1);
            Check(first, "tutorial");
        }

        var ads = new AdOverlayPresenter(new AdOverlayTexts());
        using var game = GameRig.AtLevel(12, balance: 3000, giftFill: 95, ads: ads);
        UsePseudoLanguage();
        game.WaitForAds();
        game.Host.StepSeconds(1);
        if (ads.View.CurrentAd is not null)
        {
            WatchAdToTheEnd(game, ads, "level start");
        }
        game.Host.StepSeconds(1);
        Check(game, "game screen with its banner");

        // Settings, its hidden test-mode toast, and the shop.
        game.WaitIdle();
        // The demo banner covers the lower part of the menu button: tap its upper part.
        game.Host.TapAtWorld(game.Scene.MenuButton!.Node.WorldPosition + new System.Numerics.Vector2(0f, 60f));
        var settings = SettingsInGameInstance.Instance!;
        game.Host.RunUntil(() => settings.IsVisible, 5);
        game.Host.StepSeconds(0.5);
        Check(game, "settings");
        game.Host.TapAt(settings.LanguagePicker!.Row!.Node);
        Check(game, "language list", [.. StringsStore.Instance.Localizations.Select(l => l.HumanLanguage)]);
        game.Host.TapAt(settings.LanguagePicker.CloseButton!.Node);
        Assert.False(settings.LanguagePicker.IsOpen);
        for (var i = 0; i < SettingsPresenter.ToggleAdTestModeClickCount; i++)
        {
            game.Host.TapAt(settings.VibrationOption!.Node);
        }
        game.Host.RunUntil(() => ToastInGameInstance.Instance?.IsVisible == true, 5);
        game.Host.StepSeconds(0.3);
        Check(game, "test-mode toast");
        game.Host.TapAt(settings.BackgroundButton!.Node);
        var shop = ShopInGameInstance.Instance!;
        game.Host.RunUntil(() => shop.IsVisible && !settings.IsVisible, 5);
        game.Host.StepSeconds(0.5);
        Check(game, "shop");
        game.Host.TapAt(shop.CloseButton!.Node);
        game.Host.RunUntil(() => !shop.IsVisible && game.Scene.IsBoardInputAllowed, 5);

        // Today's puzzle and back; the notices of the play aids.
        game.Host.PressKey(Tintvale.Platform.InputHandling.Key.D);
        game.Host.RunUntil(() => game.Scene.GameModel!.ActiveDaily is not null, 5);
        Check(game, "daily puzzle");
        game.Host.PressKey(Tintvale.Platform.InputHandling.Key.D);
        game.Host.RunUntil(() => game.Scene.GameModel!.ActiveDaily is null, 5);
        game.WaitIdle();
        game.Scene.ShowNoHint();
        game.Host.StepSeconds(0.3);
        Check(game, "no-hint toast");

        // The "no video" toast, as the game screen's rewarded buttons show it.
        RewardedAdViewer.Toast!(RewardedAdViewer.NoAdMessage);
        game.Host.StepSeconds(0.3);
        Check(game, "no-video toast");

        // A chest level: the chest, its video, the gift it gives.
        game.Solve();
        var chest = ChestClaimDialogInGameInstance.Instance!;
        game.Host.RunUntil(() => chest.IsVisible, 10);
        game.Host.StepSeconds(0.5);
        Check(game, "chest");
        var gateway = TintvaleApplication.Current!.GetAdsGateway();
        game.Host.RunUntil(() => gateway.IsRewardedAdAvailable(AdPlacement.RewardedAd.ChestOpen), 20);
        game.Host.TapAt(chest.OpenChestButton!.Node);
        WatchAdToTheEnd(game, ads, "chest");
        game.Host.RunUntil(() => game.GiftClaim.IsVisible, 20);
        game.Host.StepSeconds(1);
        Check(game, "gift from the chest");
        game.Host.TapAt(game.GiftClaim.ContinueButton!.Node);
        game.Host.RunUntil(() => !game.GiftClaim.IsVisible, 15);

        // The next level ends with the full gift meter: the level-complete dialog offers the gift.
        SettleAds(game, ads, "next level");
        game.Solve();
        game.Host.RunUntil(() => game.LevelComplete.IsVisible && game.LevelComplete.Footer!.ActiveSelf, 15);
        game.Host.StepSeconds(0.5);
        Check(game, "level complete with a gift");
        game.Host.TapAt(game.LevelComplete.TakeGiftButton!.Node);
        WatchAdToTheEnd(game, ads, "gift video");
        game.Host.RunUntil(() => game.GiftClaim.IsVisible, 20);
        game.Host.StepSeconds(1);
        Check(game, "gift");
        game.Host.TapAt(game.GiftClaim.ContinueButton!.Node);

        // A plain level end.
        game.Host.RunUntil(() => !game.GiftClaim.IsVisible, 20);
        SettleAds(game, ads, "level after the gift");
        game.Solve();
        game.Host.RunUntil(() => game.LevelComplete.IsVisible && game.LevelComplete.Footer!.ActiveSelf, 15);
        game.Host.StepSeconds(0.5);
        Check(game, "level complete");
        game.Host.TapAt(game.LevelComplete.ContinueButton!.Node);
        SettleAds(game, ads, "interstitial");

        Assert.True(_foreign.Count == 0, "Texts not from the string table:\n" + string.Join('\n', _foreign));
    }
}
