using System.Text.Json;
using System.Text.Json.Serialization;
using Tintvale.Engine.Extentions;
using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Serialization;

namespace Tintvale.Game.Puzzle;

#pragma warning disable IDE0044 // the JSON reader fills these fields (internal, so compile-time metadata can reach them)

/// <summary>
/// Turns the puzzle's colour ids into the colours the water is drawn with. One copy is loaded on first
/// use and shared for the rest of the run.
/// </summary>
public sealed class WaterColorPalette
{
    public const string DefaultFileName = "Water Color Palette";

    /// <summary>Drawn for an id the palette does not define, so the fault is plain to see.</summary>
    public static readonly WaterColor MissingColor = new(1f, 0f, 1f, 1f);

    private static readonly object s_syncRoot = new();
    private static WaterColorPalette? s_activePalette;
    private static IResourceText s_resources = new FileResourceText();

    [JsonInclude]
    internal List<PaletteColor> _colors = [];

    public WaterColorPalette()
    {
    }

    public WaterColorPalette(List<PaletteColor> colors)
    {
        _colors = colors;
    }

    [JsonIgnore]
    public IReadOnlyList<PaletteColor> Colors => _colors;

    /// <summary>The shared palette, loaded from <see cref="DefaultFileName"/> on the first call.</summary>
    public static WaterColorPalette GetActiveInstance()
    {
        lock (s_syncRoot)
        {
            if (s_activePalette is null)
            {
                string? text;
                try
                {
                    text = s_resources.ReadText(DefaultFileName);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new GameDataException(DefaultFileName, null, $"the resource cannot be read: {e.Message}", e);
                }

                s_activePalette = Parse(text ?? throw new GameDataException(DefaultFileName, null, "the resource is missing"));
            }

            return s_activePalette;
        }
    }

    /// <summary>Points the shared palette at another resource source and forgets the loaded copy.</summary>
    public static void UseResources(IResourceText resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        lock (s_syncRoot)
        {
            s_resources = resources;
            s_activePalette = null;
        }
    }

    /// <summary>Reads a palette document; fails naming the resource when it is unusable.</summary>
    public static WaterColorPalette Parse(string json)
    {
        WaterColorPalette? palette;
        try
        {
            palette = Json.Deserialize(json, GameTablesJsonContext.Default.WaterColorPalette);
        }
        catch (InvalidDataException e)
        {
            throw new GameDataException(DefaultFileName, null, $"the resource is not a valid palette: {e.Message}", e);
        }

        if (palette is null || palette._colors is null || palette._colors.Count == 0)
        {
            throw new GameDataException(DefaultFileName, null, "the palette holds no colours");
        }

        foreach (var entry in palette._colors)
        {
            if (entry is null)
            {
                throw new GameDataException(DefaultFileName, null, "the palette holds a null entry");
            }

            var c = entry.Color;
            if (!(InUnitRange(c.R) && InUnitRange(c.G) && InUnitRange(c.B) && InUnitRange(c.A)))
            {
                throw new GameDataException(DefaultFileName, null, $"colour id {entry.Id} has a component outside 0..1");
            }
        }

        return palette;
    }

    /// <summary>The first entry with this id wins; an unknown id draws as opaque magenta.</summary>
    public WaterColor GetColor(int id)
    {
        foreach (var entry in _colors)
        {
            if (entry.Id == id)
            {
                return entry.Color;
            }
        }

        return MissingColor;
    }

    public bool HasColor(int id)
    {
        foreach (var entry in _colors)
        {
            if (entry.Id == id)
            {
                return true;
            }
        }

        return false;
    }

    public string ToJson() => Json.Serialize(this, App.GameTablesJsonContext.Default.WaterColorPalette, indented: true);

    private static bool InUnitRange(float value) => value is >= 0f and <= 1f;
}

/// <summary>One palette entry: a colour id and its RGBA colour (components 0..1).</summary>
public sealed class PaletteColor
{
    [JsonInclude]
    internal int _id;

    [JsonInclude]
    internal PaletteRgba _color = new();

    // A designer's label; the game does not use it.
    [JsonInclude]
    internal string? _name;

    public PaletteColor()
    {
    }

    public PaletteColor(int id, WaterColor color, string? name = null)
    {
        _id = id;
        _color = new PaletteRgba { r = color.R, g = color.G, b = color.B, a = color.A };
        _name = name;
    }

    [JsonIgnore]
    public int Id => _id;

    [JsonIgnore]
    public WaterColor Color => _color is null ? WaterColorPalette.MissingColor : new WaterColor(_color.r, _color.g, _color.b, _color.a);

    [JsonIgnore]
    public string? Name => _name;
}

#pragma warning disable IDE1006 // the key names are part of the data format
internal sealed class PaletteRgba
{
    public float r;
    public float g;
    public float b;
    public float a = 1f;
}
