namespace Tintvale.Engine.Environments;

/// <summary>One resolved value under its id; plain values are held boxed.</summary>
public sealed class EnvironmentProperty
{
    private readonly EnvironmentPropertyId _propertyID;
    private readonly object? _value;

    public EnvironmentProperty(EnvironmentPropertyId propertyId, object? value)
    {
        _propertyID = propertyId;
        _value = value;
    }

    public EnvironmentPropertyId GetPropertyId() => _propertyID;

    public object? GetValue() => _value;

    public override string ToString() => $"{_propertyID} = {_value ?? "(none)"}";
}
