/*
 * Exercises scheduling, storage and delivery of local reminders by DesktopNotificationManager, and
 * the sinks that display them. Most tests schedule through the Schedule helper, move a fake clock
 * forward, call DeliverDue and then look at what the recording sink received. Calling Create again
 * within a test plays a restart, since the new manager shares nothing with the old one but the
 * file, the sink, the log and the clock. Other tests drive the notify-send and log sinks directly,
 * one of them by running a real script.
 */
using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Sdk.Tests;

public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// One hour ahead of UTC and without daylight saving, so mixing up local and UTC time shifts a
    /// delivery by exactly an hour and fails a test.
    /// </summary>
    private static readonly TimeZoneInfo s_zone =
        TimeZoneInfo.CreateCustomTimeZone("Test+01", TimeSpan.FromHours(1), "Test+01", "Test+01");

    private readonly TempFolder _data = new();
    private readonly RecordingLog _log = new();
    private readonly RecordingSink _sink = new();
    /// <summary>
    /// 08:00 UTC, which is 09:00 in the test zone. Time stands still until a test calls Advance.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 22, 8, 0, 0, TimeSpan.Zero));

    public NotificationTests() => _time.SetLocalTimeZone(s_zone);

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Local wall clock time with an unspecified Kind, because DateTimeOffset.DateTime drops the
    /// offset.
    /// </summary>
    private DateTime LocalNow => _time.GetLocalNow().DateTime;

    [Fact]
    public void Scheduled_notifications_survive_a_new_manager_on_the_same_file()
    {
        var first = Create();
        first.Initialize([new NotificationChannel("com.tintvale.game.notifications", "Play Reminder", "Sometimes it reminds you")]);
        var a = Schedule(first, "Tint Vale", "✨ Relax and have fun!", LocalNow.AddHours(3));
        var b = Schedule(first, "What time is it?", "It's time to play new levels 👻", LocalNow.AddHours(12));
        first.CancelNotification(a);
        var c = Schedule(first, "Tint Vale", "We miss you! ❤️", LocalNow.AddHours(24));

        var second = Create();
        // The cancelled id is gone from the file too, and the order of scheduling is kept.
        Assert.Equal([b, c], second.Pending.Select(n => n.Id));
        var kept = second.Pending[0];
        Assert.Equal(("What time is it?", "It's time to play new levels 👻", "com.tintvale.game.notifications", LocalNow.AddHours(12)),
            (kept.Title, kept.Body, kept.Group, kept.DeliveryTime));
        Assert.Equal(("ic_small", "ic_large", "notification_item"), (kept.SmallIcon, kept.LargeIcon, kept.LayoutResId));

        // Ids keep counting after a restart, so an old id never names a new notification.
        Assert.True(Schedule(second, "t", "b", LocalNow.AddHours(1)) > c);
        // Saving must leave no temporary file behind in the data folder.
        Assert.DoesNotContain(Directory.GetFiles(_data.Path), f => f.Contains(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers text that is not JSON, JSON cut short, an unknown version, a null entry, a missing
    /// list, a bare null, an empty file, a lone surrogate, an id above the int maximum of
    /// 2147483647 and a number given as a word. The manager treats them alike: nothing is partly
    /// loaded, one error is logged and the content is kept under another name.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"version":1,"nextId":3,"pending":[{"id":1,"title":"cut off""")]
    [InlineData("""{"version":99,"nextId":3,"pending":[]}""")]
    [InlineData("""{"version":1,"nextId":3,"pending":[null]}""")]
    [InlineData("""{"version":1,"nextId":3}""")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("""{"version":1,"nextId":3,"pending":[{"id":1,"title":"\ud800"}]}""")]
    [InlineData("""{"version":1,"nextId":3,"pending":[{"id":99999999999,"title":"t"}]}""")]
    [InlineData("""{"version":1,"nextId":"three","pending":[]}""")]
    public void A_damaged_file_is_set_aside_and_the_manager_starts_empty(string content)
    {
        File.WriteAllText(_data.File(DesktopNotificationManager.FileName), content);

        var manager = Create();

        Assert.Empty(manager.Pending);
        Assert.Single(_log.Errors);
        var aside = Assert.Single(Directory.GetFiles(_data.Path, "notifications.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file was moved, not copied, so the usual path stays empty until the next
        // schedule writes a fresh file.
        Assert.False(File.Exists(manager.FilePath));

        Schedule(manager, "t", "b", LocalNow.AddHours(1));
        Assert.Single(Create().Pending);
    }

    /// <summary>
    /// Opening a fifo that has no writer blocks, and /dev/zero never reaches an end, so a plain
    /// read would hang here. The timeout turns such a hang into a failure.
    /// </summary>
    [Theory(Timeout = 10_000)]
    [InlineData("fifo")]
    [InlineData("link to a device")]
    public async Task Something_other_than_a_regular_file_is_set_aside_without_blocking(string kind)
    {
        // Returns to the test runner before any blocking call; otherwise the method would run
        // synchronously and the timeout could not take effect.
        await Task.Yield();
        var path = _data.File(DesktopNotificationManager.FileName);
        if (kind == "fifo")
        {
            using var mkfifo = Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }

        var manager = Create();

        Assert.Empty(manager.Pending);
        Assert.Single(Directory.GetFileSystemEntries(_data.Path, "notifications.json.corrupt-*"));
        Schedule(manager, "t", "b", LocalNow.AddHours(1));
        Assert.Single(Create().Pending);
    }

    /// <summary>
    /// Traced from the start: the one without a time goes out at 0 s, "first" (30 s) at the 39 s
    /// check, and "second" (40 s) at exactly 40 s, so a notification is due once the clock equals
    /// its time. "later" waits for 600 s. They are scheduled in reverse to show that time, not id,
    /// sets the order.
    /// </summary>
    [Fact]
    public void Due_notifications_are_delivered_once_earliest_first_and_later_ones_wait()
    {
        var manager = Create();
        var later = Schedule(manager, "later", "b", LocalNow.AddMinutes(10));
        var second = Schedule(manager, "second", "b", LocalNow.AddSeconds(40));
        var first = Schedule(manager, "first", "b", LocalNow.AddSeconds(30));
        var asap = Schedule(manager, "asap", "b", null);

        Assert.Equal(1, manager.DeliverDue());
        _time.Advance(TimeSpan.FromSeconds(39));
        Assert.Equal(1, manager.DeliverDue());
        _time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, manager.DeliverDue());
        Assert.Equal(0, manager.DeliverDue());

        Assert.Equal(["asap", "first", "second"], _sink.Shown.Select(n => n.Title));
        Assert.Equal([asap, first, second], manager.Shown);
        Assert.Equal([later], manager.Pending.Select(n => n.Id));
        // A fresh manager sees only the waiting one, so delivered notifications have left the file
        // and cannot be shown again after a restart.
        Assert.Equal([later], Create().Pending.Select(n => n.Id));

        manager.DismissAllNotifications();
        Assert.Equal([asap, first, second], _sink.Dismissed);
        Assert.Empty(manager.Shown);
    }

    /// <summary>
    /// After six hours the first is 3 hours late and is dropped, while the second is 30 minutes
    /// late and is still shown. The cut-off therefore lies somewhere between those two. The dropped
    /// one is not counted by DeliverDue, yet it leaves Pending as well.
    /// </summary>
    [Fact]
    public void Notifications_that_fell_due_while_the_game_was_closed_are_dropped_not_shown_late()
    {
        var manager = Create();
        Schedule(manager, "long missed", "b", LocalNow.AddHours(3));
        Schedule(manager, "just due", "b", LocalNow.AddHours(5).AddMinutes(30));

        _time.Advance(TimeSpan.FromHours(6));
        var restarted = Create();

        Assert.Equal(1, restarted.DeliverDue());
        Assert.Equal(["just due"], _sink.Shown.Select(n => n.Title));
        Assert.Empty(restarted.Pending);
    }

    [Fact]
    public void Delivery_time_is_local_wall_clock_time()
    {
        var manager = Create();
        Schedule(manager, "at nine local", "b", new DateTime(2026, 12, 22, 9, 0, 0, DateTimeKind.Unspecified));

        // 09:00 at UTC+1 is 08:00 UTC, the clock's start.
        Assert.Equal(1, manager.DeliverDue(new DateTimeOffset(2026, 12, 22, 8, 0, 0, TimeSpan.Zero)));
    }

    /// <summary>
    /// When disabled, CreateNotification returns null and ScheduleNotification returns -1, even for
    /// null, so callers can pass the first result straight to the second without a check.
    /// </summary>
    [Fact]
    public void With_notifications_off_nothing_is_scheduled_stored_or_delivered()
    {
        var manager = Create(enabled: false);

        Assert.Null(manager.CreateNotification());
        Assert.Equal(-1, manager.ScheduleNotification(new LocalNotification { Title = "t" }));
        Assert.Equal(-1, manager.ScheduleNotification(null));
        Assert.Equal(0, manager.DeliverDue());
        Assert.False(File.Exists(manager.FilePath));
        Assert.Empty(_sink.Shown);
    }

    /// <summary>
    /// Only successful deliveries are counted: the throwing one costs a warning and the loop goes
    /// on, giving 1 of 2.
    /// </summary>
    [Fact]
    public void A_sink_that_fails_does_not_stop_the_other_deliveries()
    {
        var manager = Create();
        Schedule(manager, "boom", "b", null);
        Schedule(manager, "fine", "b", null);
        _sink.FailOn = "boom";

        Assert.Equal(1, manager.DeliverDue());
        Assert.Equal(["fine"], _sink.Shown.Select(n => n.Title));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void Notify_send_gets_each_text_as_one_argument_without_a_shell()
    {
        var launcher = new RecordingLauncher();
        var sink = new NotifySendSink("/usr/bin/notify-send", _log, launcher, iconPath: n => $"/icons/{n}.png");
        // Holds command substitution, quotes, a pipe and a redirection, each of which would change
        // the command if a shell ever parsed it.
        const string Hostile = "$(touch /tmp/owned); `id` && echo \"hi\" | cat > x '--help'";

        sink.Show(new LocalNotification { Id = 4, Title = "-h " + Hostile, Body = Hostile + "\n✨", LargeIcon = "ic_large" });

        var start = Assert.Single(launcher.Started);
        Assert.False(start.UseShellExecute);
        Assert.Equal("/usr/bin/notify-send", start.FileName);
        // The texts travel in ArgumentList, where each entry is one argument and needs no quoting;
        // Arguments must stay empty because the two cannot be combined.
        Assert.Equal(string.Empty, start.Arguments);
        // The "--" ends the options, so a title that begins with "-h" is read as text and not as a
        // switch.
        Assert.Equal(
            ["--app-name=Tint Vale", "--urgency=normal", "--icon=/icons/ic_large.png", "--", "-h " + Hostile, Hostile + "\n✨"],
            start.ArgumentList);
    }

    [Fact]
    public void Due_delivery_runs_the_notify_send_found_on_path_with_the_exact_texts()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var bin = Directory.CreateDirectory(_data.File("bin")).FullName;
        var record = _data.File("args.txt");
        var script = Path.Combine(bin, "notify-send");
        // Writes a zero character after each argument, since arguments may hold spaces, quotes or
        // line breaks but never that character.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\0' \"$a\"; done > '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(bin, "not-executable"), "");

        // The file exists but lacks the execute permission, so the search must pass over it.
        Assert.Null(ExecutableSearch.Find("not-executable", bin));
        // Relative folders are not searched, so the result does not depend on the current
        // directory.
        Assert.Null(ExecutableSearch.Find("notify-send", "relative/bin"));
        // A missing folder at the front of the path must not end the search.
        var sink = DesktopNotificationSinks.CreateDefault(_log, $"/nonexistent{Path.PathSeparator}{bin}");
        Assert.IsType<NotifySendSink>(sink);

        var manager = new DesktopNotificationManager(_data.Path, true, sink, _log, _time);
        const string Body = "It's $HOME; `rm -rf ~` \"quoted\" 🍹";
        manager.ScheduleNotification(new LocalNotification { Title = "What time is it?", Body = Body });
        Assert.Equal(1, manager.DeliverDue());

        var deadline = Stopwatch.StartNew();
        // DeliverDue does not wait for the script to finish. The shell creates the file before the
        // loop writes to it, so an empty file counts as not ready.
        while (!File.Exists(record) || new FileInfo(record).Length == 0)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(10), "notify-send was not run");
            Thread.Sleep(20);
        }

        // Allows the script a moment to write the remaining arguments after the first bytes
        // appear.
        Thread.Sleep(100);
        // The last terminator leaves an empty piece at the end, as "a\0b\0" splits into "a", "b"
        // and "", so that piece is cut off.
        var args = File.ReadAllText(record).Split('\0', StringSplitOptions.None)[..^1];
        Assert.Equal(["--app-name=Tint Vale", "--urgency=normal", "--", "What time is it?", Body], args);
    }

    /// <summary>
    /// The folder is empty, so the search finds no command and the log sink is chosen instead.
    /// </summary>
    [Fact]
    public void Without_notify_send_on_path_reminders_go_to_the_log()
    {
        var sink = DesktopNotificationSinks.CreateDefault(_log, _data.Path);
        Assert.IsType<LogNotificationSink>(sink);

        sink.Show(new LocalNotification { Id = 7, Title = "Tint Vale", Body = "We miss you!" });
        Assert.Contains("notification #7: Tint Vale: We miss you!", _log.All);
    }

    private DesktopNotificationManager Create(bool enabled = true) => new(_data.Path, enabled, _sink, _log, _time);

    /// <summary>
    /// Fills in each field that the reload test compares and returns the id. Needs an enabled
    /// manager, because CreateNotification gives null on a disabled one. A null time means deliver
    /// at the next check.
    /// </summary>
    private static int Schedule(DesktopNotificationManager manager, string title, string body, DateTime? at)
    {
        var notification = manager.CreateNotification()!;
        notification.Title = title;
        notification.Body = body;
        notification.Group = "com.tintvale.game.notifications";
        notification.DeliveryTime = at;
        notification.SmallIcon = "ic_small";
        notification.LargeIcon = "ic_large";
        notification.LayoutResId = "notification_item";
        return manager.ScheduleNotification(notification);
    }

    private sealed class RecordingSink : INotificationSink
    {
        public List<LocalNotification> Shown { get; } = [];

        public List<int> Dismissed { get; } = [];

        public string? FailOn { get; set; }

        public void Show(LocalNotification notification)
        {
            // Throws before recording, so a failed notification does not show up in Shown.
            if (notification.Title == FailOn)
            {
                throw new IOException("sink down");
            }

            Shown.Add(notification);
        }

        public void Dismiss(int id) => Dismissed.Add(id);
    }

    /// <summary>
    /// Keeps the start information without starting a process, so a test can inspect the exact
    /// command.
    /// </summary>
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<ProcessStartInfo> Started { get; } = [];

        public void Launch(ProcessStartInfo startInfo) => Started.Add(startInfo);
    }
}
