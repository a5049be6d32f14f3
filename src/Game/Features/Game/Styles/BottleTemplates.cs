using Tintvale.Engine.Logging;
using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Serialization;

namespace Tintvale.Game.Styles;

/// <summary>
/// The bottle templates by style id: "Bottles/&lt;id&gt;" is read once from the packaged data, turned into a
/// template and registered under that path. A style with no data has no template.
/// </summary>
public static class BottleTemplates
{
    public const string PathPrefix = "Bottles/";
    public const string DefaultStyleId = "Bottle_01";

    private static readonly Dictionary<string, BottleTemplateData?> s_data = new(StringComparer.Ordinal);
    private static readonly object s_syncRoot = new();

    static BottleTemplates() => PlatformRuntime.Resetting += Clear;

    public static string PathOf(string styleId) => PathPrefix + styleId;

    /// <summary>The registered template of the style, made from its data on first use; null when there is none.</summary>
    public static Template? Find(string styleId)
    {
        if (string.IsNullOrEmpty(styleId))
        {
            return null;
        }
        var path = PathOf(styleId);
        var registered = Templates.Find(path);
        if (registered is not null)
        {
            return registered;
        }
        var data = LoadData(styleId);
        if (data is null)
        {
            return null;
        }
        var template = Layouts.BottleLayout.CreateTemplate(data);
        Templates.Register(path, template);
        return template;
    }

    /// <summary>The style's data, or null when the resource is missing or unreadable (logged).</summary>
    public static BottleTemplateData? LoadData(string styleId)
    {
        lock (s_syncRoot)
        {
            if (s_data.TryGetValue(styleId, out var cached))
            {
                return cached;
            }
        }
        var path = PathOf(styleId);
        BottleTemplateData? data = null;
        try
        {
            var text = GameRuntime.Current is { } runtime ? runtime.Resources.TryLoadText(path) : null;
            if (text is not null)
            {
                data = Json.Deserialize(text, GameJsonContext.Default.BottleTemplateData, path);
                data.Validate(path);
            }
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException)
        {
            VLLog.LogError($"Bottle template \"{path}\" is unusable: {e.Message}");
            data = null;
        }
        lock (s_syncRoot)
        {
            s_data[styleId] = data;
        }
        return data;
    }

    public static void Clear()
    {
        lock (s_syncRoot)
        {
            s_data.Clear();
        }
    }
}
