using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.Sound;

/// <summary>A sound known by logical path; the audio backend keeps its decoded form in <see cref="BackendHandle"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, object? backendHandle)
    {
        Path = path;
        BackendHandle = backendHandle;
    }

    public string Path { get; }

    public object? BackendHandle { get; set; }

    public override string ToString() => $"AudioClip {Path}";
}

/// <summary>A playing sound.</summary>
public interface IAudioPlayback
{
    bool IsPlaying { get; }

    /// <summary>0..1; a playing sound (a music loop) follows a change at once.</summary>
    float Volume { get; set; }

    void Stop();
}

/// <summary>Plays sounds. The window backend supplies a real one; a missing sound device must not throw from here.</summary>
public interface IAudioBackend
{
    /// <summary>Decodes clip bytes (wav/ogg); returns the handle kept in <see cref="AudioClip.BackendHandle"/>.</summary>
    object? LoadClip(string path, byte[] data);

    IAudioPlayback Play(AudioClip clip, float volume, bool loop = false);

    void StopAll();
}

/// <summary>Plays nothing and remembers what it was asked to play.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<(string Path, float Volume, bool Loop)> _played = new();

    public IReadOnlyList<(string Path, float Volume, bool Loop)> Played => _played;

    public object? LoadClip(string path, byte[] data) => data.Length;

    public IAudioPlayback Play(AudioClip clip, float volume, bool loop = false)
    {
        _played.Add((clip.Path, volume, loop));
        return new SilentPlayback(loop) { Volume = volume };
    }

    public void StopAll()
    {
    }

    private sealed class SilentPlayback : IAudioPlayback
    {
        public SilentPlayback(bool loop) => IsPlaying = loop;

        public bool IsPlaying { get; private set; }

        public float Volume { get; set; }

        public void Stop() => IsPlaying = false;
    }
}

/// <summary>Static access to the audio of the current runtime.</summary>
public static class Audio
{
    public static IAudioPlayback Play(AudioClip clip, float volume = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        try
        {
            return GameRuntime.Require().AudioBackend.Play(clip, Math.Clamp(volume, 0f, 1f), loop);
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Playing {clip.Path} failed: {e.Message}", e);
            return NoPlayback.Instance;
        }
    }

    public static void StopAll() => GameRuntime.Require().AudioBackend.StopAll();

    private sealed class NoPlayback : IAudioPlayback
    {
        public static readonly NoPlayback Instance = new();

        public bool IsPlaying => false;

        public float Volume { get; set; }

        public void Stop()
        {
        }
    }
}
