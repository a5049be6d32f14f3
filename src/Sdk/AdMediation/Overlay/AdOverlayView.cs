/*
 * Builds the banner strip and the full-screen ad card in Awake, both hidden, and afterwards
 * switches them on and off and animates them. ShowBanner and ShowFullScreen store the session they
 * are given; Update then moves the nodes by the unscaled clock and calls Refresh, which reads the
 * ad session for the countdown. A full-screen ad leaves through Finish, reached from the close
 * button or from Update when the session has already closed or failed. The field _ad marks an ad
 * as open: it, the done callback and the key block are set together and cleared together. Awake
 * has to run before a Show or Hide call, since those use the nodes it creates.
 */
using System.Globalization;
using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Sdk.AdMediation.Overlay;

/// <summary>
/// Draws the desktop ads above everything: a banner strip at the bottom, and for full-screen ads a dark scrim that
/// takes every tap, with a card titled "Advertisement" holding a small animated demo ad, a real-time countdown and
/// a close button. Animations use unscaled time, so they run while the game's time scale is 0.
/// </summary>
public sealed class AdOverlayView : Component
{
    public const int SortingOrder = 30000;
    public const string Title = "Advertisement";
    public const float BannerHeight = BannerSizes.SmartHeight;

    private const string BoldFont = "Fonts/Quicksand-Bold";
    private const string MediumFont = "Fonts/Quicksand-Medium";
    /// <summary>
    /// Length of the opening fade and of the card's growth: Update divides the time since opening
    /// by it, so 0.09 s gives t = 0.5.
    /// </summary>
    private const float FadeSeconds = 0.18f;

    /// <summary>The banner's dots bounce for a moment when it appears and again at each refresh, and rest between, as a
    /// banner's creative does: a screen with nothing else moving stays still.</summary>
    private const float BannerRefreshSeconds = 20f;
    /// <summary>
    /// Has to stay below BannerRefreshSeconds: the bounce takes the first 2 s of a 20 s cycle and
    /// leaves 18 s of rest.
    /// </summary>
    private const float BannerBounceSeconds = 2f;

    private static readonly Color s_scrim = new(0.02f, 0.03f, 0.06f, 0.86f);
    private static readonly Color s_card = Color.FromHex("#1D2233");
    private static readonly Color s_panel = Color.FromHex("#2A3150");
    private static readonly Color s_text = Color.FromHex("#F4F6FB");
    private static readonly Color s_muted = Color.FromHex("#9AA3BC");
    private static readonly Color s_accent = Color.FromHex("#FFC94D");
    private static readonly Color s_done = Color.FromHex("#4CC38A");
    private static readonly Color s_quiet = Color.FromHex("#3B4363");
    private static readonly Color s_track = Color.FromHex("#12151F");

    /// <summary>
    /// BuildDemo makes one drop per colour, and BuildBanner takes the entries at index 1 to 4, so
    /// fewer than five colours would break the banner.
    /// </summary>
    private static readonly Color[] s_demoColours =
    [
        Color.FromHex("#FF6B6B"), Color.FromHex("#FFB347"), Color.FromHex("#FFE066"),
        Color.FromHex("#5CD6A0"), Color.FromHex("#4DA8FF"), Color.FromHex("#B38CFF"),
    ];

    private readonly List<RectNode> _bannerDots = [];
    private readonly List<RectNode> _demoDrops = [];

    private SceneObject _bannerRoot = null!;
    /// <summary>
    /// Unscaled time at which the banner went from hidden to shown; Update counts the bounce cycles
    /// from here.
    /// </summary>
    private float _bannerShownAt;
    private SceneObject _fullScreenRoot = null!;
    private CanvasGroup _fullScreenGroup = null!;
    private RectNode _card = null!;
    private Text _subtitle = null!;
    private Text _countdown = null!;
    private Image _progress = null!;
    private Image _closeBackground = null!;
    private Text _closeLabel = null!;
    private RectNode _demoGlow = null!;

    private BannerAdSession? _banner;
    private FullScreenAdSession? _ad;
    /// <summary>
    /// Held from ShowFullScreen until Finish, which clears it before calling it, so it runs once
    /// per ad.
    /// </summary>
    private Action? _adDone;
    private float _adShownAt;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAdSession? CurrentAd => _ad;

