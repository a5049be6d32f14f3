using System.Text.Json;
using System.Text.Json.Serialization;
using Tintvale.Engine.Animations.Generic;

namespace Tintvale.Engine.Animations;

/// <summary>Compile-time JSON metadata for the animation settings (start-up builds every dialog's animations; the
/// reflection metadata of a first read costs tens of milliseconds). The options are <see cref="Platform.Serialization.Json.Options"/>'.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(AnimationSettings))]
[JsonSerializable(typeof(AnimationSettings.ParametersEnvelope<CanvasAlphaAnimation.AlphaAnimationParams>))]
[JsonSerializable(typeof(AnimationSettings.ParametersEnvelope<ScaleAnimation.ScaleAnimationParams>))]
[JsonSerializable(typeof(AnimationSettings.ParametersEnvelope<UIAlphaAnimator.AlphaAnimationParams>), TypeInfoPropertyName = "ParametersEnvelopeGraphicAlphaAnimationParams")]
[JsonSerializable(typeof(UIAlphaAnimator.AlphaAnimationParams), TypeInfoPropertyName = "GraphicAlphaAnimationParams")]
[JsonSerializable(typeof(AnimationSettings.ParametersEnvelope<UIColorAnimation.ColorAnimationParams>))]
[JsonSerializable(typeof(AnimationSettings.ParametersEnvelope<UISizeAnimation.UITSizeAnimationParams>))]
[JsonSerializable(typeof(AnimationSettings.ParametersEnvelope<RotationAnimation.RotationAnimationParams>))]
[JsonSerializable(typeof(AnimationSettings.ParametersEnvelope<TweenAnimation.TweenAnimationParams>))]
[JsonSerializable(typeof(AnimationSettings.ParametersEnvelope<UIImageFillAnimation.UIFillAnimationParams>))]
[JsonSerializable(typeof(AnimationSettings.ParametersEnvelope<UITweenAnimation.UITweenAnimationParams>))]
internal sealed partial class AnimationJsonContext : JsonSerializerContext;
