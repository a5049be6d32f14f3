namespace Tintvale.Sdk.Common;

/// <summary>The folder under the data folder where the analytics stand-ins keep their local files.</summary>
public static class AnalyticsFolder
{
    public const string Name = "analytics";

    public static string In(string dataFolder) => Path.Combine(dataFolder, Name);
}
