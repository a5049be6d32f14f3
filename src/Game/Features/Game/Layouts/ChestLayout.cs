/*
 * Assembles the chest dialog on a DialogLayout shell and hands the parts to a
 * ChestClaimDialogInGameInstance, which is added last because it needs them all. OpenAnimation
 * queues shake, lift and burst on the chest image. The start of the lift swaps the sprite, and the
 * start of the burst calls back into the dialog to reveal the content. The chest and its effects
 * share one canvas group, so the exit animation fades them together. BalancePill and Button are
 * public helpers that Build uses too.
 */
using System.Numerics;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Animations.Generic;
using Tintvale.Engine.Localizations;
using Tintvale.Game.Chest;
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>
/// The chest dialog: the balance, a glowing chest that wobbles while closed, the open button (a video) and, after a
/// moment, the skip link. Opening shakes the chest, lifts the lid, bursts it open with sparkles and fades it as the
/// gift dialog takes over.
/// </summary>
public static class ChestLayout
{
    /// <summary>Above the level-complete dialog, below the gift dialog that shows the chest's content.</summary>
    public const int SortingOrder = DialogLayout.LevelCompleteSortingOrder + 10;

    public const string ClosedSprite = "Sprites/Chest/Closed";
    public const string OpeningSprite = "Sprites/Chest/Opening";
    public const string OpenSprite = "Sprites/Chest/Open";
    /// <summary>
    /// Passed to the dialog next to OpenSprite; the dialog, not this layout, chooses between them.
    /// </summary>
    public const string OpenCoinsSprite = "Sprites/Chest/OpenCoins";
    public const string GlowSprite = "Sprites/Chest/Glow";
    public const string SunburstSprite = "Sprites/FX/Sunburst";
    public const string SparkleSprite = "Sprites/FX/Sparkle";
    public const string IdleShakeSettings = "Animations/Gift Shake";


    /// <summary>Exactly over the game header's balance, which the dim darkens.</summary>
    public static readonly Vector2 BalancePosition = new(HeaderLayout.PillX, (RectNode.ReferenceSize.Y / 2f) + HeaderLayout.PillY);
    public static readonly Vector2 TitlePosition = new(0f, 610f);
    /// <summary>Above the open button, relative to it: the hint leaves with the button when the chest opens.</summary>
    public static readonly Vector2 HintPosition = new(0f, 140f);
    public static readonly Vector2 ChestPosition = new(0f, 110f);
    public static readonly Vector2 ChestSize = new(525f, 500f);
    public static readonly Vector2 OpenButtonPosition = new(0f, -390f);
    public static readonly Vector2 OpenButtonSize = new(560f, 170f);
    public static readonly Vector2 SkipButtonPosition = new(0f, -580f);

    /// <summary>
    /// The sunburst and the glow have opposite signs, so they turn against each other.
    /// </summary>
    public const float SunburstSpin = 10f;
    public const float GlowSpin = -16f;
    /// <summary>
    /// The shake curve multiplies this angle: a key of 1 is 11 degrees, -1 is -11 and 0.6 is 6.6.
    /// </summary>
    public const float ShakeDegrees = 11f;
    /// <summary>
    /// Both the end of the lift and the start of the burst; the two must agree or the chest jumps
    /// in size between them.
    /// </summary>
    public const float LiftScale = 1.16f;
    /// <summary>
    /// The end delay of the burst, which holds the open chest on screen before the queue finishes.
    /// </summary>
    public const float RevealHold = 0.5f;

    /// <summary>
    /// The alpha 99 is 153 of 255, or 60%, and it lies on top of the dimming the shell brings.
    /// </summary>
    public static readonly Color ShadeColor = Color.FromHex("#150C2A99");
    public static readonly Color GlowTint = Color.FromHex("#FFE6A0E6");
    public static readonly Color SunburstTint = Color.FromHex("#FFF3C466");
    public static readonly Color SkipColor = Color.FromHex("#FFFFFFCC");
    public static readonly Color SparkleA = Color.FromHex("#FFF6B0");
    public static readonly Color SparkleB = Color.FromHex("#FFFFFF");

