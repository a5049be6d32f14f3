namespace Tintvale.Game.Services.Audio;

/// <summary>The game's sound effects behind one persistent on/off switch.</summary>
public interface IAudioService
{
    bool IsSoundsEnabled { get; set; }

    /// <summary>The music loop; switching it on starts it, off stops it.</summary>
    bool IsMusicEnabled { get; set; }

    /// <summary>Overall volume of sounds and music, 0..100 percent.</summary>
    int VolumePercent { get; set; }

    void PlayButtonClickSound();

    /// <summary>One of the bottle-selection variants, chosen uniformly at random.</summary>
    void PlayBottleSelectionSound();

    void PlayWinSound();
}
