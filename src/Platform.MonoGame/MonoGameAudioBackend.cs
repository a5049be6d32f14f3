using Microsoft.Xna.Framework.Audio;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Sound;

namespace Tintvale.Platform.MonoGame;

/// <summary>
/// Plays WAV sound effects through MonoGame. Without a sound device the game stays silent: the missing device is
/// logged once as an error and every later call does nothing. The device opens only once the first frame is on screen;
/// sounds asked for before it is open start as soon as it is (<see cref="Update"/>).
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>A short sound that could not start within this long after it was asked for is dropped: heard late, it
    /// would no longer belong to what caused it. Loops (music) always start.</summary>
    private static readonly TimeSpan s_latestStart = TimeSpan.FromMilliseconds(250);

    private readonly object _lock = new();
    private readonly List<Playback> _playing = new();
    private readonly List<Playback> _pending = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private Task<bool>? _deviceReady;

    /// <summary>Starts opening the sound device on a worker thread (once). The host calls it once the first frame is on
    /// screen: a sound device opened while the window is being created delays the window (by a second on some
    /// systems), and a run that ends with its first frame needs no device at all.</summary>
    public void OpenInBackground()
    {
        lock (_lock)
        {
            _deviceReady ??= Task.Run(OpenDevice);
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

    /// <summary>Never waits for the device: before it is open the sound is kept and started by <see cref="Update"/>.</summary>
    public IAudioPlayback Play(AudioClip clip, float volume, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Task<bool> device;
        lock (_lock)
        {
            if (_deviceReady is not { IsCompleted: true } ready || _pending.Count > 0)
            {
                var pending = new Playback(clip, Math.Clamp(volume, 0f, 1f), loop, _clock.Elapsed);
                _pending.Add(pending);
                return pending;
            }
            device = ready;
        }
        return device.Result ? Start(clip, volume, loop) ?? Playback.Silent : Playback.Silent;
    }

    /// <summary>Starts the sounds that waited for the device, once it is open (the host calls it every frame, on the
    /// thread that plays sounds).</summary>
    public void Update()
    {
        Playback[] waiting;
        lock (_lock)
        {
            if (_pending.Count == 0 || _deviceReady is not { IsCompleted: true } device)
            {
                return;
            }
            waiting = [.. _pending];
            _pending.Clear();
            if (!device.Result)
            {
                waiting = [];
            }
        }
        var now = _clock.Elapsed;
        foreach (var pending in waiting)
        {
            if (pending.TakeStart(now - s_latestStart) is { } request && Start(request.Clip, request.Volume, request.Loop) is { } started)
            {
                pending.Attach(started);
            }
        }
    }

    /// <summary>The sound playing now, or null when it cannot (logged).</summary>
    private Playback? Start(AudioClip clip, float volume, bool loop)
    {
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
            return null;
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
            foreach (var p in _pending)
            {
                p.Stop();
            }
            _pending.Clear();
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

    /// <summary>What a sound asked for before the device was open is to start as.</summary>
    private sealed record StartRequest(AudioClip Clip, float Volume, bool Loop, TimeSpan AskedAt);

    private sealed class Playback : IAudioPlayback
    {
        public static readonly Playback Silent = new(instance: null);
        private readonly SoundEffectInstance? _instance;

        // Only for a sound asked for before the device was open: what to start, then the sound started for it.
        private readonly object? _gate;
        private StartRequest? _request;
        private Playback? _started;
        private bool _stopped;

        public Playback(SoundEffectInstance? instance) => _instance = instance;

        public Playback(AudioClip clip, float volume, bool loop, TimeSpan askedAt)
        {
            _gate = new object();
            _request = new StartRequest(clip, volume, loop, askedAt);
        }

        public bool IsPlaying
        {
            get
            {
                if (_gate is null)
                {
                    return _instance is { IsDisposed: false, State: SoundState.Playing };
                }
                lock (_gate)
                {
                    return _request is not null || _started?.IsPlaying == true;
                }
            }
        }

        public float Volume
        {
            get
            {
                if (_gate is null)
                {
                    return _instance is { IsDisposed: false } i ? i.Volume : 0f;
                }
                lock (_gate)
                {
                    return _request?.Volume ?? _started?.Volume ?? 0f;
                }
            }
            set
            {
                if (_gate is null)
                {
                    if (_instance is { IsDisposed: false } i)
                    {
                        i.Volume = Math.Clamp(value, 0f, 1f);
                    }
                    return;
                }
                lock (_gate)
                {
                    if (_request is not null)
                    {
                        _request = _request with { Volume = Math.Clamp(value, 0f, 1f) };
                    }
                    else if (_started is not null)
                    {
                        _started.Volume = value;
                    }
                }
            }
        }

        public void Stop()
        {
            if (_gate is null)
            {
                if (_instance is { IsDisposed: false })
                {
                    _instance.Stop();
                }
                return;
            }
            lock (_gate)
            {
                _stopped = true;
                _request = null;
                _started?.Stop();
            }
        }

        /// <summary>What to start now, or null: stopped meanwhile, or a short sound asked for before
        /// <paramref name="startsNoEarlierThan"/>.</summary>
        public StartRequest? TakeStart(TimeSpan startsNoEarlierThan)
        {
            lock (_gate!)
            {
                var request = _request;
                _request = null;
                return request is null || (!request.Loop && request.AskedAt < startsNoEarlierThan) ? null : request;
            }
        }

        public void Attach(Playback started)
        {
            lock (_gate!)
            {
                _started = started;
                if (_stopped)
                {
                    started.Stop();
                }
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
