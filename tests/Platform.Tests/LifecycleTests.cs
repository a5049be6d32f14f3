/*
 * Fixes the order and timing of component callbacks over a scene object's life: creation,
 * activation, frames, focus, destruction and quitting. Tests attach Probe components that write
 * entries such as "p.Update" to a shared list, step the host frame by frame and compare the list.
 * It is often cleared in between, so that an assertion sees just the latest step. Probes whose
 * entries would disturb a test get a list of their own.
 */
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Platform.Tests;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_the_documented_order_over_a_components_life()
    {
        using var host = Hosts.Empty();
        var log = new List<string>();
        var obj = new SceneObject("a");
        // The setup function runs before Awake, which is why the list is in place in time to
        // record it.
        var probe = obj.AddComponent<Probe>(p => p.Log = log);
        Assert.Equal(["p.Awake", "p.OnEnable"], log);

        host.StepFrames(2);
        // Start waits for the first frame, comes before that frame's Update and does not run again
        // in the second.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate"], log);

        log.Clear();
        host.SetFocus(false);
        host.SetPaused(true);
        host.SetPaused(false);
        host.SetFocus(true);
        Assert.Equal(["p.Focus(False)", "p.Pause(True)", "p.Pause(False)", "p.Focus(True)"], log);

        log.Clear();
        SceneObject.Destroy(obj);
        // Destroy merely schedules the removal; the object stays alive until the frame ends.
        Assert.True(obj.IsAlive);
        host.StepFrame();
        // Still updated in the frame of its destroy; OnDisable then OnDestroy at the end of that frame.
        Assert.Equal(["p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], log);
        // The variables still hold references. Comparing with null and converting to bool report
        // whether the object is alive, not whether the reference is set.
        Assert.True(obj == null);
        Assert.True(probe == null);
        Assert.False(probe);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_first_activation_and_disabling_skips_updates()
    {
        using var host = Hosts.Empty();
        var log = new List<string>();
        var parent = new SceneObject("parent");
        // The parent must be inactive before the probe is added, as Awake would otherwise run at
        // once.
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        var probe = child.AddComponent<Probe>(p => p.Log = log);
        host.StepFrame();
        Assert.Empty(log);

        parent.SetActive(true);
        // Activating the parent wakes the child during the call, without waiting for a frame.
        Assert.Equal(["p.Awake", "p.OnEnable"], log);
        host.StepFrame();
        log.Clear();

        probe.Enabled = false;
        host.StepFrame();
        probe.Enabled = true;
        host.StepFrame();
        // The frame stepped while the probe was disabled leaves no entry. Enabling it again brings
        // OnEnable, but no second Awake or Start.
        Assert.Equal(["p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate"], log);

        log.Clear();
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable"], log);
        Assert.False(child.ActiveInHierarchy);
        // Switching off the parent changes the child's effective state, not the child's own flag.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_on_the_next_frame()
    {
        using var host = Hosts.Empty();
        var log = new List<string>();
        var spawner = new SceneObject("spawner").AddComponent<Probe>(p =>
        {
            p.Tag = "s";
            p.Log = new List<string>();
        });
        host.StepFrame();
        spawner.OnUpdate = s =>
        {
            // The callback removes itself first; otherwise the next frame would create another
            // object and add its entries to the list.
            s.OnUpdate = null;
            new SceneObject("late").AddComponent<Probe>(p => p.Log = log);
        };
        host.StepFrame();
        // Awake and OnEnable run while the component is being added, in the middle of the frame,
        // but Start and the updates wait for the next one.
        Assert.Equal(["p.Awake", "p.OnEnable"], log);
        host.StepFrame();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], log);
    }

    [Fact]
    public void Destroying_objects_during_update_is_safe_and_takes_effect_at_end_of_frame()
    {
        using var host = Hosts.Empty();
        var log = new List<string>();
        var victims = Enumerable.Range(0, 5).Select(i => new SceneObject($"v{i}")).ToList();
        foreach (var (v, i) in victims.Select((v, i) => (v, i)))
        {
            v.AddComponent<Probe>(p =>
            {
                p.Tag = $"v{i}";
                p.Log = log;
            });
        }
        var killer = new SceneObject("killer").AddComponent<Probe>(p =>
        {
            p.Tag = "k";
            p.Log = new List<string>();
        });
        host.StepFrame();
        log.Clear();
        // One Update destroys five other objects and its own, and creates a new one, so the host's
        // set of components changes while it is being updated.
        killer.OnUpdate = _ =>
        {
            foreach (var v in victims)
            {
                SceneObject.Destroy(v);
            }
            SceneObject.Destroy(killer.SceneObject);
            new SceneObject("born").AddComponent<Probe>(p => p.Log = log);
        };
        host.StepFrame();
        Assert.All(victims, v => Assert.True(v == null));
        Assert.True(killer == null);
        Assert.Equal(5, log.Count(l => l.EndsWith(".OnDestroy", StringComparison.Ordinal)));
        host.StepFrames(2);
        Assert.Contains("p.Start", log);
        // The new object starts a frame after the destruction, so no entry of a victim may follow
        // its Start.
        Assert.DoesNotContain(log.Skip(log.IndexOf("p.Start")), l => l.StartsWith('v'));
        // The victims and the killer are gone, which leaves the probe on "born".
        Assert.Single(Scenes.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_component_alone_leaves_its_object()
    {
        using var host = Hosts.Empty();
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        child.AddComponent<Probe>(p => p.Log = log);
        var keep = new SceneObject("keep");
        var lone = keep.AddComponent<Probe>(p =>
        {
            p.Tag = "lone";
            p.Log = log;
        });
        host.StepFrame();
        log.Clear();

        SceneObject.Destroy(parent);
        SceneObject.Destroy(lone);
        host.StepFrame();
        Assert.True(child == null);
        Assert.True(keep.IsAlive);
        Assert.Null(keep.GetComponent<Probe>());
        Assert.Contains("lone.OnDestroy", log);
        Assert.Contains("p.OnDestroy", log);
        // The reference to the destroyed child is still there, so the call is made and has to be
        // refused by the object itself.
        Assert.Throws<InvalidOperationException>(() => child!.AddComponent<Probe>());
    }

    [Fact]
    public void Liveness_comparison_follows_the_documented_rule()
    {
        using var host = Hosts.Empty();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        SceneObject? none = null;
        Assert.True(a != null);
        Assert.True(a != b);
        Assert.True(none == null);
        // Takes effect during the call, so the checks below need no frame in between.
        SceneObject.DestroyImmediate(a);
        Assert.True(a == null);
        Assert.True(a == none);
        Assert.False(a == b);
        Assert.False(a);
        // The "is null" pattern skips the overloaded operator and sees the reference, which is
        // still set, unlike the == check above.
        Assert.False(a is null);
        Assert.Equal("a (destroyed)", a.ToString());
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        var sink = new RecordingLogSink();
        // The sink is shared by the whole process, so the previous one is kept and put back in the
        // finally block, even when an assertion fails.
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = sink;
        try
        {
            using var host = Hosts.Empty();
            var log = new List<string>();
            new SceneObject("bad").AddComponent<Probe>(p =>
            {
                p.Log = new List<string>();
                p.OnUpdate = _ => throw new InvalidOperationException("boom");
            });
            new SceneObject("good").AddComponent<Probe>(p => p.Log = log);
            host.StepFrames(2);
            // The bad probe throws in both frames, and the good one must still be updated in both.
            Assert.Equal(2, log.Count(l => l == "p.Update"));
            Assert.True(sink.Contains(LogLevel.Error, "boom"));
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }

    [Fact]
    public void Quit_sends_quit_then_destroys_every_object_including_persistent_ones()
    {
        using var host = Hosts.Empty();
        var log = new List<string>();
        var kept = new SceneObject("kept");
        kept.AddComponent<Probe>(p =>
        {
            p.Tag = "kept";
            p.Log = log;
        });
        SceneObject.DontDestroyOnLoad(kept);
        new SceneObject("plain").AddComponent<Probe>(p => p.Log = log);
        host.StepFrame();
        log.Clear();
        host.Quit();
        // Sorting the entries leaves open which object hears of the quit first.
        Assert.Equal(["kept.Quit", "p.Quit"], log.Where(l => l.EndsWith("Quit", StringComparison.Ordinal)).Order());
        // An object must get its quit callback while it still exists, so that it can act before
        // being destroyed.
        Assert.True(log.IndexOf("p.Quit") < log.IndexOf("p.OnDestroy"));
        Assert.Contains("kept.OnDestroy", log);
        Assert.True(host.Runtime.HasQuit);
    }
}