    /// <summary>Builds the dialog under <paramref name="parent"/>; a presenter may be given for tests.</summary>
    public static ChestClaimDialogInGameInstance Build(SceneObject parent, IChestClaimPresenter? presenter = null)
    {
        var shell = DialogLayout.Build("ChestClaimDialog", parent, SortingOrder, new Vector2(1080f, 1920f), Vector2.Zero);
        // The chest is a scene of its own: the board behind it is almost hidden.
        var shade = UiKit.Picture("Shade", shell.Root, "Sprites/UI/White", Vector2.Zero, DialogLayout.BackdropSize, ShadeColor);
        // The shade was created last and would cover the panel. Taking the sibling index of the
        // panel's parent, or of the panel if it has none, moves it just behind: with the parent at
        // 1 and the shade at 2, the shade becomes 1 and the parent 2.
        shade.SceneObject.Node.SetSiblingIndex((shell.Panel.Parent ?? shell.Panel).Node.GetSiblingIndex());
        var panel = shell.Panel;

        // Attached to the root and not the panel, so it does not move with the panel, and created
        // after the shade, so it draws over it.
        var balance = BalancePill(shell.Root, BalancePosition);
        UiKit.Label("Title", panel, StringId.ChestTitle, 96f, TitlePosition, new Vector2(1000f, 130f), UiKit.TextLight,
            shadow: UiKit.TextShadow, outline: Color.FromHex("#7A4A1A"), outlineWidth: 5f);

        var chestRoot = UiKit.Node("Chest", panel, ChestPosition, new Vector2(900f, 900f));
        // The exit animation fades this group, so whatever should vanish with the chest has to be
        // a child of chestRoot.
        var chestGroup = UiKit.Group(chestRoot);
        var sunburst = UiKit.Picture("Sunburst", chestRoot, SunburstSprite, Vector2.Zero, new Vector2(1000f, 1000f), SunburstTint);
        sunburst.SceneObject.AddComponent<Rotator>(r => r.Direction = SunburstSpin);
        var glow = UiKit.Picture("Glow", chestRoot, GlowSprite, new Vector2(0f, 20f), new Vector2(720f, 720f), GlowTint);
        glow.SceneObject.AddComponent<Rotator>(r => r.Direction = GlowSpin);
        var chest = UiKit.Picture("ChestImage", chestRoot, ClosedSprite, Vector2.Zero, ChestSize);
        // The chest rocks about its base rather than its middle.
        chest.Node.Pivot = new Vector2(0.5f, 0.12f);
        // Makes up for the lowered pivot: 0.5 - 0.12 = 0.38, and 500 * 0.38 = 190. With the pivot
        // at -190 the image runs from -250 to 250, still centred in its node. A change to the
        // pivot needs the matching change here.
        chest.Node.AnchoredPosition = new Vector2(0f, -ChestSize.Y * 0.38f);
        var sparkles = UiKit.Node("Sparkles", chestRoot, new Vector2(0f, 60f), new Vector2(10f, 10f)).AddComponent<ParticleBurst>(p =>
        {
            p.Sprite = UiKit.Sprite(SparkleSprite);
            p.Count = 28;
            p.SpeedMin = 350f;
            p.SpeedMax = 800f;
            p.Gravity = new Vector2(0f, -500f);
            p.SizeMin = 30f;
            p.SizeMax = 64f;
            p.StartColorA = SparkleA;
            p.StartColorB = SparkleB;
        });

        var openButton = Button("OpenButton", panel, "Sprites/UI/ButtonGreen", OpenButtonPosition, OpenButtonSize);
        // The play icon and the label share this node, so they can be moved or hidden as one; the
        // badge and the hint hang on the button itself.
        var openFace = UiKit.Node("Face", openButton.SceneObject, new Vector2(0f, 16f), new Vector2(400f, 110f));
        UiKit.Picture("Play", openFace, "Sprites/Icons/Play", new Vector2(-120f, 0f), new Vector2(76f, 76f));
        UiKit.Label("Label", openFace, StringId.ChestOpen, 70f, new Vector2(40f, 0f), new Vector2(260f, 100f), UiKit.TextLight,
            shadow: Color.FromHex("#1E7A2E80"));
        UiKit.Picture("AdBadge", openButton.SceneObject, "Sprites/UI/AdBadge", new Vector2(250f, 70f), new Vector2(96f, 64f));
        UiKit.Label("Hint", openButton.SceneObject, StringId.ChestHint, 46f, HintPosition, new Vector2(1000f, 70f), SkipColor, UiKit.MediumFont);

        // No sprite and a clear colour: the button is invisible but still takes presses over its
        // whole area.
        var skipButton = Button("SkipButton", panel, null, SkipButtonPosition, new Vector2(420f, 110f), Color.Clear);
        UiKit.Label("Label", skipButton.SceneObject, StringId.NoThanks, 52f, Vector2.Zero, new Vector2(420f, 110f), SkipColor);

        var idle = chest.SceneObject.AddComponent<RotationAnimation>();
        DialogLayout.Load(idle, IdleShakeSettings);
        // Assigned after Load, so these values stand whatever the loaded settings contain. The
        // opening shake turns the same node, so the idle wobble must not run at the same time.
        idle.Target = chest.Node;
        idle.PlayOnAwake = false;

        // Created after the chest image, so the coins draw over it. A coin shot straight up at
        // 1200 against gravity 2200 peaks after about 0.55, so even the shortest lifetime of 0.9
        // shows it falling.
        var coinSpill = UiKit.Node("CoinSpill", chestRoot, new Vector2(0f, 40f), new Vector2(10f, 10f)).AddComponent<ParticleBurst>(p =>
        {
            p.Sprite = UiKit.Sprite("Sprites/Coin");
            p.Count = 18;
            p.Direction = 90f;
            p.Spread = 120f;
            p.SpeedMin = 700f;
            p.SpeedMax = 1200f;
            p.Gravity = new Vector2(0f, -2200f);
            p.SizeMin = 44f;
            p.SizeMax = 64f;
            p.SpinMin = -180f;
            p.SpinMax = 180f;
            p.LifetimeMin = 0.9f;
            p.LifetimeMax = 1.3f;
        });

        // Read while the image still shows the closed chest; the opening animation replaces that
        // sprite later.
        var closed = chest.Sprite;
        var opening = UiKit.Sprite(OpeningSprite);
        // The animation needs the dialog and the dialog needs the animation, so the variable is
        // declared first and captured. The callback reads it when the burst starts, and does
        // nothing if it is still null.
        ChestClaimDialogInGameInstance? dialog = null;
        var openAnimation = OpenAnimation(chest, opening, () => dialog?.RevealContent());

        var exit = chestRoot.AddComponent<CanvasAlphaAnimation>(a =>
        {
            // Fades from the current alpha to 0 over 0.35.
            a.AnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 0.35f, 1f);
            a.AnimationParams = new CanvasAlphaAnimation.AlphaAnimationParams { EndAlpha = 0f };
        });
        exit.Target = [chestGroup];

