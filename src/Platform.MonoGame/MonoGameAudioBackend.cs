using Microsoft.Xna.Framework.Audio;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Sound;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// Plays WAV sound effects through MonoGame. Without a sound device the game stays silent: the missing device is
/// logged once as an error and every later call does nothing.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly object _lock = new();
    private readonly List<Playback> _playing = new();
    private Task<bool>? _deviceReady;

    /// <summary>Starts opening the sound device on a worker thread (once). The host calls it after the window is up:
    /// a sound device opened while the window is being created delays the window by a second.</summary>
    public void OpenInBackground()
    {
        lock (_lock)
        {
            _deviceReady ??= Task.Run(OpenDevice);
        }
    }

    /// <summary>Whether sounds can play; opens the device first if nothing has yet.</summary>
    public bool IsAvailable
    {
        get
        {
            OpenInBackground();
            return _deviceReady!.Wait(TimeSpan.FromSeconds(5)) && _deviceReady.Result;
        }
    }

    private static bool OpenDevice()
    {
        try
        {
            // The smallest sound there is: creating it opens the device (or fails without one).
            using var probe = new SoundEffect(new byte[4], 8000, AudioChannels.Mono);
            return true;
        }
        catch (Exception e)
        {
            PlatformLog.Error($"No sound device ({e.GetType().Name}: {e.Message}); the game stays silent.");
            return false;
        }
    }

    /// <summary>Keeps the file's bytes; the sound is decoded on its first play, so loading never waits for the device.</summary>
    public object? LoadClip(string path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12 || data[0] != (byte)'R' || data[1] != (byte)'I' || data[2] != (byte)'F' || data[3] != (byte)'F')
        {
            throw new InvalidDataException($"\"{path}\" is not a WAV file (only WAV sounds are supported).");
        }
        return new PendingSound(data);
    }

    public IAudioPlayback Play(AudioClip clip, float volume, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable)
        {
            return Playback.Silent;
        }
        if (clip.BackendHandle is PendingSound pending)
        {
            try
            {
                using var stream = new MemoryStream(pending.Data, writable: false);
                clip.BackendHandle = SoundEffect.FromStream(stream);
            }
            catch (Exception e)
            {
                clip.BackendHandle = null;
                PlatformLog.Error($"Sound \"{clip.Path}\" could not be decoded: {e.Message}");
            }
        }
        if (clip.BackendHandle is not SoundEffect effect)
        {
            return Playback.Silent;
        }
        var instance = effect.CreateInstance();
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.IsLooped = loop;
        instance.Play();
        var playback = new Playback(instance);
        lock (_lock)
        {
            _playing.RemoveAll(p => p.DisposeIfDone());
            _playing.Add(playback);
        }
        return playback;
    }

    public void StopAll()
    {
        lock (_lock)
        {
            foreach (var p in _playing)
            {
                p.Stop();
            }
            _playing.RemoveAll(p => p.DisposeIfDone());
        }
    }

    public void Dispose()
    {
        StopAll();
        // Let a device check still running finish, so its outcome reaches the log.
        _deviceReady?.Wait(TimeSpan.FromSeconds(2));
    }

    private sealed record PendingSound(byte[] Data);

    private sealed class Playback : IAudioPlayback
    {
        public static readonly Playback Silent = new(null);
        private readonly SoundEffectInstance? _instance;

        public Playback(SoundEffectInstance? instance) => _instance = instance;

        public bool IsPlaying => _instance is { IsDisposed: false, State: SoundState.Playing };

        public float Volume
        {
            get => _instance is { IsDisposed: false } i ? i.Volume : 0f;
            set
            {
                if (_instance is { IsDisposed: false } i)
                {
                    i.Volume = Math.Clamp(value, 0f, 1f);
                }
            }
        }

        public void Stop()
        {
            if (_instance is { IsDisposed: false })
            {
                _instance.Stop();
            }
        }

        public bool DisposeIfDone()
        {
            if (_instance is null || _instance.IsDisposed)
            {
                return true;
            }
            if (_instance.State == SoundState.Stopped)
            {
                _instance.Dispose();
                return true;
            }
            return false;
        }
    }
}
