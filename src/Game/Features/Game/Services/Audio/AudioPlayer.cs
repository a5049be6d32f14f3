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
    /// <param name="master">The overall volume the player set, 0..1.</param>
    public void Play(float master = 1f) => Tintvale.Platform.Sound.Audio.Play(Clip, Volume * master);
}
