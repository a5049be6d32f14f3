namespace Tintvale.Engine.Environments;

public sealed class EnvironmentChangedEventArgs : EventArgs
{
    public EnvironmentChangedEventArgs(StyleGroupId groupId, List<EnvironmentPropertyId> propertyIds)
    {
        GroupId = groupId;
        PropertyIds = propertyIds;
    }

    /// <summary>The applied style's own group.</summary>
    public StyleGroupId GroupId { get; }

    /// <summary>The ids the style set, in the style's order.</summary>
    public List<EnvironmentPropertyId> PropertyIds { get; }
}
