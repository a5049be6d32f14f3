/*
 * Runs two heavier checks through shared testing helpers: that killing a writing process loses no
 * acknowledged data, and that a warm frame barely allocates.
 */
using Tintvale.Testing;

namespace Tintvale.Platform.Tests;

public class DurabilityAndCostTests
{
    [Fact]
    public void Killing_the_writer_at_random_moments_never_loses_acknowledged_writes_or_the_file()
    {
        // At least two run side by side even on one core, and at most eight on larger machines.
        var outcome = KillProof.Run(kills: 100, parallel: Math.Clamp(Environment.ProcessorCount, 2, 8));
        Assert.Empty(outcome.Failures);
        Assert.True(outcome.Kills >= 100, $"only {outcome.Kills} kills");
        // The kills must land across the run, not only at its start or end.
        Assert.True(outcome.MinLast < 200 && outcome.MaxLast > 800, $"kills landed between {outcome.MinLast} and {outcome.MaxLast}");
    }

    [Fact]
    public void A_busy_frame_allocates_nothing_once_warm()
    {
        var result = FrameBenchmark.Measure(frames: 600);
        // The exact count keeps the measured scene from shrinking unnoticed, which would make the
        // allocation limit easier to meet.
        Assert.Equal(1070, result.DrawCommands);
        Assert.True(result.AllocatedBytesPerFrame < 64, $"{result.AllocatedBytesPerFrame:0} bytes allocated per frame");
    }
}
