using System.Diagnostics;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;

namespace Tintvale.Game.Services.Analytics;

/// <summary>
/// Identifies this run of the application for attribution events: a new random UUID and an uptime clock, both
/// started when the session is first asked for, so even the first event of a run carries them.
/// </summary>
public sealed class SessionController
{
    private static readonly object s_lock = new();
    private static SessionController? s_instance;

    private readonly Stopwatch _stopWatch;

    static SessionController() => PlatformRuntime.Resetting += () =>
    {
        lock (s_lock)
        {
            s_instance = null;
        }
    };

    public SessionController()
    {
        SessionId = Guid.NewGuid().ToString("D");
        _stopWatch = Stopwatch.StartNew();
    }

    /// <summary>The session of this run, created on first use.</summary>
    public static SessionController Instance
    {
        get
        {
            lock (s_lock)
            {
                return s_instance ??= new SessionController();
            }
        }
    }

    /// <summary>Canonical 36-character lower-case form.</summary>
    public string SessionId { get; }

    /// <summary>Whole milliseconds since the session started.</summary>
    public long SessionUptime => _stopWatch.ElapsedMilliseconds;
}
