/*
 * Exercises the environment system, which loads a base set of typed properties and lets styles
 * override some of them by id. Most tests write their own JSON assets into a temporary folder,
 * start a host on that folder and then read EnvironmentSystem.Instance, whose first read loads the
 * base asset. A style is found in two steps: a small file under its group folder names a target,
 * and the target holds the overrides. The system is static, so it is destroyed after use to make
 * the next test load its own data. The last class runs against the packaged assets instead.
 */
using Tintvale.Engine.Environments;
using Tintvale.Platform;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Maths;
using Tintvale.Platform.Rendering;

namespace Tintvale.Engine.Tests.Environments;

public sealed class EnvironmentSystemTests : IDisposable
{
    /// <summary>
    /// The numbers match the _propertyId values in the JSON written by the constructor.
    /// </summary>
    private static readonly EnvironmentPropertyId s_id1 = (EnvironmentPropertyId)1;
    private static readonly EnvironmentPropertyId s_id2 = (EnvironmentPropertyId)2;
    private static readonly EnvironmentPropertyId s_id5 = (EnvironmentPropertyId)5;
    private static readonly EnvironmentPropertyId s_id6 = (EnvironmentPropertyId)6;
    private static readonly StyleGroupId s_group3 = (StyleGroupId)3;

    /// <summary>
    /// A fresh GUID per instance keeps test cases from sharing files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tintvale-env-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink _log = new();
    private readonly IPlatformLogSink _savedSink = PlatformLog.Sink;
    private HeadlessHost? _host;

    public EnvironmentSystemTests()
    {
        // Beside ordinary values, the base asset holds edge cases that tests rely on: id 6 is
        // marked as not included yet must stay readable, ids 8 and 9 point to a missing sprite,
        // and id 10 is an array whose value is null.
        Write("Environment/EnvironmentAsset", """
            {
              "_colors": [ { "_propertyId": 1, "_value": "#FF0000" }, { "_propertyId": 2, "_value": "#00FF00" } ],
              "_floats": [ { "_propertyId": 5, "_value": 0.5 }, { "_propertyId": 6, "_value": 0.25, "_includeInEnvironment": false } ],
              "_booleans": [ { "_propertyId": 7, "_value": true } ],
              "_sprites": [ { "_propertyId": 8, "_value": "Sprites/Missing" } ],
              "_arrays": [ { "_propertyId": 9, "_value": [ "Sprites/Missing" ] }, { "_propertyId": 10, "_value": null } ],
              "_gradients": [ { "_propertyId": 11, "_value": [ { "time": 0, "color": "#000000" }, { "time": 1, "color": "#FFFFFF" } ] } ]
            }
            """);
        // Style A lives in group 3 but declares group 4: the event carries the style's own group.
        Write("Environment/Styles/3/A", """{ "_target": "Environment/Defs/A" }""");
        Write("Environment/Defs/A", """
            { "_groupId": 4, "_colors": [ { "_propertyId": 2, "_value": "#0000FF" } ], "_floats": [ { "_propertyId": 5, "_value": 2 } ] }
            """);
        Write("Environment/Styles/3/B", """{ "_target": "Environment/Defs/B" }""");
        Write("Environment/Defs/B", """{ "_groupId": 3, "_floats": [ { "_propertyId": 5, "_value": 3 } ] }""");
        // The style file exists but its target does not, so the lookup fails only at the second
        // step.
        Write("Environment/Styles/3/Dangling", """{ "_target": "Environment/Defs/Nothing" }""");
        PlatformLog.Sink = _log;
    }

