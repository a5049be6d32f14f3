/*
 * Plays one-shot effects and a looping music track from clips loaded once at creation. Create
 * loads the descriptor into the players, while CreateSilent skips that step, so its play calls
 * find nothing to play. The property setters write through to the store, and the music and volume
 * setters then call UpdateMusic, which brings the loop into line. Effects read the switch and the
 * volume at each play, so a change counts from the next effect on.
 */
using Tintvale.Engine.Extentions;
using Tintvale.Engine.Logging;
using Tintvale.Game.App;
using Tintvale.Platform;
using Tintvale.Platform.Content;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Sound;

namespace Tintvale.Game.Services.Audio;

/// <summary>
/// Sound effects on a persistent scene object, with the clips named by the packaged "Audio Service" descriptor.
/// Every play first reads the switch from the store.
/// </summary>
public sealed class AudioService : Component, IAudioService
{
    public const string DescriptorPath = "Audio Service";

    private readonly List<AudioPlayer> _bottleSelectionSounds = [];
    private AudioServiceSettings _audioServiceSettings = new();
    private AudioPlayer? _winSound;
    private AudioPlayer? _buttonClickSound;
    private AudioClip? _music;
    private float _musicVolume;
    private IAudioPlayback? _musicPlayback;

    public bool IsSoundsEnabled
    {
        get => _audioServiceSettings.IsSoundsEnabled;
        set => _audioServiceSettings.IsSoundsEnabled = value;
    }

    public bool IsMusicEnabled
    {
        get => _audioServiceSettings.IsMusicEnabled;
        set
        {
            _audioServiceSettings.IsMusicEnabled = value;
            UpdateMusic();
        }
    }

    public int VolumePercent
    {
        get => _audioServiceSettings.VolumePercent;
        set
        {
            _audioServiceSettings.VolumePercent = value;
            UpdateMusic();
        }
    }

    /// <summary>True while the music loop plays.</summary>
    public bool IsMusicPlaying => _musicPlayback is { IsPlaying: true };

    /// <summary>
    /// Percent as a factor: 50 gives 0.5. The settings clamp what they read to 0..100, so this
    /// stays within 0..1 even when the stored number does not.
    /// </summary>
    private float Master => VolumePercent / 100f;

    /// <summary>Starts, stops or re-levels the music loop to match the switches.</summary>
    private void UpdateMusic()
    {
        if (_music is null)
        {
            return;
        }
        // Volume 0 ends the loop instead of running it unheard. Dropping the reference makes a
        // later raise of the volume start a new playback at the end of this method.
        if (!IsMusicEnabled || VolumePercent == 0)
        {
            _musicPlayback?.Stop();
            _musicPlayback = null;
            return;
        }
        // A running loop is only re-levelled, so a volume change does not start a second one on
        // top. A music volume of 0.5 at 40 percent gives 0.2.
        if (_musicPlayback is { IsPlaying: true } playing)
        {
            playing.Volume = _musicVolume * Master;
            return;
        }
        _musicPlayback = Tintvale.Platform.Sound.Audio.Play(_music, _musicVolume * Master, loop: true);
    }

    protected override void OnDestroy() => _musicPlayback?.Stop();

    public int BottleSelectionVariants => _bottleSelectionSounds.Count;

    /// <summary>Loads the descriptor and its clips and makes the persistent service object.</summary>
    /// <exception cref="InvalidOperationException">The descriptor is missing or names no sound.</exception>
    public static AudioService Create()
    {
        if (!Resources.Exists(DescriptorPath))
        {
            throw new InvalidOperationException($"The audio descriptor \"{DescriptorPath}\" is missing.");
        }

        var descriptor = Resources.LoadJson(DescriptorPath, GameJsonContext.Default.AudioServiceDescriptor);
        var host = new SceneObject(nameof(AudioService));
        var service = host.AddComponent<AudioService>();
        service.Initialize();
        service.Load(descriptor);
        SceneObject.DontDestroyOnLoad(host);
        return service;
    }

    /// <summary>A service with no clips, for a start-up whose descriptor could not be read: the switch still works.</summary>
    public static AudioService CreateSilent()
    {
        var host = new SceneObject(nameof(AudioService));
        var service = host.AddComponent<AudioService>();
        service.Initialize();
        SceneObject.DontDestroyOnLoad(host);
        return service;
    }

    /// <summary>
    /// Replacing the settings object loses no choice of the player, because the values live in the
    /// store and not in the object.
    /// </summary>
    public void Initialize() => _audioServiceSettings = new AudioServiceSettings();

    public void PlayButtonClickSound()
    {
        if (IsSoundsEnabled)
        {
            _buttonClickSound?.Play(Master);
        }
    }

    public void PlayBottleSelectionSound()
    {
        if (IsSoundsEnabled)
        {
            // The random source is the current runtime's, or null when there is none. A null pick
            // plays nothing.
            _bottleSelectionSounds.GetRandomElement(GameRuntime.Current?.Random)?.Play(Master);
        }
    }

    public void PlayWinSound()
    {
        if (IsSoundsEnabled)
        {
            _winSound?.Play(Master);
        }
    }

    /// <summary>
    /// Returns null for a clip that can't be used, which callers treat as silence, so one bad path
    /// does not stop the others from loading. A blank path counts as a sound left out on purpose
    /// and is not logged.
    /// </summary>
    private static AudioPlayer? LoadPlayer(string? path, float volume)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        try
        {
            var clip = Resources.TryLoadAudio(path);
            if (clip is null)
            {
                VLLog.LogError($"AudioService: the sound \"{path}\" is missing; it stays silent");
                return null;
            }

            return new AudioPlayer(clip, volume);
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException)
        {
            VLLog.LogError($"AudioService: the sound \"{path}\" could not be loaded: {e.Message}");
            return null;
        }
    }

    private void Load(AudioServiceDescriptor descriptor)
    {
        // One level for all effects, clamped so that 1.5 becomes 1. Master is multiplied in at
        // each play: 0.8 at 50 percent sounds at 0.4.
        var volume = Math.Clamp(descriptor.Volume, 0f, 1f);
        _buttonClickSound = LoadPlayer(descriptor.ButtonClick, volume);
        _winSound = LoadPlayer(descriptor.Win, volume);
        foreach (var path in descriptor.BottleSelection ?? [])
        {
            // Variants that fail to load are left out rather than kept as gaps, so the random pick
            // and BottleSelectionVariants cover loaded clips only. Three paths with one missing
            // give two variants.
            if (LoadPlayer(path, volume) is { } player)
            {
                _bottleSelectionSounds.Add(player);
            }
        }

        if (!string.IsNullOrWhiteSpace(descriptor.Music))
        {
            _music = Resources.TryLoadAudio(descriptor.Music);
            _musicVolume = Math.Clamp(descriptor.MusicVolume, 0f, 1f);
            if (_music is null)
            {
                VLLog.LogError($"AudioService: the music \"{descriptor.Music}\" is missing; play goes on without it");
            }
            // Starts the loop during loading if the stored switch and volume allow it; without a
            // clip the call returns at once.
            UpdateMusic();
        }

        // One loaded effect of any kind is enough to go on. Music does not count, so a descriptor
        // with music alone still ends here.
        if (_buttonClickSound is null && _winSound is null && _bottleSelectionSounds.Count == 0)
        {
            throw new InvalidOperationException($"The audio descriptor \"{DescriptorPath}\" names no sound that loads.");
        }
    }
}
