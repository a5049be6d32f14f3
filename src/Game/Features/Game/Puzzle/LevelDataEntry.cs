/*
 * Holds a stored level as nested bottles and water layers. The JSON serializer works on the
 * underscore fields, while other code reads the ignored properties, so each value is written once.
 * Nothing is validated here: LevelDataCheck reports bad values.
 */
using System.Text.Json.Serialization;

namespace Tintvale.Game.Puzzle;

#pragma warning disable IDE0044 // the JSON reader fills these fields (internal, so compile-time metadata can reach them)

/// <summary>One level as stored in "Levels Data": its bottles in board order.</summary>
public sealed class LevelDataEntry
{
    /// <summary>
    /// The field name is the JSON key unless serializer options change it, so a rename can break
    /// stored levels.
    /// </summary>
    [JsonInclude]
    internal List<BottleDataEntry>? _bottles;

    public LevelDataEntry()
    {
    }

    public LevelDataEntry(List<BottleDataEntry> bottles)
    {
        _bottles = bottles;
    }

    /// <summary>
    /// The empty list made for a missing one is kept, so later additions stay.
    /// </summary>
    [JsonIgnore]
    public List<BottleDataEntry> Bottles => _bottles ??= [];
}

public sealed class BottleDataEntry
{
    [JsonInclude]
    internal int _id;

    /// <summary>
    /// Missing in the JSON, it stays 0, which LevelDataCheck reports as not positive.
    /// </summary>
    [JsonInclude]
    internal int _volume;

    [JsonInclude]
    internal List<WaterDataEntry>? _content;

    public BottleDataEntry()
    {
    }

    public BottleDataEntry(int id, int volume, List<WaterDataEntry> content)
    {
        _id = id;
        _volume = volume;
        _content = content;
    }

    [JsonIgnore]
    public int Id => _id;

    [JsonIgnore]
    public int Volume => _volume;

    /// <summary>Layers, bottom first; a missing list reads as an empty bottle.</summary>
    [JsonIgnore]
    public List<WaterDataEntry> Content => _content ??= [];
}

public sealed class WaterDataEntry
{
    [JsonInclude]
    internal int _id;

    [JsonInclude]
    internal int _colorId;

    [JsonInclude]
    internal int _volume;

    [JsonInclude]
    internal bool _isHidden;

    public WaterDataEntry()
    {
    }

    public WaterDataEntry(int id, int colorId, int volume, bool isHidden)
    {
        _id = id;
        _colorId = colorId;
        _volume = volume;
        _isHidden = isHidden;
    }

    [JsonIgnore]
    public int Id => _id;

    [JsonIgnore]
    public int ColorId => _colorId;

    [JsonIgnore]
    public int Volume => _volume;

    [JsonIgnore]
    public bool IsHidden => _isHidden;

    /// <summary>
    /// Changes the layer in place: LevelGenerator.Deal reveals surplus hidden layers this way, at
    /// index 7 all after the first.
    /// </summary>
    public void SetHidden(bool isHidden) => _isHidden = isHidden;
}
