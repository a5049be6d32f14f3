namespace Tintvale.Engine.Environments;

// Members come from the style tooling per project; this project declares none, so a value's name is its number.
#pragma warning disable CA1008 // no zero member: there are no members at all

/// <summary>Which themeable value.</summary>
public enum EnvironmentPropertyId
{
}

/// <summary>A family of styles (a style of one group overrides values of that family).</summary>
public enum StyleGroupId
{
}

/// <summary>A style within its group.</summary>
public enum StyleId
{
}
#pragma warning restore CA1008
