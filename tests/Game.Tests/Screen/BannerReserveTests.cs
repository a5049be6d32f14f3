using Tintvale.Game.App;
using Tintvale.Game.Shop;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Sdk.AdMediation;

namespace Tintvale.Game.Tests.Screen;

/// <summary>A banner at the bottom never covers a control: the layout makes room while it shows and gives it back.</summary>
public sealed class BannerReserveTests
{
    private const float CanvasBottom = -960f;

    [Fact]
    public void While_the_banner_shows_every_control_and_the_board_lie_wholly_above_it_and_its_room_comes_back_after()
    {
        using var game = GameRig.AtLevel(5, balance: 5000);
        var scene = game.Scene;
        RectNode[] controls =
        [
            scene.UndoButton!.Node, scene.AddBottleButton!.Node, scene.SolverHintButton!.Node, scene.RestartLevelButton!.Node,
            scene.MenuButton!.Node,
        ];
        var laidOut = controls.Select(c => c.WorldBounds).ToArray();
        var board = scene.GameBoardView!.Node.WorldBounds;

        game.WaitForAds();
        game.Host.RunUntil(() => scene.BannerReserve > 0f, 20);
        var bannerTop = CanvasBottom + BannerSizes.SmartHeight;
        foreach (var control in controls)
        {
            Assert.True(control.WorldBounds.Y >= bannerTop, $"{control.SceneObject.Name} reaches {control.WorldBounds.Y}, below {bannerTop}");
        }
        Assert.True(scene.GameBoardView.Node.WorldBounds.Y > controls.Max(c => c.WorldBounds.YMax));
        Assert.Equal(board.YMax, scene.GameBoardView.Node.WorldBounds.YMax, 0.5f);

        // The shop's buy button too.
        var shop = ShopInGameInstance.Instance!;
        shop.Open(ShopPage.Bottle);
        game.Host.StepSeconds(1);
        Assert.True(shop.OpenRandomButton!.Node.WorldBounds.Y >= bannerTop, $"buy button reaches {shop.OpenRandomButton.Node.WorldBounds.Y}");
        game.Host.TapAt(shop.CloseButton!.Node);
        game.Host.StepSeconds(1);

        TintvaleApplication.Current!.GetAdsGateway().CloseBanner();
        game.Host.RunUntil(() => scene.BannerReserve == 0f, 5);
        Assert.Equal(laidOut, controls.Select(c => c.WorldBounds));
    }

    [Theory]
    [InlineData(176f, 54f, 122f)] // a row close to the edge rises by what the strip takes above it
    [InlineData(176f, 176f, 0f)] // a row already clear of it stays
    [InlineData(0f, 54f, 0f)]
    public void A_row_rises_only_as_far_as_the_strip_reaches_above_it(float reserved, float clearBelow, float rise) =>
        Assert.Equal(rise, BannerReserveFit.RiseFor(reserved, clearBelow));

    [Theory]
    // y, content bottom, top, floor -> new y, scale
    [InlineData(40f, -549f, 549f, -700f, 40f, 1f)] // already clear: as laid out
    [InlineData(0f, -860f, 720f, -784f, 34.6f, 0.952f)] // shrinks about its top until its bottom meets the floor
    [InlineData(0f, -500f, 100f, 90f, 40f, 0.6f)] // never below the least share
    public void A_part_keeps_its_top_and_shrinks_just_enough_to_clear_the_floor(float y, float bottom, float top, float floor,
        float expectedY, float expectedScale)
    {
        var (newY, scale) = BannerReserveFit.FitAbove(y, bottom, top, floor);
        Assert.Equal(expectedScale, scale, 0.001f);
        Assert.Equal(expectedY, newY, 0.1f);
        Assert.Equal(y + top, newY + (top * scale), 0.01f);
    }
}
