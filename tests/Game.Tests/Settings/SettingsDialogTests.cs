/*
 * Drives the real settings and shop layouts in a scene without a window, tapping nodes as a player
 * would. The constructor builds both dialogs under one root and steps a frame; each test then
 * opens the settings, lets half a second of host time pass, taps, and checks the widgets or the
 * switches behind them. The shop is part of the scene because two of the settings buttons lead to
 * it.
 */
using Tintvale.Game.Layouts;
using Tintvale.Game.Progress;
using Tintvale.Game.Settings;
using Tintvale.Game.Shop;
using Tintvale.Game.Tests.Services;
using Tintvale.Game.Tests.Shop;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Game.Tests.Settings;

/// <summary>The settings dialog as built by its layout, with the shop it opens, driven through the headless host.</summary>
public sealed class SettingsDialogTests : IDisposable
{
    /// <summary>
    /// Vibration starts off and sound on, so one opening covers both looks of a switch.
    /// </summary>
    private readonly Switches _switches = new() { IsVibrationEnabled = false };
    private readonly UserDataGateway _data = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Both dialogs are assigned inside the scene's build callback, so they must not be touched
    /// before the scene has been built.
    /// </summary>
    private SettingsInGameInstance _settings = null!;
    private ShopInGameInstance _shop = null!;

    public SettingsDialogTests()
    {
        _host = new HeadlessHost(new SceneDefinition("Game", _ =>
        {
            var root = new SceneObject("Game");
            root.Node.Stretch();
            var catalog = ListCatalog.Of(10, 10);
            var model = new RandomShopModel(catalog, _data, new Tintvale.Game.Gifts.TakeGiftUseCase(_data, catalog));
            _shop = ShopLayout.Build(root, new ShopPresenter(_data, model, new RecordingGameAnalytics()));
            // One object plays both the sound and the vibration service, so the tests can read
            // both states from the same place.
            _settings = SettingsLayout.Build(root, new SettingsPresenter(_switches, _switches, _data, new TestModeAds()));
        }));
        _host.StepFrame();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_switches_show_the_services_and_follow_taps()
    {
        _settings.Open();
        _host.StepSeconds(0.5);
        var sound = _settings.SoundsOption!;
        var vibration = _settings.VibrationOption!;
        Assert.True(_settings.IsVisible);
        Assert.Equal((true, false), (sound.IsOptionEnabled, vibration.IsOptionEnabled));
        Assert.False(vibration.EnabledOptionIndicator!.ActiveSelf);
        Assert.True(vibration.DisabledOptionIndicator!.ActiveSelf);

        _host.TapAt(sound.Node);
        _host.TapAt(vibration.Node);

        // A tap must change the service as well as the widget; checking both catches a switch that
        // only redraws itself.
        Assert.Equal((false, true), (_switches.IsSoundsEnabled, _switches.IsVibrationEnabled));
        Assert.Equal((false, true), (sound.IsOptionEnabled, vibration.IsOptionEnabled));
        Assert.True(sound.DisabledOptionIndicator!.ActiveSelf && !sound.EnabledOptionIndicator!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, ShopPage.Bottle)]
    [InlineData(false, ShopPage.Background)]
    public void A_shop_button_swaps_the_dialog_for_the_shop_on_its_page(bool bottles, ShopPage page)
    {
        _settings.Open();
        _host.StepSeconds(0.5);

        _host.TapAt((bottles ? _settings.BottleButton! : _settings.BackgroundButton!).Node);
        _host.StepSeconds(0.5);

        Assert.False(_settings.IsVisible);
        Assert.True(_shop.IsVisible);
        // Both tabs are checked, so a shop that selects neither tab, or both at once, fails as
        // well.
        Assert.Equal(page == ShopPage.Bottle, _shop.BottleTabButton!.IsSelected);
        Assert.Equal(page == ShopPage.Background, _shop.BackgroundTabButton!.IsSelected);
    }

    [Fact]
    public void The_close_button_hides_the_dialog()
    {
        _settings.Open();
        _host.StepSeconds(0.5);

        _host.TapAt(_settings.CloseButton!.Node);
        _host.StepSeconds(0.5);

        Assert.False(_settings.IsVisible);
    }
}
