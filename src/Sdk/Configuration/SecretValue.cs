namespace Tintvale.Sdk.Configuration;

/// <summary>
/// A key or identifier that must never reach a log or the screen. Formatting it gives "***";
/// only <see cref="Reveal"/> gives the text, to be handed straight to the SDK that needs it.
/// </summary>
public sealed class SecretValue : IEquatable<SecretValue>
{
    public const string Redacted = "***";

    private readonly string _value;

    public SecretValue(string value, bool isPlaceholder = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        _value = value;
        IsPlaceholder = isPlaceholder;
    }

    /// <summary>True when the value is the built-in stand-in, not one supplied for this build.</summary>
    public bool IsPlaceholder { get; }

    public string Reveal() => _value;

    public override string ToString() => Redacted;

    public bool Equals(SecretValue? other) => other is not null && string.Equals(_value, other._value, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SecretValue other && Equals(other);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(_value);
}
