/*
 * Keeps a list of scheduled reminders in memory, mirrors it to a JSON file and passes reminders to
 * a sink once they are due. The constructor loads the file; scheduling and cancelling change the
 * list and rewrite the file under one lock. There is no timer, so nothing goes out until the game
 * calls DeliverDue, which takes the due entries off the list, saves, and only then calls the sink.
 * Sink calls are made outside the lock, so a slow sink does not block other callers. Delivered ids
 * are remembered in memory until dismissed.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Sdk.Common;

namespace Tintvale.Sdk.LocalNotifications;

/// <summary>
/// The local notification manager on the desktop. Scheduled notifications are kept in
/// <c>notifications.json</c> in the data folder (replaced atomically on every change; a damaged file is set aside
/// and ignored), and the game calls <see cref="DeliverDue()"/> now and then while it runs: due notifications go to
/// the sink (the desktop's notification service or the log). A phone would deliver while the game is closed; here
/// a notification more than <see cref="MissedAfter"/> overdue (the game was not running) is dropped as missed
/// instead of arriving late. Thread-safe.
/// </summary>
public sealed partial class DesktopNotificationManager : ILocalNotificationManager
{
    public const string FileName = "notifications.json";
    /// <summary>
    /// Load accepts exactly this number, so raising it makes existing files count as damaged and
    /// their reminders are not loaded.
    /// </summary>
    private const int FormatVersion = 1;

    // Compile-time metadata (no reflection), with readable escaping.
    private static readonly JsonTypeInfo<StoredFile> s_json = (JsonTypeInfo<StoredFile>)new JsonSerializerOptions
    {
        // Sets the key names on disk, such as "nextId". Reading and writing share these options,
        // so a change here also stops older files from matching.
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = StoredFileJsonContext.Default,
    }.GetTypeInfo(typeof(StoredFile));

    private readonly object _lock = new();
    private readonly INotificationSink _sink;
    private readonly TimeProvider _time;
    private readonly ISdkLog _log;
    /// <summary>
    /// Guarded by _lock and held in the order of scheduling; readers sort by time themselves.
    /// </summary>
    private readonly List<PendingNotification> _pending = [];
    /// <summary>
    /// Not saved, so after a restart the reminders delivered earlier can no longer be dismissed
    /// through this class.
    /// </summary>
    private readonly List<int> _shown = [];
    private IReadOnlyList<NotificationChannel> _channels = [];
    private int _nextId = 1;
    private bool _saveWarned;
    private bool _disabledLogged;

    public DesktopNotificationManager(string dataFolder, bool enabled, INotificationSink sink, ISdkLog? log = null,
        TimeProvider? time = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        Enabled = enabled;
        _sink = sink;
        _log = log ?? PlatformSdkLog.Instance;
        _time = time ?? TimeProvider.System;
        // Must stay last: loading uses the path, log and clock set above. It needs no lock, since
        // no other thread can hold this object yet.
        Load();
    }

    public string FilePath { get; }

    /// <summary>With notifications off nothing is scheduled or delivered; cancelling still works.</summary>
    public bool Enabled { get; }

    /// <summary>
    /// The limit itself still counts as on time: with one hour, a reminder due at 09:00 goes out at
    /// 10:00 exactly and is dropped at 10:00:01.
    /// </summary>
    public TimeSpan MissedAfter { get; init; } = TimeSpan.FromHours(1);

    public bool Initialized
    {
        get
        {
            lock (_lock)
            {
                // Initializing with an empty list leaves this false. Scheduling does not check it.
                return _channels.Count > 0;
            }
        }
    }

    public IReadOnlyList<NotificationChannel> Channels
    {
        get
        {
            lock (_lock)
            {
                // The array can be returned without a copy because Initialize replaces it and does
                // not alter it in place.
                return _channels;
            }
        }
    }

    /// <summary>Scheduled, not yet delivered, earliest first; delivery times in the clock's local time.</summary>
    public IReadOnlyList<LocalNotification> Pending
    {
        get
        {
            lock (_lock)
            {
                // A reminder without a time sorts as the earliest possible moment, so it comes
                // first; equal times fall back to the id, which is the order of scheduling.
                return _pending.OrderBy(p => p.DeliverAt ?? DateTimeOffset.MinValue).ThenBy(p => p.Id)
                    .Select(ToNotification).ToArray();
            }
        }
    }

    /// <summary>Ids of delivered notifications not yet dismissed.</summary>
    public IReadOnlyList<int> Shown
    {
        get
        {
            lock (_lock)
            {
                return _shown.ToArray();
            }
        }
    }

    public void Initialize(IReadOnlyList<NotificationChannel> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        if (channels.Any(c => string.IsNullOrWhiteSpace(c.Id)))
        {
            throw new ArgumentException("Every notification channel needs an id.", nameof(channels));
        }

        lock (_lock)
        {
            // Copied so that later changes to the caller's list have no effect. A second call
            // replaces the earlier channels rather than adding to them.
            _channels = channels.ToArray();
        }
    }

    public LocalNotification? CreateNotification() => Enabled ? new LocalNotification() : null;

    public int ScheduleNotification(LocalNotification? notification)
    {
        if (notification is null)
        {
            _log.Warning("notifications: asked to schedule no notification; ignored");
            return -1;
        }

        if (!Enabled)
        {
            LogDisabledOnce();
            return -1;
        }

        lock (_lock)
        {
            // The fields are copied, so editing the caller's object afterwards does not change
            // what is delivered.
            var pending = new PendingNotification
            {
                Id = _nextId++,
                Title = notification.Title,
                Body = notification.Body,
                Group = notification.Group,
                DeliverAt = notification.DeliveryTime is { } local ? ToInstant(local) : null,
                SmallIcon = notification.SmallIcon,
                LargeIcon = notification.LargeIcon,
                LayoutResId = notification.LayoutResId,
            };
            _pending.Add(pending);
            // Scheduling the same object twice makes two entries, and the object then carries only
            // the later id.
            notification.Id = pending.Id;
            SaveLocked();
            return pending.Id;
        }
    }

    public void CancelNotification(int id)
    {
        lock (_lock)
        {
            // An unknown or already delivered id removes nothing, and the file is then not
            // rewritten.
            if (_pending.RemoveAll(p => p.Id == id) > 0)
            {
                SaveLocked();
            }
        }
    }

    public void CancelAllNotifications()
    {
        lock (_lock)
        {
            if (_pending.Count > 0)
            {
                // _nextId is left alone, so ids of cancelled reminders are not handed out again
                // during this run.
                _pending.Clear();
                SaveLocked();
            }
        }
    }

    public void DismissNotification(int id)
    {
        bool wasShown;
        lock (_lock)
        {
            // Remove reports whether the id was present, so the sink is called only for a reminder
            // this run delivered, and a repeated dismissal does nothing.
            wasShown = _shown.Remove(id);
        }

        if (wasShown)
        {
            _sink.Dismiss(id);
        }
    }

    public void DismissAllNotifications()
    {
        int[] shown;
        lock (_lock)
        {
            shown = _shown.ToArray();
            _shown.Clear();
        }

        foreach (var id in shown)
        {
            _sink.Dismiss(id);
        }
    }

    public int DeliverDue() => DeliverDue(_time.GetUtcNow());

    /// <summary>Delivers every notification due at <paramref name="now"/>, earliest first; returns how many went out.</summary>
    public int DeliverDue(DateTimeOffset now)
    {
        if (!Enabled)
        {
            return 0;
        }

        List<PendingNotification> due;
        lock (_lock)
        {
            // A reminder without a time counts as due at once and goes out on the next call.
            due = _pending.Where(p => (p.DeliverAt ?? DateTimeOffset.MinValue) <= now)
                .OrderBy(p => p.DeliverAt ?? DateTimeOffset.MinValue).ThenBy(p => p.Id).ToList();
            if (due.Count == 0)
            {
                return 0;
            }

            // Entries are compared by reference, so exactly the objects picked above are removed.
            _pending.RemoveAll(due.Contains);

            // Saved before delivery: a crash in between loses a reminder rather than repeating it.
            SaveLocked();
        }

        var delivered = 0;
        foreach (var notification in due)
        {
            // Only entries with a time can be missed. Dropped ones are already off the list and
            // are not counted in the result.
            if (notification.DeliverAt is { } at && now - at > MissedAfter)
            {
                _log.Info($"notifications: #{notification.Id} was due at {at:u} while the game was not running; dropped");
                continue;
            }

            try
            {
                _sink.Show(ToNotification(notification));
                delivered++;
                lock (_lock)
                {
                    _shown.Add(notification.Id);
                }
            }
            catch (Exception e)
            {
                // A failed delivery is neither retried nor counted, as the entry has already left
                // the saved list; the loop goes on with the rest.
                _log.Warning($"notifications: delivery of #{notification.Id} failed: {e.Message}");
            }
        }

        return delivered;
    }

    private DateTimeOffset ToInstant(DateTime time)
    {
        if (time.Kind == DateTimeKind.Utc)
        {
            return new DateTimeOffset(time);
        }

        // Local and unspecified times are both read as wall-clock time in the clock's zone. The
        // kind is cleared because DateTimeOffset rejects a Local time whose offset differs from
        // the system's. At +02:00, 09:00 becomes 09:00+02:00, which is 07:00 UTC.
        var wallClock = DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
        return new DateTimeOffset(wallClock, _time.LocalTimeZone.GetUtcOffset(wallClock));
    }

    /// <summary>
    /// Reverses ToInstant for display: 07:00 UTC in a +02:00 zone comes back as 09:00 with no kind.
    /// A reminder scheduled in UTC therefore also comes back in local time.
    /// </summary>
    private LocalNotification ToNotification(PendingNotification p) => new()
    {
        Id = p.Id,
        Title = p.Title,
        Body = p.Body,
        Group = p.Group,
        DeliveryTime = p.DeliverAt is { } at
            ? DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(at, _time.LocalTimeZone).DateTime, DateTimeKind.Unspecified)
            : null,
        SmallIcon = p.SmallIcon,
        LargeIcon = p.LargeIcon,
        LayoutResId = p.LayoutResId,
    };

    private void LogDisabledOnce()
    {
        lock (_lock)
        {
            if (_disabledLogged)
            {
                return;
            }

            _disabledLogged = true;
        }

        _log.Info("notifications are turned off in the settings; nothing is scheduled");
    }

    private void Load()
    {
        string? json = null;
        try
        {
            json = GuardedFile.ReadAllText(FilePath, Path.GetDirectoryName(FilePath)!, GuardedFile.Caps.Settings);
        }
        catch (FileNotFoundException)
        {
            // No file is the normal first start, so nothing is logged.
            return;
        }
        catch (BadFileException e)
        {
            // Not a usable file (a FIFO, a device, too large, not UTF-8): set aside below like damaged content.
            _log.Warning($"notifications: {LogText.Escape(e.Message)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"notifications: cannot read {FilePath}: {e.Message}; starting with none pending");
            return;
        }

        StoredFile? stored = null;
        try
        {
            // Unreadable content left json null, which yields a null result here and so reaches
            // the same branch as broken JSON.
            stored = json is null ? null : JsonSerializer.Deserialize(json, s_json);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any conversion failure (wrong kinds, numbers out of range, lone surrogates) means the same: a bad file.
        }

        // One bad entry rejects the whole file. Ids must be positive, as those handed out start at
        // 1 and -1 means not taken.
        if (stored?.Pending is null || stored.Version != FormatVersion || stored.Pending.Any(p => p is null || p.Id <= 0))
        {
            var aside = AtomicFile.SetAside(FilePath, _time.GetUtcNow());
            _log.Error($"notifications: {FilePath} is damaged; " +
                (aside is null ? "ignored" : $"moved to {Path.GetFileName(aside)}") + "; starting with none pending");
            return;
        }

        foreach (var p in stored.Pending)
        {
            // Older or hand-edited files may carry nulls where text belongs.
            p.Title ??= string.Empty;
            p.Body ??= string.Empty;
            p.Group ??= string.Empty;
            p.SmallIcon ??= string.Empty;
            p.LargeIcon ??= string.Empty;
            p.LayoutResId ??= string.Empty;
        }

        _pending.AddRange(stored.Pending);
        // Keeps new ids above the loaded ones even if the stored counter is too low: counter 3
        // with highest id 7 gives 8, while counter 12 stays 12. A missing counter reads as 0 and
        // becomes at least 1.
        _nextId = Math.Max(stored.NextId, _pending.Count == 0 ? 1 : _pending.Max(p => p.Id) + 1);
    }

    /// <summary>
    /// The caller must hold _lock, because the live list is serialized. A failure does not reach
    /// the caller: the list in memory stays valid, and only the first failure is logged.
    /// </summary>
    private void SaveLocked()
    {
        try
        {
            var stored = new StoredFile { Version = FormatVersion, NextId = _nextId, Pending = _pending };
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(stored, s_json));
        }
        catch (Exception e)
        {
            if (!_saveWarned)
            {
                _saveWarned = true;
                _log.Warning($"notifications: cannot save {FilePath}: {e.Message}; pending reminders last only this run");
            }
        }
    }

    [JsonSerializable(typeof(StoredFile))]
    private sealed partial class StoredFileJsonContext : JsonSerializerContext;

    private sealed class StoredFile
    {
        /// <summary>
        /// A file without this key reads as 0, which does not match FormatVersion and is refused.
        /// </summary>
        public int Version { get; set; }

        public int NextId { get; set; }

        public List<PendingNotification>? Pending { get; set; }
    }

    private sealed class PendingNotification
    {
        public int Id { get; set; }

        public string Title { get; set; } = string.Empty;

        public string Body { get; set; } = string.Empty;

        public string Group { get; set; } = string.Empty;

        /// <summary>
        /// The name on disk is fixed here, apart from the property's own name. The offset is stored
        /// with the time, so the moment stays the same if the player's time zone changes between
        /// runs.
        /// </summary>
        [JsonPropertyName("deliveryTime")]
        public DateTimeOffset? DeliverAt { get; set; }

        public string SmallIcon { get; set; } = string.Empty;

        public string LargeIcon { get; set; } = string.Empty;

        public string LayoutResId { get; set; } = string.Empty;
    }
}
