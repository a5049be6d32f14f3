/*
 * Slides a node in world space between two named places of the camera's view. OnAnimationInit
 * turns both places into world points through Place, which applies the axis lock and calls
 * WorldPoint for the camera arithmetic; OnAnimationUpdate then only blends between the two stored
 * points. A camera that moves during a run therefore does not change the path. The start point is
 * kept between runs until a different StartPosition is seen at init.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Serialization;

namespace Tintvale.Engine.Animations.Generic;

/// <summary>
/// Slides a transform between places on the screen. A place's world point lies twice as far from the camera's centre
/// as the matching edge point of the view, so <see cref="UIPosition.Right"/> starts one view width to the right of the
/// centre, fully off screen. The start is computed once and reused by later plays; the end on every play.
/// </summary>
public sealed partial class UIScreenAnimation : BaseAnimation<RectNode>
{
    /// <summary>
    /// Needed beside _lastStartPosition, whose initial None equals a StartPosition of None; without
    /// the flag, the first run from None would start at the zero vector.
    /// </summary>
    private bool _hasStartPosition;
    private UIPosition _lastStartPosition;
    private Vector2 _worldStartPosition;
    private Vector2 _worldEndPosition;

    public UILockPosition LockPosition { get; set; }

    public UIPosition StartPosition { get; set; }

    public UIPosition EndPosition { get; set; }

    public override bool IsAnimationSettingsValid => AnimationTargets.IsAlive(Target);

    protected override void OnAnimationInit()
    {
        if (!_hasStartPosition || _lastStartPosition != StartPosition)
        {
            // With None this stores where the target stood at the first init. Later runs start
            // there again, even when an earlier run left the target elsewhere.
            _worldStartPosition = Place(StartPosition);
            _hasStartPosition = true;
            _lastStartPosition = StartPosition;
        }
        // Worked out before this run moves the target, so None means the place it holds now: Left
        // to None slides in from the left to where it stands.
        _worldEndPosition = Place(EndPosition);
    }

    /// <summary>
    /// Progress is not clamped here, so a value above 1 carries the target past the end point.
    /// </summary>
    protected override void OnAnimationUpdate(float progress) =>
        Target!.WorldPosition = _worldStartPosition + ((_worldEndPosition - _worldStartPosition) * progress);

    /// <exception cref="InvalidOperationException">"unknown position"</exception>
    private Vector2 Place(UIPosition position)
    {
        var current = Target!.WorldPosition;
        // None skips the camera altogether, so RenderCamera is not needed for that place.
        var point = position == UIPosition.None ? current : WorldPoint(position);
        // The lock replaces one coordinate after the place is found. With PosY, Right gives the x
        // of the right-hand point and the target's own y, which makes a purely horizontal slide if
        // both ends are resolved at the same height.
        if (LockPosition == UILockPosition.PosX)
        {
            point.X = current.X;
        }
        else if (LockPosition == UILockPosition.PosY)
        {
            point.Y = current.Y;
        }
        return point;
    }

    private Vector2 WorldPoint(UIPosition position)
    {
        // View coordinates run from 0 to 1, with (0, 0) at the bottom left, and the edge places
        // are the midpoints of the sides. None has no entry because Place handles it; a number
        // outside the enum, which JSON can supply, throws.
        var viewport = position switch
        {
            UIPosition.Top => new Vector2(0.5f, 1f),
            UIPosition.Right => new Vector2(1f, 0.5f),
            UIPosition.Left => new Vector2(0f, 0.5f),
            UIPosition.Bottom => new Vector2(0.5f, 0f),
            UIPosition.Center => new Vector2(0.5f, 0.5f),
            _ => throw new InvalidOperationException("unknown position"),
        };
        var camera = RenderCamera;
        var centre = camera.Position;
        // Doubles the offset from the centre. With the camera at x = 10 and the view's right edge
        // at x = 18, the offset 8 becomes 16 and the point lies at x = 26.
        return centre + (2f * (camera.ViewportToWorldPoint(viewport) - centre));
    }

    /// <summary>
    /// Overwrites all three settings together: a name absent from the JSON resets its property to
    /// None instead of keeping the earlier value.
    /// </summary>
    protected override void ApplyParameters(string json, string source)
    {
        var data = Json.Deserialize(json, ScreenJsonContext.Default.ScreenSettings, source);
        LockPosition = data.LockPosition;
        StartPosition = data.StartPosition;
        EndPosition = data.EndPosition;
    }

    [JsonSourceGenerationOptions(
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        GenerationMode = JsonSourceGenerationMode.Metadata)]
    [JsonSerializable(typeof(ScreenSettings))]
    private sealed partial class ScreenJsonContext : JsonSerializerContext;

    /// <summary>
    /// Carries the values from JSON to the properties; the attribute names are the keys looked up
    /// in the settings, so renaming one stops existing data from being read.
    /// </summary>
    private sealed class ScreenSettings
    {
        [JsonPropertyName("_lockPosition")]
        public UILockPosition LockPosition { get; init; }

        [JsonPropertyName("_startPosition")]
        public UIPosition StartPosition { get; init; }

        [JsonPropertyName("_endPosition")]
        public UIPosition EndPosition { get; init; }
    }
}
