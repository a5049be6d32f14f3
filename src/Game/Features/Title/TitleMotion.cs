/*
 * Animates the title screen from the game clock and answers clicks on its button. TitleScene.Build
 * creates the component first and then fills its lists and nullable properties, so Update and
 * PaintButton skip whatever is null or empty. Update computes each pose afresh from the current
 * time and the stored resting pose. OnButtonClicked raises Clicks, from which water colours,
 * background and button colours are all derived by modulo, and stamps the time that starts the
 * hop.
 */
using System.Numerics;
using Tintvale.Engine.Logging;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Features.Title;

/// <summary>Gentle motion of the title scene and its reaction to the button: each click hops the bottles, swaps
/// their water colours, moves to the next background and turns the button to the next colour.</summary>
public sealed class TitleMotion : Component
{
    private const float HopSeconds = 0.45f;
    private const float HopHeight = 70f;

    private static readonly (Color Top, Color Bottom, Color Depth)[] s_buttonColors =
    [
        (Color.FromHex("#7BE07A"), Color.FromHex("#35B352"), Color.FromHex("#23843B")),
        (Color.FromHex("#FFB65C"), Color.FromHex("#F27A2E"), Color.FromHex("#B9531A")),
        (Color.FromHex("#7FC8FF"), Color.FromHex("#3C8DF0"), Color.FromHex("#2A63B5")),
        (Color.FromHex("#C79BFF"), Color.FromHex("#8B55E8"), Color.FromHex("#6336AD")),
    ];

    internal const float WaterUnits = 3.6f;

    /// <summary>
    /// Negative infinity makes the elapsed time infinite, which HopOffset answers with 0, so the
    /// bottles do not hop before the first click.
    /// </summary>
    private float _hopStartedAt = float.NegativeInfinity;
    /// <summary>
    /// Water colours per bottle index, rebuilt on Awake and on each click so that Update need not
    /// allocate them every frame.
    /// </summary>
    private Color[][] _layers = [];

    /// <summary>
    /// Position and Rotation are the resting pose. Update adds its offsets to these and not to the
    /// node's current values, so the motion cannot drift.
    /// </summary>
    internal readonly record struct BottleView(RectNode Node, MeshGraphic Water, TitleBottleData Data, Vector2 Position, float Rotation);

    internal List<BottleView> Bottles { get; } = new();

    /// <summary>Button art, one per click colour.</summary>
    internal static readonly string[] ButtonSprites =
        ["Sprites/UI/ButtonGreen", "Sprites/UI/ButtonOrange", "Sprites/UI/ButtonBlue", "Sprites/UI/ButtonPurple"];

    internal Image? Background { get; set; }

    internal Image? ButtonImage { get; set; }

    internal List<Image> Sparkles { get; } = new();

    internal Image? Glow { get; set; }

    internal Button? Button { get; set; }

    internal MeshGraphic? ButtonBody { get; set; }

    internal MeshGraphic? ButtonDepth { get; set; }

    internal Text? ButtonLabel { get; set; }

    /// <summary>Clicks so far.</summary>
    public int Clicks { get; private set; }

