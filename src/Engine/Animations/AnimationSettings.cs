using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Serialization;
using Tintvale.Platform.Timing;

namespace Tintvale.Engine.Animations;

/// <summary>
/// Designer timing settings of an animation, stored as packaged JSON under "Animations/". The keys are the fields'
/// own names: "_playOnAwake", "_loop", "_animationSpeed", "_animationCurve" (a list of keys with "Time", "Value",
/// "InTangent", "OutTangent"), "_stopOnDisable", "_startDelay", "_endDelay"; a parameterised animation reads its
/// "_animationParams" from the same document.
/// </summary>
public sealed class AnimationSettings
{
    // Settable rather than init-only: compile-time JSON metadata sets init-only members through the constructor,
    // which would turn a left-out "_animationSpeed" into 0.
    [JsonPropertyName("_playOnAwake")]
    public bool PlayOnAwake { get; set; }

    [JsonPropertyName("_loop")]
    public bool Loop { get; set; }

    [JsonPropertyName("_animationSpeed")]
    public float AnimationSpeed { get; set; } = 1f;

    [JsonPropertyName("_animationCurve")]
    public Keyframe[]? AnimationCurve { get; set; }

    [JsonPropertyName("_stopOnDisable")]
    public bool StopOnDisable { get; set; }

    [JsonPropertyName("_startDelay")]
    public float StartDelay { get; set; }

    [JsonPropertyName("_endDelay")]
    public float EndDelay { get; set; }

    /// <summary>Reads and checks settings: a speed of 0 or less would never finish a cycle, negative delays and
    /// non-finite keys would turn every value into NaN.</summary>
    /// <exception cref="InvalidDataException">The data is malformed or out of range.</exception>
    public static AnimationSettings Parse(string json, string source)
    {
        var settings = Json.Deserialize(json, AnimationJsonContext.Default.AnimationSettings, source);
        if (!(settings.AnimationSpeed > 0f) || !float.IsFinite(settings.AnimationSpeed))
        {
            throw new InvalidDataException($"Animation settings \"{source}\": _animationSpeed must be above 0 (got {settings.AnimationSpeed}).");
        }
        if (!(settings.StartDelay >= 0f) || !(settings.EndDelay >= 0f))
        {
            throw new InvalidDataException($"Animation settings \"{source}\": delays must not be negative.");
        }
        foreach (var key in settings.AnimationCurve ?? [])
        {
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || !float.IsFinite(key.InTangent) || !float.IsFinite(key.OutTangent))
            {
                throw new InvalidDataException(
                    $"Animation settings \"{source}\": curve key ({key.Time}, {key.Value}) needs finite numbers.");
            }
        }
        return settings;
    }

    /// <summary>Builds the JSON metadata of the settings and of every stock parameter record now (a first read pays
    /// for it otherwise); start-up calls this on a worker while the scenes are built.</summary>
    public static void PrepareMetadata()
    {
        var c = AnimationJsonContext.Default;
        Json.PrepareMetadata(() => c.AnimationSettings, () => c.ParametersEnvelopeAlphaAnimationParams, () => c.ParametersEnvelopeScaleAnimationParams,
            () => c.ParametersEnvelopeGraphicAlphaAnimationParams, () => c.ParametersEnvelopeColorAnimationParams,
            () => c.ParametersEnvelopeUITSizeAnimationParams, () => c.ParametersEnvelopeRotationAnimationParams,
            () => c.ParametersEnvelopeTweenAnimationParams, () => c.ParametersEnvelopeUIFillAnimationParams,
            () => c.ParametersEnvelopeUITweenAnimationParams);
    }

    /// <summary>The "_animationParams" record of a settings document, or null when it has none.</summary>
    public static TParams? ParseParameters<TParams>(string json, string source)
        where TParams : class =>
        (AnimationJsonContext.Default.GetTypeInfo(typeof(ParametersEnvelope<TParams>)) is JsonTypeInfo<ParametersEnvelope<TParams>> typeInfo
            ? Json.Deserialize(json, typeInfo, source)
            : throw new InvalidOperationException($"No JSON metadata for the parameters {typeof(TParams).Name} of \"{source}\": add them to AnimationJsonContext.")).Parameters;

    internal sealed class ParametersEnvelope<TParams>
        where TParams : class
    {
        [JsonPropertyName("_animationParams")]
        public TParams? Parameters { get; init; }
    }
}
