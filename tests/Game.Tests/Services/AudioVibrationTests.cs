/*
 * Checks which sounds the audio service plays and how the stored switches silence sound and
 * vibration. Each test makes its own headless host, sets its store if needed, and only then
 * creates the services. Played sounds are read from the host's audio and vibrations from the
 * haptics counters. The music loop is in the list from the start, so checks on effects leave
 * looping entries out.
 */
using Tintvale.Game.Services.Audio;
using Tintvale.Game.Services.Vibration;
using Tintvale.Platform;
using Tintvale.Platform.SceneLoading;
using Tintvale.Sdk.Haptics;

namespace Tintvale.Game.Tests.Services;

public sealed class AudioVibrationTests
{
    [Fact]
    public void The_packaged_descriptor_gives_click_win_and_several_selection_variants()
    {
        using var host = Headless.NewHost();
        var audio = AudioService.Create();
        Assert.Same(Scenes.PersistentScene, audio.SceneObject.Scene);
        Assert.True(audio.BottleSelectionVariants >= 2);

        audio.PlayButtonClickSound();
        audio.PlayWinSound();
        // Forty plays give each variant the chance to come up; the count of distinct paths further
        // down fails if even one is missing.
        for (var i = 0; i < 40; i++)
        {
            audio.PlayBottleSelectionSound();
        }

        // The music loop starts with the service; the effects come after it.
        Assert.Equal(("Audio/Music", true), (host.Audio.Played[0].Path, host.Audio.Played[0].Loop));
        var played = host.Audio.Played.Where(p => !p.Loop).Select(p => p.Path).ToList();
        Assert.Equal(["Audio/Click", "Audio/Win"], played.Take(2));
        var variants = played.Skip(2).Distinct().ToList();
        Assert.Equal(audio.BottleSelectionVariants, variants.Count);
        Assert.All(variants, v => Assert.StartsWith("Audio/Tink", v, StringComparison.Ordinal));
    }

    /// <summary>
    /// Null stands for a key that was never written, which counts as on. Of the stored values only
    /// 1 is on; 0 and 2 are both off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Both_switches_read_the_stored_value_on_every_use(int? stored, bool on)
    {
        using var host = Headless.NewHost();
        if (stored is { } value)
        {
            host.Store.SetInt(AudioServiceSettings.PrefsKeys.IsSoundsEnabled, value);
            host.Store.SetInt(VibrationServiceSettings.PrefsKeys.IsVibrationEnabled, value);
        }

        var audio = AudioService.Create();
        var haptics = new DesktopHaptics();
        var vibration = new VibrationService(haptics);
        Assert.Equal(on, audio.IsSoundsEnabled);
        Assert.Equal(on, vibration.IsVibrationEnabled);

        audio.PlayBottleSelectionSound();
        vibration.PlaySelectionVibration();
        vibration.PlaySuccessVibration();
        vibration.PlayLightVibration();
        vibration.PlayHeavyVibration();
        // One effect is played and each of the four vibration calls adds one to its own counter,
        // so the totals are 1 and 4 when on and 0 when off.
        Assert.Equal(on ? 1 : 0, host.Audio.Played.Count(p => !p.Loop));
        Assert.Equal(on ? 4 : 0, haptics.SelectionCount + haptics.SuccessCount + haptics.LightImpactCount + haptics.HeavyImpactCount);
    }

    [Fact]
    public void Turning_sound_off_is_stored_at_once_and_leaves_vibration_alone()
    {
        using var host = Headless.NewHost();
        var audio = AudioService.Create();
        var haptics = new DesktopHaptics();
        var vibration = new VibrationService(haptics);

        audio.IsSoundsEnabled = false;
        // The default of -1 proves that 0 was really written, since a missing key would return -1.
        Assert.Equal(0, host.Store.GetInt(AudioServiceSettings.PrefsKeys.IsSoundsEnabled, -1));

        vibration.PlaySelectionVibration();
        audio.PlayBottleSelectionSound();
        Assert.DoesNotContain(host.Audio.Played, p => !p.Loop);
        // Vibration has its own key, which is unset here and so still counts as on.
        Assert.Equal(1, haptics.SelectionCount);
    }

    [Fact]
    public void Without_the_descriptor_the_service_cannot_be_made()
    {
        var empty = Directory.CreateTempSubdirectory("tintvale-no-resources-");
        try
        {
            // The host uses the empty folder as its resource root. Being declared inside the try
            // block, it is disposed before the finally block deletes that folder.
            using var host = Headless.NewHost(empty.FullName);
            var error = Assert.Throws<InvalidOperationException>(AudioService.Create);
            Assert.Contains("Audio Service", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }
}
