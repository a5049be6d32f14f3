namespace Tintvale.Engine.Environments.Styles;

/// <summary>A packaged set of overrides for the environment.</summary>
public abstract class Style
{
    private StyleGroupId _groupId;
    private readonly bool _includeInBuild;

    protected Style(StyleGroupId groupId, bool includeInBuild = true)
    {
        _groupId = groupId;
        _includeInBuild = includeInBuild;
    }

    public StyleGroupId GroupId
    {
        get => _groupId;
        set => _groupId = value;
    }

    /// <summary>An editor flag; not consulted while the game runs.</summary>
    public bool IncludeInBuild => _includeInBuild;

    /// <summary>The values this style overrides, in the style's order.</summary>
    public abstract List<EnvironmentProperty> GetEnvironmentProperties();
}

/// <summary>The packaged style form: the same per-kind arrays as the environment asset.</summary>
public sealed class PropertiesStyle : Style
{
    private readonly EnvironmentAsset _properties;

    public PropertiesStyle(StyleGroupId groupId, EnvironmentAsset properties, bool includeInBuild = true)
        : base(groupId, includeInBuild)
    {
        ArgumentNullException.ThrowIfNull(properties);
        _properties = properties;
    }

    public override List<EnvironmentProperty> GetEnvironmentProperties() => _properties.AllProperties().ToList();
}

/// <summary>A small packaged pointer to a style; styles are reached through these.</summary>
public sealed class StyleReference
{
    private Style? _target;

    public StyleReference(Style? target) => _target = target;

    public Style? Target
    {
        get => _target;
        set => _target = value;
    }
}
