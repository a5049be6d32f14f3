using Tintvale.Game.Gifts;
using Tintvale.Game.Settings;
using Tintvale.Game.Shop;
using Tintvale.Game.Tests.EndToEnd;
using Tintvale.Platform;
using Tintvale.Platform.InputHandling;

namespace Tintvale.Game.Tests.Screen;

/// <summary>The game screen's dialogs as one: which is visible, and which hears the back key.</summary>
public sealed class GameSceneDialogsTests
{
    [Fact]
    public void The_back_key_closes_only_the_dialog_on_top_and_the_board_waits_until_all_are_closed()
    {
        using var game = GameRig.AtLevel(5, balance: 5000);
        game.WaitIdle();
        Assert.Equal(6, game.Scene.Dialogs.All.Count);

        game.Host.TapAt(game.Scene.MenuButton!.Node);
        var settings = SettingsInGameInstance.Instance!;
        game.Host.RunUntil(() => settings.IsVisible, 5);
        game.Host.StepSeconds(0.5);
        game.Host.TapAt(settings.BottleButton!.Node);
        var shop = ShopInGameInstance.Instance!;
        game.Host.RunUntil(() => shop.IsVisible && !settings.IsVisible, 5);
        game.Host.StepSeconds(0.5);
        game.Host.TapAt(shop.OpenRandomButton!.Node);
        var gift = GiftClaimDialogInGameInstance.Instance!;
        game.Host.RunUntil(() => gift.IsVisible, 5);
        game.Host.StepSeconds(0.5);
        Assert.Same(gift, game.Scene.Dialogs.Top());

        // The gift is drawn over the shop: it hears the key, the shop stays.
        game.Host.PressKey(Key.Escape);
        game.Host.StepSeconds(0.5);
        Assert.False(gift.IsVisible);
        Assert.True(shop.IsVisible);
        Assert.False(game.Scene.IsBoardInputAllowed);

        game.Host.PressKey(Key.Escape);
        game.Host.StepSeconds(0.5);
        Assert.False(shop.IsVisible);
        Assert.False(game.Scene.IsAnyDialogVisible);
        Assert.True(game.Scene.IsBoardInputAllowed);

        // With nothing open the key opens settings, as the menu button would, and closes them again.
        game.Host.PressKey(Key.Escape);
        game.Host.StepSeconds(0.5);
        Assert.Same(settings, game.Scene.Dialogs.Top());
        game.Host.PressKey(Key.Escape);
        game.Host.StepSeconds(0.5);
        Assert.Null(game.Scene.Dialogs.Top());
        Assert.Equal("Level 7", game.LevelText);
    }
}
