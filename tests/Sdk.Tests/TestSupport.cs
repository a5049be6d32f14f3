/*
 * Holds the helpers that the SDK tests share: a throwaway folder, a log that remembers its
 * entries, a wait with a time limit and fixed overlay texts. Test classes own a folder and a log
 * as fields and dispose the folder after each test. Parallel runs are switched off for the whole
 * assembly.
 */
using System.Collections.Concurrent;
using Tintvale.Sdk.Common;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tintvale.Sdk.Tests;

public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The fully qualified name is needed because this class has its own Path property.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tintvale-sdk-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class RecordingLog : ISdkLog
{
    /// <summary>
    /// A concurrent queue keeps entries in order even when code under test logs from several
    /// threads.
    /// </summary>
    public ConcurrentQueue<(string Level, string Message)> Entries { get; } = new();

    /// <summary>
    /// Evaluated on each enumeration, so it also reflects entries logged later.
    /// </summary>
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == "warning").Select(e => e.Message);

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == "error").Select(e => e.Message);

    public string All => string.Join("\n", Entries.Select(e => e.Message));

    public void Info(string message) => Entries.Enqueue(("info", message));

    public void Warning(string message) => Entries.Enqueue(("warning", message));

    public void Error(string message) => Entries.Enqueue(("error", message));
}

public static class Wait
{
    public static async Task<T> For<T>(Task<T> task, int milliseconds = 5000)
    {
        var finished = await Task.WhenAny(task, Task.Delay(milliseconds));
        Assert.True(finished == task, "timed out");
        // Awaiting again returns the result or rethrows the task's own exception. A timeout fails
        // the test but does not cancel the task.
        return await task;
    }
}

/// <summary>Overlay texts for the tests: the role's words, with the seconds where the overlay counts down. Swap
/// <see cref="Prefix"/> and raise <see cref="Changed"/> to play a change of language.</summary>
public sealed class TestOverlayTexts : Tintvale.Sdk.AdMediation.Overlay.IAdOverlayTexts
{
    public string Prefix { get; set; } = "";

    public event Action? Changed;

    /// <summary>
    /// The switch binds tighter than the plus sign, so the prefix goes before whichever text is
    /// chosen.
    /// </summary>
    public string Get(Tintvale.Sdk.AdMediation.Overlay.AdOverlayText text, int count = 0) => Prefix + text switch
    {
        Tintvale.Sdk.AdMediation.Overlay.AdOverlayText.Title => "Advertisement",
        Tintvale.Sdk.AdMediation.Overlay.AdOverlayText.RewardCountdown => $"Reward in {count} s",
        Tintvale.Sdk.AdMediation.Overlay.AdOverlayText.AdCountdown => $"Ad ends in {count} s",
        Tintvale.Sdk.AdMediation.Overlay.AdOverlayText.CloseWithoutReward => "Close · no reward",
        Tintvale.Sdk.AdMediation.Overlay.AdOverlayText.RewardEarned => "Reward earned!",
        Tintvale.Sdk.AdMediation.Overlay.AdOverlayText.CollectReward => "Collect reward",
        _ => text.ToString(),
    };

    public void RaiseChanged() => Changed?.Invoke();
}