    protected override void Update()
    {
        if (Input.BackPressed)
        {
            Application.Quit();
            return;
        }
        var t = Time.GameTime;
        var hop = HopOffset(t - _hopStartedAt);
        for (var i = 0; i < Bottles.Count; i++)
        {
            var b = Bottles[i];
            var bob = MathF.Sin(t * 1.7f + i * 0.9f) * 9f;
            // The hop weakens by 12% per step away from index 2: that bottle gets the full height,
            // indexes 1 and 3 get 0.88 of it, 0 and 4 get 0.76.
            b.Node.AnchoredPosition = b.Position + new Vector2(0f, bob + hop * (1f - 0.12f * MathF.Abs(i - 2)));
            b.Node.LocalRotation = b.Rotation + MathF.Sin(t * 1.2f + i * 1.3f) * 1.6f;
            // Runs after the rotation is set, because the water is given this frame's tilt.
            TitleArt.Water(b.Water, b.Data, _layers[i], WaterUnits, b.Node.LocalRotation);
        }
        for (var i = 0; i < Sparkles.Count; i++)
        {
            // Each sparkle turns slowly and twinkles on its own beat.
            var phase = t * (1.3f + 0.27f * i) + i * 1.9f;
            Sparkles[i].Node.LocalRotation = t * (i % 2 == 0 ? 40f : -32f);
            Sparkles[i].Color = Color.White.WithAlpha(0.25f + 0.75f * (0.5f + 0.5f * MathF.Sin(phase)));
            var pulse = 0.8f + 0.2f * MathF.Sin(phase);
            Sparkles[i].Node.LocalScale = new Vector2(pulse, pulse);
        }
        if (Glow is not null)
        {
            Glow.Color = Color.White.WithAlpha(0.55f + 0.35f * MathF.Sin(t * 2.2f));
        }
        if (Button is not null)
        {
            var breathe = 1f + 0.018f * MathF.Sin(t * 3f);
            var node = Button.Node;
            // The button's own press feedback scales it too; only breathe while it is not held.
            if (!Input.PointerHeld)
            {
                node.LocalScale = new Vector2(breathe, breathe);
            }
        }
    }

    internal void OnButtonClicked()
    {
        // Must come before RefreshLayers and PaintButton, which both read Clicks.
        Clicks++;
        VLLog.LogPublicMessage($"{TitleScene.ClickLogMessage} ({Clicks})");
        _hopStartedAt = Time.GameTime;
        RefreshLayers();
        if (Background is not null)
        {
            // The numbers run from 01 to 10: click 1 loads 02, click 9 loads 10 and click 10 wraps
            // to 01.
            var next = $"Backgrounds/Background_{Clicks % TitleScene.BackgroundCount + 1:00}";
            var sprite = Resources.TryLoadSprite(next);
            // A missing sprite keeps the current picture. Enabled is set as well because Build
            // leaves the image off when its first sprite is missing.
            if (sprite is not null)
            {
                Background.Sprite = sprite;
                Background.Enabled = true;
            }
        }
        PaintButton();
    }

    protected override void Awake() => RefreshLayers();

    private void RefreshLayers()
    {
        // Makes at least five sets even while Bottles holds fewer, so that Update finds colours
        // for bottles added after this ran.
        _layers = new Color[Math.Max(Bottles.Count, 5)][];
        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i] = LayersFor(i);
        }
    }

    /// <summary>Water colours of bottle <paramref name="index"/>, shifted by the click count.</summary>
    internal Color[] LayersFor(int index)
    {
        var colors = TitleScene.WaterColors;
        var layers = new Color[4];
        for (var k = 0; k < layers.Length; k++)
        {
            // With eight colours the step of 5 gives four different layers: bottle 1 after one
            // click takes colours 6, 3, 0 and 5.
            layers[k] = colors[(index * 3 + k * 5 + Clicks * 3) % colors.Length];
        }
        return layers;
    }

    internal void PaintButton()
    {
        var (top, bottom, depth) = s_buttonColors[Clicks % s_buttonColors.Length];
        var size = TitleScene.ButtonSize;
        if (ButtonImage is not null && Resources.TryLoadSprite(ButtonSprites[Clicks % ButtonSprites.Length]) is { } art)
        {
            ButtonImage.Sprite = art;
        }
        if (ButtonDepth is not null)
        {
            TitleArt.RoundedRect(ButtonDepth, size, 70f, depth, depth, new Vector2(0f, -12f));
        }
        if (ButtonBody is not null)
        {
            TitleArt.RoundedRect(ButtonBody, size - new Vector2(0f, 12f), 66f, top, bottom, new Vector2(0f, 6f));
        }
        if (ButtonLabel is not null)
        {
            ButtonLabel.ShadowColor = depth.WithAlpha(0.6f);
        }
    }

    private static float HopOffset(float since)
    {
        if (since < 0f || since > HopSeconds)
        {
            return 0f;
        }
        // A parabola over the hop: 0 at both ends and, at k = 0.5, 4 * 0.5 * 0.5 * 70 = 70 units.
        var k = since / HopSeconds;
        return 4f * k * (1f - k) * HopHeight;
    }
}
