using Tintvale.Platform.MonoGame;
using Tintvale.Platform.Sound;

namespace Tintvale.Desktop.Tests;

/// <summary>Sounds asked for before the sound device is open (the first frame runs before it) wait for it.</summary>
public sealed class SoundBeforeDeviceTests
{
    private static AudioClip Clip(MonoGameAudioBackend audio, string path)
    {
        var wav = new byte[44];
        "RIFF"u8.CopyTo(wav);
        return new AudioClip(path, audio.LoadClip(path, wav));
    }

    [Fact]
    public void A_sound_asked_for_early_waits_keeps_its_volume_and_can_be_stopped()
    {
        using var audio = new MonoGameAudioBackend();
        var music = audio.Play(Clip(audio, "Audio/Music"), 0.4f, loop: true);
        var click = audio.Play(Clip(audio, "Audio/Click"), 2f);

        // Nothing has opened the device, and nothing waits for it.
        audio.Update();
        Assert.True(music.IsPlaying);
        Assert.Equal(0.4f, music.Volume);
        Assert.Equal(1f, click.Volume);
        music.Volume = 0.7f;
        Assert.Equal(0.7f, music.Volume);

        click.Stop();
        Assert.False(click.IsPlaying);
        audio.StopAll();
        Assert.False(music.IsPlaying);
        Assert.True(audio.Play(Clip(audio, "Audio/Pour"), 1f).IsPlaying);
    }
}
