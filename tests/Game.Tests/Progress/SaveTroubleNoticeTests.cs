using Tintvale.Engine;
using Tintvale.Engine.Localizations;
using Tintvale.Game.Effects;
using Tintvale.Game.Progress;
using Tintvale.Platform.Storage;

namespace Tintvale.Game.Tests.Progress;

/// <summary>A data folder that stops taking writes mid-game: the player is told once, the save on disk stays as it
/// was, and once the folder takes writes again the progress made meanwhile is saved.</summary>
public sealed class SaveTroubleNoticeTests
{
    [Fact(Timeout = 60_000)]
    public async Task The_player_is_told_once_the_save_stays_untouched_and_saving_resumes()
    {
        await Task.Yield();
        using var rig = GameRig.AtLevel(3, balance: 10);
        var prefs = Path.Combine(rig.DataFolder, "prefs.tvkv");
        var saved = File.ReadAllBytes(prefs);
        var toast = ToastInGameInstance.Instance!;
        rig.Host.StepSeconds(1);
        Assert.False(toast.IsVisible);

        // The temporary file of the next write cannot be made: a read-only or full folder, as root sees it too.
        var blocker = Path.Combine(rig.DataFolder, "prefs.tvkv.tmp");
        Directory.CreateDirectory(blocker);
        PlayerPrefsPlus.SetInt(UserDataGateway.PrefsKeys.Balance, 25);
        rig.Host.RunUntil(() => toast.IsVisible, 5);

        Assert.Equal(StringId.SaveUnavailable.ToText(), toast.Message!.Content);
        Assert.Contains("cannot be saved", toast.Message.Content, StringComparison.Ordinal);
        Assert.True(PlayerPrefsPlus.Store.SavesFailing);
        Assert.Equal(saved, File.ReadAllBytes(prefs));

        Directory.Delete(blocker);
        rig.Host.StepSeconds(3);
        Assert.False(PlayerPrefsPlus.Store.SavesFailing);
        Assert.False(toast.IsVisible);
        Assert.Equal(25, new FileKeyValueStore(prefs).GetInt(UserDataGateway.PrefsKeys.Balance));

        // Told once a run: a second spell of trouble stays in the log.
        Directory.CreateDirectory(blocker);
        PlayerPrefsPlus.SetInt(UserDataGateway.PrefsKeys.Balance, 26);
        rig.Host.StepSeconds(2);
        Assert.True(PlayerPrefsPlus.Store.SavesFailing);
        Assert.False(toast.IsVisible);
        Directory.Delete(blocker);
    }
}
