using Tintvale.Platform.Rendering;
using Tintvale.Platform.Sound;

namespace Tintvale.Game.Services.Audio;

/// <summary>One sound ready to play at a set volume.</summary>
public sealed class AudioPlayer
{
    public AudioPlayer(AudioClip clip, float volume = 1f)
    {
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        Volume = volume;
    }

    public AudioClip Clip { get; }

    public float Volume { get; }

    // The engine's audio stays silent, without throwing, when there is no sound device.
    public void Play() => Tintvale.Platform.Sound.Audio.Play(Clip, Volume);
}
