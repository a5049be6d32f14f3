namespace Tintvale.Game.Services.Audio;

/// <summary>The game's sound effects behind one persistent on/off switch.</summary>
public interface IAudioService
{
    bool IsSoundsEnabled { get; set; }

    void PlayButtonClickSound();

    /// <summary>One of the bottle-selection variants, chosen uniformly at random.</summary>
    void PlayBottleSelectionSound();

    void PlayWinSound();
}