        dialog = shell.Root.AddComponent<ChestClaimDialogInGameInstance>(d =>
        {
            d.OpenChestSprite = UiKit.Sprite(OpenSprite);
            d.OpenCoinsChestSprite = UiKit.Sprite(OpenCoinsSprite);
            d.Sparkles = sparkles;
            d.CoinSpill = coinSpill;
            // Null unless the caller supplied a presenter.
            d.Presenter = presenter;
            d.Canvas = shell.Canvas;
            d.Card = shell.Panel;
            d.SceneTransitionIn = shell.In;
            d.SceneTransitionOut = shell.Out;
            d.Balance = balance;
            d.OpenChestButton = openButton;
            d.SkipChestButton = skipButton;
            d.ChestImage = chest;
            d.ClosedChestSprite = closed;
            d.ChestGroup = chestGroup;
            d.ChestIdleAnimation = idle;
            d.OpenChestAnimation = openAnimation;
            d.OpenChestSceneExitAnimation = exit;
        });
        return dialog;
    }

    /// <summary>Shake, lift the lid, burst open and hold for a moment.</summary>
    private static AnimationQueue OpenAnimation(Image chest, Tintvale.Platform.Rendering.Sprite? opening, Action reveal)
    {
        // The three animations share the chest's node and play in queue order. By their curves the
        // shake takes 0.55, the lift 0.2 and the burst 0.3, so the content is revealed at 0.75 and
        // the queue ends, with the hold of 0.5, at 1.55.
        var obj = chest.SceneObject;
        var shake = obj.AddComponent<RotationAnimation>(a =>
        {
            // The swings die away and the last key is 0, so the chest stands upright when the lift
            // begins.
            a.AnimationCurve = new AnimationCurve(
                new Keyframe(0f, 0f), new Keyframe(0.07f, 1f), new Keyframe(0.15f, -1f), new Keyframe(0.23f, 1f),
                new Keyframe(0.31f, -1f), new Keyframe(0.39f, 0.6f), new Keyframe(0.47f, -0.3f), new Keyframe(0.55f, 0f));
            // Overriding the start makes the shake begin from a fixed angle instead of wherever
            // the idle wobble left the chest.
            a.AnimationParams = new RotationAnimation.RotationAnimationParams { EndRotation = ShakeDegrees, OverrideStartRotation = true };
        });
        shake.Target = chest.Node;

        var lift = obj.AddComponent<ScaleAnimation>(a =>
        {
            a.AnimationCurve = AnimationCurve.EaseInOut(0f, 0f, 0.2f, 1f);
            a.AnimationParams = new ScaleAnimation.ScaleAnimationParams
            {
                StartScale = Vector2.One,
                EndScale = new Vector2(LiftScale, LiftScale),
                OverrideStartScale = true,
            };
        });
        lift.Target = chest.Node;
        // Swapped when the lift starts, so the chest stays closed throughout the shake.
        lift.AnimationStartEvent.AddListener(() => SetSprite(chest, opening));

        var burst = obj.AddComponent<ScaleAnimation>(a =>
        {
            // The key of 1.12 overshoots: from 1.16 towards 1 the scale reaches 1.16 - 0.16 *
            // 1.12, about 0.98, and then settles at 1.
            a.AnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.12f, 1.12f), new Keyframe(0.3f, 1f));
            a.EndDelay = RevealHold;
            a.AnimationParams = new ScaleAnimation.ScaleAnimationParams
            {
                StartScale = new Vector2(LiftScale, LiftScale),
                EndScale = Vector2.One,
                OverrideStartScale = true,
            };
        });
        burst.Target = chest.Node;
        // Fires at the start of the burst, not its end, so the open chest appears as the scale
        // snaps back.
        burst.AnimationStartEvent.AddListener(() => reveal());

        var queue = obj.AddComponent<AnimationQueue>();
        queue.Animations.Add(shake);
        queue.Animations.Add(lift);
        queue.Animations.Add(burst);
        return queue;
    }

    /// <summary>
    /// A sprite that failed to load leaves the current picture in place, so the chest does not turn
    /// blank.
    /// </summary>
    private static void SetSprite(Image image, Tintvale.Platform.Rendering.Sprite? sprite)
    {
        if (sprite is not null)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>A copy of the header's balance pill, for dialogs that cover the header with their dim.</summary>
    public static Text BalancePill(SceneObject parent, Vector2 position)
    {
        var size = HeaderLayout.PillSize;
        var pill = UiKit.Picture("Balance", parent, "Sprites/UI/Pill", position, size);
        HeaderLayout.FollowOrientation(pill.SceneObject);
        // The coin's centre is 20 inside the pill's left edge. For a pill 300 wide that is x =
        // -130, and the label, 180 wide and shifted 36 right, covers -54 to 126, clear of the
        // coin's centre.
        UiKit.Picture("Coin", pill.SceneObject, "Sprites/Coin", new Vector2((-size.X / 2f) + 20f, 2f),
            new Vector2(HeaderLayout.CoinSize, HeaderLayout.CoinSize));
        // The label starts empty and is returned so that the caller can fill in the balance.
        return UiKit.Label("Value", pill.SceneObject, string.Empty, HeaderLayout.TextSize, new Vector2(36f, 0f), new Vector2(size.X - 120f, size.Y),
            UiKit.TextLight, shadow: UiKit.TextShadow);
    }

    /// <summary>A pressable button view with a body sprite (or a plain tinted rectangle when none).</summary>
    public static ButtonView Button(string name, SceneObject parent, string? sprite, Vector2 position, Vector2 size, Color? color = null)
    {
        var obj = UiKit.Node(name, parent, position, size);
        // The picture must catch presses even when it is transparent, as with the skip button;
        // otherwise the area around the label would not respond.
        UiKit.Picture(obj, sprite, color, raycast: true);
        var group = UiKit.Group(obj);
        var button = obj.AddComponent<Tintvale.Platform.UI.Button>(b => b.PressedScale = 0.94f);
        return obj.AddComponent<ButtonView>(v =>
        {
            v.Canvas = group;
            v.Button = button;
        });
    }
}