    public void Dispose()
    {
        // The host is null when a test never started one. Destroying the system as well makes the
        // next test load from its own folder and not reuse this one's values.
        _host?.Dispose();
        EnvironmentSystem.Destroy();
        PlatformLog.Sink = _savedSink;
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The host must come first, because the first read of Instance loads the base asset through
    /// the host's resource root. Files meant for that load have to be written before this call.
    /// </summary>
    private EnvironmentSystem Start()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, ResourceRoot = _root });
        return EnvironmentSystem.Instance;
    }

    /// <summary>
    /// Takes a path without an extension, as the assets refer to each other, and replaces an
    /// existing file; the retry test uses that to repair its data.
    /// </summary>
    private void Write(string logicalPath, string json)
    {
        var file = Path.Combine(_root, logicalPath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void Style_paths_use_the_group_number()
    {
        Assert.Equal("Environment/Styles/3/S", EnvironmentSystem.GetEnvironmentAssetPath(s_group3, "S"));
    }

    [Fact]
    public void Styles_override_only_their_ids_and_accumulate()
    {
        var env = Start();
        var events = new List<EnvironmentChangedEventArgs>();
        env.OnEnvironmentChanged += events.Add;
        Assert.Equal(Color.FromHex("#00FF00"), env.GetColor(s_id2));
        Assert.Equal(0.25f, env.GetFloat(s_id6));

        // Style A changes id 2 to blue and id 5 from 0.5 to 2, then B changes only id 5, to 3. Id
        // 2 stays blue because applying B does not undo A.
        env.ApplyStyle(s_group3, "A", notify: true);
        env.ApplyStyle(s_group3, "B", notify: true);

        Assert.Equal(Color.FromHex("#FF0000"), env.GetColor(s_id1));
        Assert.Equal(Color.FromHex("#0000FF"), env.GetColor(s_id2));
        Assert.Equal(3f, env.GetFloat(s_id5));
        Assert.Equal(0.25f, env.GetFloat(s_id6));
        Assert.Collection(events,
            a => { Assert.Equal((StyleGroupId)4, a.GroupId); Assert.Equal([s_id2, s_id5], a.PropertyIds); },
            b => { Assert.Equal(s_group3, b.GroupId); Assert.Equal([s_id5], b.PropertyIds); });

        events.Clear();
        // Applied again without notification: id 5 goes back from 3 to 2, but no event is raised.
        env.ApplyStyle(s_group3, "A", notify: false);
        Assert.Equal(2f, env.GetFloat(s_id5));
        Assert.Empty(events);
    }

    /// <summary>
    /// The path with dots leads from Styles/3 up to the base asset, a file that does exist, and
    /// must still be reported as not present. An empty or null id skips that warning and gets only
    /// the second one.
    /// </summary>
    [Theory]
    [InlineData("Missing", true)]
    [InlineData("Dangling", true)]
    [InlineData("../../EnvironmentAsset", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_style_that_cannot_be_found_changes_nothing_and_warns(string? styleId, bool notPresentWarning)
    {
        var env = Start();
        var raised = false;
        env.OnEnvironmentChanged += _ => raised = true;

        env.ApplyStyle(s_group3, styleId, notify: true);

        Assert.False(raised);
        Assert.Equal(0.5f, env.GetFloat(s_id5));
        var expected = new List<string>();
        if (notPresentWarning)
        {
            expected.Add("Style [" + styleId + "] not present!");
        }
        expected.Add("Requested style is null: " + styleId);
        // Compares every warning since the constructor ran, in order, so loading the base asset
        // with its missing sprites must not add one. A null id adds nothing to the message when
        // concatenated.
        Assert.Equal(expected, _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Typed_reads_fail_clearly_for_unknown_ids_wrong_types_and_absent_arrays()
    {
        var env = Start();

        // Each failure has its own exception type: an unknown id, a value of another type, and an
        // array whose value is null. A sprite that cannot be found is not a failure and reads as
        // null.
        Assert.Throws<KeyNotFoundException>(() => env.GetEnvironmentProperty((EnvironmentPropertyId)99));
        Assert.Throws<InvalidCastException>(() => env.GetColor(s_id5));
        Assert.Throws<InvalidCastException>(() => env.GetFloat((EnvironmentPropertyId)8));
        Assert.Throws<ArgumentException>(() => env.GetArray((EnvironmentPropertyId)10));
        Assert.True(env.GetBoolean((EnvironmentPropertyId)7));
        Assert.Null(env.GetSprite((EnvironmentPropertyId)8));
        // Halfway between black and white is 0.5, while hex 80 is 128 / 255, about 0.502; the two
        // agree at two decimals.
        Assert.Equal(Color.FromHex("#808080").R, env.GetEnvironmentGradient((EnvironmentPropertyId)11).Evaluate(0.5f).R, 2);

        var array = env.GetArray((EnvironmentPropertyId)9);
        // The returned list belongs to the caller: adding to it must not change the stored array,
        // which still holds one null entry for the missing sprite.
        array.Add("extra");
        Assert.Equal([null], env.GetArray((EnvironmentPropertyId)9));
    }

    [Fact]
    public void A_failed_load_is_retried_from_the_package_once_the_data_is_fixed()
    {
        // The duplicate comes after good ids, so a load that kept its partial map would fail again on retry.
        Write("Environment/EnvironmentAsset", """
            { "_colors": [ { "_propertyId": 1, "_value": "#FF0000" } ], "_floats": [ { "_propertyId": 1, "_value": 1 } ] }
            """);
        _host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, ResourceRoot = _root });

        Assert.Throws<InvalidDataException>(() => EnvironmentSystem.Instance);
        // The second throw shows that the failed instance was not kept; otherwise this read would
        // return a half-loaded system.
        Assert.Throws<InvalidDataException>(() => EnvironmentSystem.Instance);

        Write("Environment/EnvironmentAsset", """{ "_colors": [ { "_propertyId": 1, "_value": "#FF0000" } ] }""");
        var env = EnvironmentSystem.Instance;
        Assert.True(env.Initialized);
        Assert.Equal(Color.FromHex("#FF0000"), env.GetColor(s_id1));
    }

    [Fact]
    public void Destroy_drops_overrides_and_subscribers()
    {
        var env = Start();
        var raised = 0;
        env.OnEnvironmentChanged += _ => raised++;
        env.ApplyStyle(s_group3, "A", notify: true);

        EnvironmentSystem.Destroy();
        var fresh = EnvironmentSystem.Instance;
        // B raises an event on the new system, yet the count stays at 1 because the old subscriber
        // is gone. Id 2 reads the base green again, without the blue that A had set.
        fresh.ApplyStyle(s_group3, "B", notify: true);

        Assert.NotSame(env, fresh);
        Assert.Equal(1, raised);
        Assert.Equal(Color.FromHex("#00FF00"), fresh.GetColor(s_id2));
    }
}

public sealed class PackagedEnvironmentTests
{
    [Fact]
    public void The_packaged_environment_loads_and_its_night_style_applies()
    {
        // No resource root is given, so the host uses its default one with the packaged assets.
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1 });
        try
        {
            var env = EnvironmentSystem.Instance;
            Assert.Equal("Backgrounds/Background_01", env.GetSprite((EnvironmentPropertyId)20)!.Name);
            Assert.NotNull(env.GetAudioClip((EnvironmentPropertyId)10));
            // The exact type check also rejects null, so an array entry whose sprite failed to
            // load would fail here.
            Assert.All(env.GetArray((EnvironmentPropertyId)60), e => Assert.IsType<Sprite>(e));

            env.ApplyStyle((StyleGroupId)0, "Night", notify: false);

            Assert.Equal("Backgrounds/Background_05", env.GetSprite((EnvironmentPropertyId)20)!.Name);
            Assert.Equal(Color.FromHex("#FFE08A"), env.GetColor((EnvironmentPropertyId)3));
            Assert.Equal(Color.FromHex("#FFFFFF"), env.GetColor((EnvironmentPropertyId)1));
        }
        finally
        {
            // Runs even after a failed assertion, so the Night overrides do not stay in the static
            // system for other tests.
            EnvironmentSystem.Destroy();
        }
    }
}
