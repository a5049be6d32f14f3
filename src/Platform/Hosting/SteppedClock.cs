namespace Tintvale.Platform.Hosting;

/// <summary>
/// A clock that moves only when told, with timers that fire as it passes their due time: the real-time clock
/// for runs whose frames are simulated, so ad countdowns and load delays last as many frames as they would seconds.
/// </summary>
public sealed class SteppedClock : TimeProvider
{
    private readonly object _lock = new();
    private readonly List<SteppedTimer> _timers = [];
    private readonly DateTimeOffset _start;
    private long _ticks;

    public SteppedClock(DateTimeOffset start) => _start = start;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromTicks(Interlocked.Read(ref _ticks));

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new SteppedTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves time on and runs, on this thread, every timer that falls due on the way; returns how many ran.</summary>
    public int Advance(TimeSpan by)
    {
        var fired = 0;
        var end = Interlocked.Read(ref _ticks) + by.Ticks;
        while (true)
        {
            SteppedTimer? next;
            lock (_lock)
            {
                // A plain loop: the host advances the clock every frame, and a frame allocates nothing once warm.
                next = null;
                foreach (var timer in _timers)
                {
                    if (timer.DueAt <= end && (next is null || timer.DueAt < next.DueAt))
                    {
                        next = timer;
                    }
                }
                if (next is null)
                {
                    Interlocked.Exchange(ref _ticks, end);
                    return fired;
                }
                Interlocked.Exchange(ref _ticks, Math.Max(_ticks, next.DueAt));
                next.Fired();
            }
            next.Run();
            fired++;
        }
    }

    private void Schedule(SteppedTimer timer, bool active)
    {
        lock (_lock)
        {
            _timers.Remove(timer);
            if (active)
            {
                _timers.Add(timer);
            }
        }
    }

    private sealed class SteppedTimer(SteppedClock clock, TimerCallback callback, object? state) : ITimer
    {
        private long _period;

        public long DueAt { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            _period = period == Timeout.InfiniteTimeSpan ? -1 : period.Ticks;
            var active = dueTime != Timeout.InfiniteTimeSpan;
            DueAt = active ? clock.GetTimestamp() + Math.Max(0, dueTime.Ticks) : long.MaxValue;
            clock.Schedule(this, active);
            return true;
        }

        // Called under the clock's lock: re-arms a periodic timer or retires a one-shot one.
        public void Fired()
        {
            if (_period > 0)
            {
                DueAt += _period;
            }
            else
            {
                clock._timers.Remove(this);
                DueAt = long.MaxValue;
            }
        }

        public void Run() => callback(state);

        public void Dispose() => clock.Schedule(this, false);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
