using System.Text.Json.Serialization;

namespace Tintvale.Game.Services.Audio;

/// <summary>The packaged "Audio Service" descriptor: logical paths of the clips behind each sound.</summary>
public sealed class AudioServiceDescriptor
{
    [JsonPropertyName("buttonClick")]
    public string? ButtonClick;

    [JsonPropertyName("bottleSelection")]
    public List<string>? BottleSelection;

    [JsonPropertyName("win")]
    public string? Win;

    [JsonPropertyName("volume")]
    public float Volume = 1f;

    /// <summary>The music loop under play.</summary>
    [JsonPropertyName("music")]
    public string? Music;

    [JsonPropertyName("musicVolume")]
    public float MusicVolume = 0.5f;
}