    // Keys stay hidden from the game while a full-screen ad is open: Escape must not close what lies beneath it.
    private IDisposable? _keyBlock;

    public BannerAdSession? CurrentBanner => _banner;

    /// <summary>The close button, for tests and scripted input.</summary>
    public Button CloseButton { get; private set; } = null!;

    public Button BannerButton { get; private set; } = null!;

    internal void ShowBanner(BannerAdSession banner)
    {
        _banner = banner;
        // Tested before the root is activated, so only a hidden banner restarts the cycle. A new
        // session for a banner already on screen keeps the old start time, and the dots do not
        // jump.
        if (!_bannerRoot.ActiveSelf)
        {
            _bannerShownAt = Time.UnscaledTime;
        }
        _bannerRoot.SetActive(true);
    }

    internal void HideBanner()
    {
        _banner = null;
        _bannerRoot.SetActive(false);
    }

    /// <param name="done">Called once the ad has left the screen (closed or failed).</param>
    internal void ShowFullScreen(FullScreenAdSession ad, Action done)
    {
        // One ad at a time: the newcomer is failed and its own callback runs at once, while the
        // open ad keeps its session, callback and key block.
        if (_ad is not null)
        {
            ad.Failed("another full-screen ad is on screen");
            done();
            return;
        }

        _ad = ad;
        _adDone = done;
        _keyBlock ??= Input.BlockKeys();
        _adShownAt = Time.UnscaledTime;
        _subtitle.Content = ad.IsRewarded
            ? "Watch to the end to earn your reward"
            : "The game continues after this short ad";
        // These are the values Update computes at t = 0 (EaseOutBack(0) is 0, which leaves a scale
        // of 0.94), so the card does not flash at full size before the fade starts.
        _fullScreenGroup.Alpha = 0f;
        _card.LocalScale = new Vector2(0.94f);
        _fullScreenRoot.SetActive(true);
        // The banner root has the same parent, so the ad has to come after it in the sibling
        // order.
        _fullScreenRoot.Node.SetAsLastSibling();
        // Fills the countdown and the button now; otherwise the card would show the previous ad's
        // texts, or empty ones the first time, until the next Update.
        Refresh();
        // Called last, when the session, callback and nodes are all in place, so whatever the
        // opening sets off already finds CurrentAd set.
        ad.Opened();
    }

    protected override void Awake()
    {
        Node.Stretch();
        SceneObject.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        BuildBanner();
        BuildFullScreen();
    }

    protected override void Update()
    {
        var now = Time.UnscaledTime;
        if (_bannerRoot.ActiveSelf)
        {
            // The remainder restarts the cycle every 20 s. 41 s after appearing it is 1, where the
            // envelope peaks at sin(π/2) = 1; at 45 s it is 5, past the bounce, and the envelope
            // is 0.
            var bounce = (now - _bannerShownAt) % BannerRefreshSeconds;
            // Eases in and out, so the dots start and end at rest.
            var envelope = bounce < BannerBounceSeconds ? MathF.Sin(MathF.PI * bounce / BannerBounceSeconds) : 0f;
            for (var i = 0; i < _bannerDots.Count; i++)
            {
                // The 0.9 radians between neighbouring dots turn the bounce into a wave, at most 8
                // units up or down. X keeps the value BuildBanner gave it.
                var y = envelope > 0f ? 8f * envelope * MathF.Sin(now * 3f + i * 0.9f) : 0f;
                _bannerDots[i].AnchoredPosition = new Vector2(_bannerDots[i].AnchoredPosition.X, y);
            }
        }

        if (_ad is null)
        {
            return;
        }

        if (_ad.State is FullScreenAdState.Closed or FullScreenAdState.Failed)
        {
            // Ended from elsewhere (the player can only close it with the button).
            Finish();
            // Finish has cleared _ad, which Refresh further down dereferences, so the frame must
            // end here.
            return;
        }

        var shown = now - _adShownAt;
        // Stops at 1, where EaseOutBack returns 1, so after the opening the alpha and the card's
        // scale both stay at 1.
        var t = Math.Clamp(shown / FadeSeconds, 0f, 1f);
        _fullScreenGroup.Alpha = t;
        _card.LocalScale = new Vector2(0.94f + 0.06f * EaseOutBack(t));

        for (var i = 0; i < _demoDrops.Count; i++)
        {
            // Each drop runs 0.75 radians ahead of the one before it. It swings 40 units either
            // way and pulses between 0.92 and 1.08 of its size at twice that rate.
            var phase = now * 1.6f + i * 0.75f;
            _demoDrops[i].AnchoredPosition = new Vector2(_demoDrops[i].AnchoredPosition.X, 40f * MathF.Sin(phase));
            _demoDrops[i].LocalScale = new Vector2(1f + 0.08f * MathF.Sin(phase * 2f));
        }

        // Computed from the clock rather than added up per frame, so the frame rate does not
        // change the speed.
        _demoGlow.LocalRotation = now * 20f;
        _demoGlow.LocalScale = new Vector2(1f + 0.06f * MathF.Sin(now * 2.2f));
        Refresh();
    }

