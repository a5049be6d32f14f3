/*
 * Tests the reminder series against a desktop notification manager that writes to a temporary
 * folder and a clock the tests set by hand. The constructor builds one service for each test; a
 * test moves the clock, initializes the service, schedules, and reads the queue back from the
 * manager's pending list. Initialization has to come before scheduling, or the call throws. The
 * runtime and the service are shared by the whole process, so they are reset before and after each
 * test.
 */
using System.Globalization;
using Tintvale.Game.Services.Notifications;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Sdk.Common;
using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Game.Tests.Services;

public sealed class NotificationsTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tintvale-reminders-");
    private readonly FakeClock _clock = new(new DateTime(2026, 3, 2, 9, 0, 0));
    private readonly DesktopNotificationManager _manager;
    private readonly LocalNotificationsService _service;

    public NotificationsTests()
    {
        // Creating the service a second time hands back the first one, so a leftover from another
        // test would stay tied to that test's manager and clock. The reset has to come before the
        // factory call.
        PlatformRuntime.Reset();
        _manager = new DesktopNotificationManager(_folder.FullName, true, new LogNotificationSink(NullSdkLog.Instance),
            NullSdkLog.Instance, _clock);
        _service = LocalNotificationsServiceFactory.Create(_manager, "com.tintvale.game", _clock);
    }

    public void Dispose()
    {
        PlatformRuntime.Reset();
        _folder.Delete(recursive: true);
    }

    // Each reminder as "message index, days after the run, time of day", in delivery order.
    [Theory]
    [InlineData("09:00", false, "0 +0 12:00|1 +0 21:00|3 +1 18:58|2 +2 18:58|4 +4 18:58|5 +6 18:58|6 +9 18:58|7 +12 18:58|8 +15 18:58|9 +18 18:58|0 +21 18:58")]
    [InlineData("20:00", false, "3 +1 20:00|2 +2 20:00|4 +4 20:00|5 +6 20:00|6 +9 20:00|7 +12 20:00|8 +15 20:00|9 +18 20:00|0 +21 20:00")]
    [InlineData("23:30", false, "1 +1 11:30|3 +1 18:58|2 +2 18:58|4 +4 18:58|5 +6 18:58|6 +9 18:58|7 +12 18:58|8 +15 18:58|9 +18 18:58|0 +21 18:58")]
    [InlineData("23:30", true, "0 +0 23:30:30|1 +0 23:30:30|3 +0 23:30:40|2 +0 23:30:50|4 +0 23:31|5 +0 23:32|6 +0 23:33|7 +0 23:34|8 +0 23:35|9 +0 23:36|0 +0 23:37")]
    public void The_series_avoids_the_quiet_hours_except_in_fast_mode(string runAt, bool fastMode, string expected)
    {
        // In normal mode the first two reminders fall 3 and 12 hours after the run and are dropped
        // if they land in quiet hours; later ones move to 18:58. A run at 20:00 loses 23:00 and
        // 08:00, while one at 23:30 loses 02:30 but keeps 11:30 the next day.
        var start = new DateTime(2026, 3, 2) + TimeSpan.Parse(runAt, CultureInfo.InvariantCulture);
        _clock.Now = start;
        _service.Initialize();
        _service.ScheduleLocalNotifications(fastMode);

        var messages = LocalNotificationsServiceFactory.Messages;
        var wanted = expected.Split('|').Select(row =>
        {
            // Splits at the first space only, so "3 +1 18:58" gives the message index 3 and the
            // untouched tail "+1 18:58".
            var parts = row.Split(' ', 2);
            var message = messages[int.Parse(parts[0], CultureInfo.InvariantCulture)];
            return $"{message.Title}/{message.Message} {parts[1]}";
        });
        var actual = _manager.Pending.Select(n =>
        {
            var at = n.DeliveryTime!.Value;
            var time = at.ToString(at.Second == 0 ? "HH:mm" : "HH:mm:ss", CultureInfo.InvariantCulture);
            // Days are counted between calendar dates, not elapsed time: 23:30 to 11:30 is 12
            // hours yet reads +1.
            return $"{n.Title}/{n.Body} +{(at.Date - start.Date).Days} {time}";
        });
        Assert.Equal(wanted, actual);
        Assert.All(_manager.Pending, n => Assert.Equal("com.tintvale.game.notifications", n.Group));
        Assert.All(_manager.Pending, n => Assert.Equal("ic_notification_app_small", n.SmallIcon));
    }

    [Fact]
    public void Scheduling_again_replaces_the_series()
    {
        _service.Initialize();
        _service.ScheduleLocalNotifications(false);
        Assert.Equal(11, _manager.Pending.Count);

        // An hour later the second reminder would fall at 22:00 and is dropped.
        _clock.Now = _clock.Now.AddHours(1);
        _service.ScheduleLocalNotifications(false);
        // Had the second call added to the first series, the count would be 21, not 10.
        Assert.Equal(10, _manager.Pending.Count);
        Assert.Equal(new DateTime(2026, 3, 2, 13, 0, 0), _manager.Pending[0].DeliveryTime);
    }

    [Theory]
    [InlineData("10:59", true)]
    [InlineData("11:00", false)]
    [InlineData("21:59", false)]
    [InlineData("22:00", true)]
    [InlineData("00:00", true)]
    [InlineData("10:00", true)]
    public void Quiet_hours_run_from_22_00_to_the_end_of_the_10_o_clock_hour(string time, bool bad)
    {
        var at = new DateTime(2026, 3, 2) + TimeSpan.Parse(time, CultureInfo.InvariantCulture);
        Assert.Equal(bad, _service.IsBadNotificationTime(at));
        // A bad time moves to 18:58 of the same date, even when that lies earlier: 22:00 goes back
        // about three hours. A good time comes back unchanged.
        Assert.Equal(bad ? new DateTime(2026, 3, 2, 18, 58, 0) : at, _service.CorrectLaunchTime(at));
    }

    [Fact]
    public void The_service_is_made_once_and_registers_its_channel_once()
    {
        using var logs = new LogCapture();
        // The different app id has no effect, because the existing service is returned; the
        // channel checked below still carries the first id.
        Assert.Same(_service, LocalNotificationsServiceFactory.Create(_manager, "other.app", _clock));
        Assert.Same(_service, LocalNotificationsService.Instance);

        var error = Assert.Throws<InvalidOperationException>(() => _service.ScheduleLocalNotifications(false));
        Assert.Equal("local notification service is not initialized!", error.Message);

        _service.Initialize();
        var channel = Assert.Single(_manager.Channels);
        Assert.Equal(("com.tintvale.game.notifications", "Play reminders", false), (channel.Id, channel.Name, channel.EnableVibration));

        _service.Initialize();
        Assert.Contains(logs.Lines, l => l.Text.EndsWith("Local notification service already initialized!", StringComparison.Ordinal));
        Assert.True(_service.Initiailzed);
    }
}