    /// <summary>
    /// Cubic ease from 0 to 1 that overshoots before it settles. At t = 0.5, u is -0.5 and the
    /// result is about 1 - 0.338 + 0.425 = 1.088, so the card is briefly scaled to about 1.005 and
    /// then returns to 1.
    /// </summary>
    private static float EaseOutBack(float t)
    {
        const float C1 = 1.70158f;
        const float C3 = C1 + 1f;
        var u = t - 1f;
        return 1f + C3 * u * u * u + C1 * u * u;
    }

    /// <summary>
    /// Leaves the anchors as the new node has them; a caller that needs others sets them
    /// afterwards, as BuildDemo does for its drops.
    /// </summary>
    private static SceneObject Child(string name, SceneObject parent, Vector2 size, Vector2 position)
    {
        var obj = new SceneObject(name, parent);
        obj.Node.SizeDelta = size;
        obj.Node.AnchoredPosition = position;
        return obj;
    }

    /// <summary>
    /// Raycasts are off unless asked for, so decoration does not take taps. The banner strip, the
    /// scrim, the card and the close button's background turn them on.
    /// </summary>
    private static Image AddImage(SceneObject obj, Color color, Sprite? sprite = null, bool raycast = false) =>
        obj.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = raycast;
        });

    private static Text AddText(SceneObject obj, string content, string font, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter) =>
        obj.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontPath = font;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
        });

    /// <summary>
    /// Needs an open ad: ShowFullScreen calls it after setting _ad, and Update only past its null
    /// check.
    /// </summary>
    private void Refresh()
    {
        var ad = _ad!;
        var remaining = ad.Remaining;
        var state = ad.State;
        // At zero the close already counts as watched, even if the end timer has not ticked yet.
        var ended = state == FullScreenAdState.Completed || ad.WatchedToEnd || remaining <= TimeSpan.Zero;
        // The bar drains as the ad plays: 10 s left of 30 s fills a third of it. A length of zero
        // has no ratio, so the bar is then empty.
        _progress.FillAmount = ad.Duration <= TimeSpan.Zero ? 0f : (float)(remaining / ad.Duration);
        // Rounded up, so 4.2 s left reads as 5, and the count does not show 0 while time remains.
        var seconds = ((int)Math.Ceiling(remaining.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        if (ad.IsRewarded)
        {
            _countdown.Content = ended ? "Reward earned!" : $"Reward in {seconds} s";
            _closeLabel.Content = ended ? "Collect reward" : "Close · no reward";
        }
        else
        {
            _countdown.Content = ended ? "Thanks for watching" : $"Ad ends in {seconds} s";
            _closeLabel.Content = ended ? "Continue" : "Close ad";
        }

        _countdown.Color = ended ? s_done : s_text;
        // Only the look changes at the end: OnCloseClicked takes a tap before it too, and the
        // label then says what closing early means.
        _closeBackground.Color = ended ? s_done : s_quiet;
    }

    private void OnCloseClicked()
    {
        // Copied because Finish clears the field and the session still has to be told. It is null
        // when the ad has already ended, and the tap is then ignored.
        var ad = _ad;
        if (ad is null)
        {
            return;
        }

        // Finish goes first, so by the time the session handles Closed the overlay is hidden and
        // can take another ad.
        Finish();
        ad.Closed();
    }

    /// <summary>
    /// Shared end of an ad. The fields are cleared and the root hidden before the callback runs,
    /// because the callback may open the next ad: with _ad still set ShowFullScreen would refuse
    /// it, and clearing afterwards would wipe the new one.
    /// </summary>
    private void Finish()
    {
        var done = _adDone;
        _ad = null;
        _adDone = null;
        _keyBlock?.Dispose();
        _keyBlock = null;
        _fullScreenRoot.SetActive(false);
        done?.Invoke();
    }

    private void BuildBanner()
    {
        _bannerRoot = new SceneObject("AdBanner", SceneObject);
        var node = _bannerRoot.Node;
        // The anchors span the parent's bottom edge, so the zero width in SizeDelta means the full
        // width of the parent, and the bottom pivot makes the strip grow upwards.
        node.AnchorMin = new Vector2(0f, 0f);
        node.AnchorMax = new Vector2(1f, 0f);
        node.Pivot = new Vector2(0.5f, 0f);
        node.SizeDelta = new Vector2(0f, BannerHeight);
        node.AnchoredPosition = Vector2.Zero;
        AddImage(_bannerRoot, Color.FromHex("#151A29"), raycast: true);
        BannerButton = _bannerRoot.AddComponent<Button>();
        // Reads _banner at the moment of the tap, so one handler serves successive sessions and
        // does nothing once HideBanner has cleared the field.
        BannerButton.OnClick += () => _banner?.Clicked();

        var edge = new SceneObject("Edge", _bannerRoot);
        edge.Node.AnchorMin = new Vector2(0f, 1f);
        edge.Node.AnchorMax = new Vector2(1f, 1f);
        edge.Node.Pivot = new Vector2(0.5f, 1f);
        edge.Node.SizeDelta = new Vector2(0f, 4f);
        edge.Node.AnchoredPosition = Vector2.Zero;
        AddImage(edge, s_accent.WithAlpha(0.85f));

        var chip = Child("AdChip", _bannerRoot, new Vector2(76f, 46f), new Vector2(-470f, 0f));
        AddImage(chip, s_accent, OverlayArt.Rounded).BorderScale = 0.5f;
        AddText(Child("Label", chip, new Vector2(76f, 46f), Vector2.Zero), "Ad", BoldFont, 28f, s_track);

        AddText(Child("Title", _bannerRoot, new Vector2(560f, 40f), new Vector2(-130f, 30f)), Title, MediumFont, 26f,
            s_muted, TextAlignment.MiddleLeft);
        AddText(Child("Headline", _bannerRoot, new Vector2(560f, 52f), new Vector2(-130f, -18f)),
            "Desktop demo banner", BoldFont, 36f, s_text, TextAlignment.MiddleLeft);

        // The dots stand at x = 300, 358, 416 and 474. Update uses their order in _bannerDots for
        // the wave.
        for (var i = 0; i < 4; i++)
        {
            var dot = Child($"Dot{i}", _bannerRoot, new Vector2(44f), new Vector2(300f + i * 58f, 0f));
            AddImage(dot, s_demoColours[i + 1], OverlayArt.Circle);
            _bannerDots.Add(dot.Node);
        }

        // ShowBanner relies on the root starting inactive: that is how the first banner gets its
        // start time.
        _bannerRoot.SetActive(false);
    }

    private void BuildFullScreen()
    {
        _fullScreenRoot = new SceneObject("AdFullScreen", SceneObject);
        _fullScreenRoot.Node.Stretch();
        // One alpha for the scrim, the card and all they hold, which Update raises during the
        // fade.
        _fullScreenGroup = _fullScreenRoot.AddComponent<CanvasGroup>();

        // Far larger than any letterboxed window, so no tap reaches the game around the canvas either.
        AddImage(Child("Scrim", _fullScreenRoot, new Vector2(20000f), Vector2.Zero), s_scrim, raycast: true);

        var card = Child("Card", _fullScreenRoot, new Vector2(920f, 1380f), new Vector2(0f, 20f));
        _card = card.Node;
        AddImage(card, s_card, OverlayArt.Rounded, raycast: true);

        var chip = Child("AdChip", card, new Vector2(84f, 50f), new Vector2(-370f, 610f));
        AddImage(chip, s_accent, OverlayArt.Rounded).BorderScale = 0.55f;
        AddText(Child("Label", chip, new Vector2(84f, 50f), Vector2.Zero), "Ad", BoldFont, 30f, s_track);
        AddText(Child("Title", card, new Vector2(800f, 80f), new Vector2(0f, 610f)), Title, BoldFont, 56f, s_text);
        // Left empty here because the wording depends on whether the ad is rewarded;
        // ShowFullScreen sets it.
        _subtitle = AddText(Child("Subtitle", card, new Vector2(800f, 50f), new Vector2(0f, 535f)), string.Empty,
            MediumFont, 32f, s_muted);

        BuildDemo(Child("Demo", card, new Vector2(800f, 740f), new Vector2(0f, 95f)));

        _countdown = AddText(Child("Countdown", card, new Vector2(800f, 60f), new Vector2(-0f, -350f)), string.Empty,
            BoldFont, 44f, s_text);
        var track = Child("Progress", card, new Vector2(760f, 18f), new Vector2(0f, -415f));
        AddImage(track, s_track, OverlayArt.Rounded).BorderScale = 0.2f;
        var fill = new SceneObject("Fill", track);
        // Covers the whole track; Refresh shortens the visible part through FillAmount and leaves
        // the node's size alone.
        fill.Node.Stretch();
        _progress = AddImage(fill, s_accent);
        _progress.FillMethod = ImageFillMethod.Horizontal;

        var close = Child("Close", card, new Vector2(600f, 124f), new Vector2(0f, -560f));
        _closeBackground = AddImage(close, s_quiet, OverlayArt.Rounded, raycast: true);
        CloseButton = close.AddComponent<Button>(b => b.PressedScale = 0.96f);
        CloseButton.OnClick += OnCloseClicked;
        _closeLabel = AddText(Child("Label", close, new Vector2(600f, 124f), Vector2.Zero), string.Empty, BoldFont, 44f,
            s_text);

        _fullScreenRoot.SetActive(false);
    }

    private void BuildDemo(SceneObject demo)
    {
        AddImage(demo, s_panel, OverlayArt.Rounded);
        var glow = Child("Glow", demo, new Vector2(620f), new Vector2(0f, 60f));
        AddImage(glow, s_accent.WithAlpha(0.22f), OverlayArt.Glow);
        _demoGlow = glow.Node;

        // Six drops 110 apart run from x = -275 to 275, centred on the panel. Another colour would
        // need a new start value to keep the row centred.
        for (var i = 0; i < s_demoColours.Length; i++)
        {
            var drop = Child($"Drop{i}", demo, new Vector2(92f), new Vector2(-275f + i * 110f, 0f));
            // Both anchors share one point, 0.62 of the panel's height, so Update can swing the
            // drops around y = 0 and they stay above the brand text.
            drop.Node.AnchorMin = drop.Node.AnchorMax = new Vector2(0.5f, 0.62f);
            drop.Node.AnchoredPosition = new Vector2(-275f + i * 110f, 0f);
            AddImage(drop, s_demoColours[i], OverlayArt.Circle);
            var shine = Child("Shine", drop, new Vector2(28f), new Vector2(-18f, 20f));
            AddImage(shine, Color.White.WithAlpha(0.55f), OverlayArt.Circle);
            // The shine is a child of the drop, so moving and scaling this node carries it along.
            _demoDrops.Add(drop.Node);
        }

        AddText(Child("Brand", demo, new Vector2(740f, 90f), new Vector2(0f, -120f)), "TINT VALE", BoldFont, 78f, s_text);
        AddText(Child("Tagline", demo, new Vector2(740f, 50f), new Vector2(0f, -195f)), "Sort every colour. Relax.",
            MediumFont, 36f, s_accent);
        AddText(Child("Notice", demo, new Vector2(740f, 40f), new Vector2(0f, -320f)),
            "Demo ad on the desktop · no advertiser, no tracking", MediumFont, 24f, s_muted);
    }
}
