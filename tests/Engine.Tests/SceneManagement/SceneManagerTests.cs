/*
 * Drives the scene manager through opening, replacing, closing and quitting in a headless game and
 * checks the outcome. xUnit creates a new instance of the class for each test, so each one starts
 * with a fresh fixture in which only "Game" is open. A typical test holds a transition, makes a
 * request, steps the host until something is logged, and then checks log, nodes and canvases.
 * Nothing moves between steps of the host, which lets a test look at states halfway through a
 * transition.
 */
using Tintvale.Engine.SceneManagement;
using Tintvale.Platform;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;

namespace Tintvale.Engine.Tests.SceneManagement;

public sealed class SceneManagerTests : IDisposable
{
    private readonly NavigatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Checks that the entries occur in this order, with any others allowed between them. For the
    /// log a, b, c, d and the expected a, c, the first search sets at to 0; the second finds c at
    /// offset 1 of the rest and moves at to 2. An entry listed twice must therefore occur twice.
    /// </summary>
    private static void AssertInOrder(IReadOnlyList<string> log, params string[] expected)
    {
        var at = -1;
        foreach (var entry in expected)
        {
            var next = log.Skip(at + 1).ToList().IndexOf(entry);
            Assert.True(next >= 0, $"\"{entry}\" missing after position {at} in:\n{string.Join("\n", log)}");
            at += next + 1;
        }
    }

    /// <summary>
    /// No frame is stepped here: the fixture's constructor has already loaded "Game", so
    /// registration and entering must be complete by now.
    /// </summary>
    [Fact]
    public void A_scene_loaded_by_the_engine_registers_itself_as_root_at_its_canvas_order_and_enters_at_once()
    {
        var root = _f.Manager.GetRootNode();

        Assert.NotNull(root);
        Assert.Same(_f.Game, root!.Controller);
        Assert.Equal(NavigatorFixture.GameCanvasOrder, root.Level);
        Assert.Equal(TransactionVariant.None, root.ActiveTransaction);
        // Entered from inside the Awake report, before the creation hook, and without any transition.
        Assert.Equal(["Game.entered", "Game.create"], _f.Log.Take(2));
        Assert.DoesNotContain("Game.in", _f.Log);
    }

    [Fact]
    public void Focus_reaches_a_started_scene_and_regaining_it_resumes_the_scene_first()
    {
        // Two frames bring the scene to Started, the state the focus hooks need according to this
        // test.
        _f.Host.StepFrames(2);
        Assert.Equal(SceneState.Started, _f.Manager.GetRootNode()!.State);
        _f.Log.Clear();
        _f.Host.SetFocus(false);
        _f.Host.SetFocus(true);
        // Only lines of the game scene are compared, and the list must match fully: losing focus
        // gives one line, regaining it gives the resume and then the focus.
        Assert.Equal(["Game.focus False", "Game.resume", "Game.focus True"], _f.Log.Where(e => e.StartsWith("Game.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Both transitions are held, so each phase of the replacement can be looked at separately: old
    /// scene leaving, new scene created, old scene destroyed, new scene entered.
    /// </summary>
    [Fact]
    public void Replacing_the_root_plays_old_out_while_loading_activates_after_it_and_unloads_during_the_new_in()
    {
        // The canvas is fetched now because the old scene is destroyed later and could then no
        // longer be found by name.
        var gameCanvas = _f.Game.SceneRenderer!;
        var gameOut = _f.HoldOut("Game");
        var childIn = _f.HoldIn("Child");
        // Starts as true so that the final check fails if the value is never captured.
        var canvasOnAtCreate = true;
        _f.Log.Clear();

        Assert.True(_f.Open(OpenSceneParams.CreateParams("Child").Create()));
        _f.Host.RunUntil(() => gameOut.Started, 1);
        // Ten frames pass with the out transition still held. The load may be requested in that
        // time, but the new scene must not be created.
        _f.Host.StepFrames(10);
        Assert.Contains("load Child", _f.Log);
        Assert.DoesNotContain("Child.create", _f.Log);

        gameOut.Release();
        _f.Host.RunUntil(() =>
        {
            if (_f.Controller("Child") is { } c && _f.Log.Contains("Child.create"))
            {
                // Captured at the first check after the creation hook, since by the end of the
                // test the old canvas is gone. It must already be off, so that the two scenes are
                // not drawn together.
                canvasOnAtCreate = gameCanvas.Enabled;
                return true;
            }
            return false;
        }, 2);
        _f.Host.RunUntil(() => childIn.Started, 2);
        // The old scene has to go while the new one's in transition is still held; the next line
        // confirms that the new scene has not entered yet.
        _f.Host.RunUntil(() => _f.Log.Contains("Game.destroy"), 2);
        Assert.DoesNotContain("Child.entered", _f.Log);

        childIn.Release();
        _f.Host.RunUntil(() => _f.Log.Contains("Child.entered"), 2);

        Assert.False(canvasOnAtCreate);
        AssertInOrder(_f.Log, "Game.exit", "Game.out start", "load Child", "Game.out done", "Child.create", "unload Game",
            "Child.in start", "Game.destroy", "Child.in done", "release", "Child.entered");
        // The ordered check would pass with extra releases, so the single release is counted
        // separately.
        Assert.Equal(1, _f.Log.Count(e => e == "release"));
        Assert.Same(_f.NodeOf("Child"), _f.Manager.GetRootNode());
        Assert.Null(_f.NodeOf("Game"));
    }

    /// <summary>
    /// With the game at 7, a child is drawn 10 lower at -3 and its own child at -13. Dialogs start
    /// at 138 and each further one lies 10 higher, whether it has a parent, is global or is full
    /// screen.
    /// </summary>
    [Fact]
    public void Levels_follow_the_drawing_rules()
    {
        var game = _f.Game;
        // The steps build on each other and nothing is closed in between. Requests are functions
        // because the controller of "Child", used as a parent, exists only after the first step
        // has run.
        var steps = new (Func<OpenSceneParams> Request, string Scene, int Level)[]
        {
            (() => OpenSceneParams.CreateParams("Child").SetParent(game).Create(), "Child", NavigatorFixture.GameCanvasOrder - 10),
            (() => OpenSceneParams.CreateParams("GrandChild").SetParent(_f.Controller("Child")).Create(), "GrandChild", NavigatorFixture.GameCanvasOrder - 20),
            (() => OpenSceneParams.CreateDialogParams("Dialog").SetParent(_f.Controller("Child")).Create(), "Dialog", 138),
            (() => OpenSceneParams.CreateDialogParams("Dialog2").Create(), "Dialog2", 148),
            (() => OpenSceneParams.CreateDialogParams("FullA").SetFullscreenDialog(true).Create(), "FullA", 158),
        };
        foreach (var (request, scene, level) in steps)
        {
            var controller = _f.OpenAndEnter(request());
            Assert.Equal(level, _f.NodeOf(scene)!.Level);
            // The level must also reach the canvas, since the node's value alone does not change
            // what is drawn on top.
            Assert.Equal(level, controller.SceneRenderer!.SortingOrder);
        }
    }

    /// <summary>
    /// Each row names a situation to set up, a request to make in it and whether the request should
    /// be accepted.
    /// </summary>
    public static TheoryData<string, string, bool> AcceptanceCases => new()
    {
        { "idle", "Dialog under Game", true },
        { "idle", "empty name", false },
        { "idle", "name not in the build", false },
        { "dialog open", "Dialog, again", false },
        { "child entering", "Dialog under Game", true },
        { "child entering", "GrandChild under Game", false },
        { "child entering", "global Dialog2", true },
        { "dialog closing", "Dialog2 under Game", false },
        { "dialog closing", "Child under Game", false },
        { "dialog closing", "global Dialog2", true },
        { "dialog closing", "Dialog2 under a destroyed parent", true },
    };

    /// <summary>
    /// A name that is empty, unknown or already open is refused. While a child enters under the
    /// game, another child there is refused but a dialog is accepted. While a dialog closes under
    /// the game, both kinds are refused there. A global dialog is accepted in either case, and so
    /// is one whose parent is already destroyed.
    /// </summary>
    [Theory]
    [MemberData(nameof(AcceptanceCases))]
    public void Open_requests_are_accepted_by_name_and_by_the_transitions_under_their_reference(string situation, string request, bool accepted)
    {
        var game = _f.Game;
        SceneController? destroyed = null;
        // "idle" has no case, because the fixture's starting state is what it needs.
        switch (situation)
        {
            case "dialog open":
                _f.OpenDialogAndEnter("Dialog", game);
                break;
            case "child entering":
                var gate = _f.HoldIn("Child");
                Assert.True(_f.Open(OpenSceneParams.CreateParams("Child").SetParent(game).Create()));
                _f.Host.RunUntil(() => gate.Started, 2);
                break;
            case "dialog closing":
                // Opened and closed only to obtain a destroyed controller for the last row. This
                // comes before the dialog is closed, as a child under the game would be refused
                // after that.
                var child = _f.OpenAndEnter(OpenSceneParams.CreateParams("GrandChild").SetParent(game).Create());
                _f.CloseAndWait(child);
                destroyed = child;
                var dialog = _f.OpenDialogAndEnter("Dialog", game);
                var closing = _f.HoldOut("Dialog");
                dialog.CloseScene();
                // The out transition stays held, so the dialog is still closing when the request
                // is judged.
                _f.Host.RunUntil(() => closing.Started, 2);
                break;
        }

        var open = request switch
        {
            "Dialog under Game" => OpenSceneParams.CreateDialogParams("Dialog").SetParent(game).Create(),
            "empty name" => OpenSceneParams.CreateDialogParams("").Create(),
            "name not in the build" => OpenSceneParams.CreateDialogParams("Nowhere").Create(),
            "Dialog, again" => OpenSceneParams.CreateDialogParams("Dialog").Create(),
            "GrandChild under Game" => OpenSceneParams.CreateParams("GrandChild").SetParent(game).Create(),
            "global Dialog2" => OpenSceneParams.CreateDialogParams("Dialog2").Create(),
            "Dialog2 under Game" => OpenSceneParams.CreateDialogParams("Dialog2").SetParent(game).Create(),
            "Child under Game" => OpenSceneParams.CreateParams("Child").SetParent(game).Create(),
            "Dialog2 under a destroyed parent" => OpenSceneParams.CreateDialogParams("Dialog2").SetParent(destroyed).Create(),
            _ => throw new ArgumentOutOfRangeException(nameof(request)),
        };

        // Only the question is asked and nothing is opened, so the situation stays as it was set
        // up.
        Assert.Equal(accepted, _f.Manager.CanOpenScene(open));
    }

    [Fact]
    public void A_second_open_of_the_same_dialog_is_refused_while_the_first_is_loading()
    {
        // No frame is stepped between the two requests, so the first has not finished loading when
        // the second arrives.
        Assert.True(_f.OpenDialog("Dialog"));
        Assert.False(_f.OpenDialog("Dialog"));

        _f.Host.RunUntil(() => _f.Log.Contains("Dialog.entered"), 2);
        // Exactly one load must have been started, which a second accepted request would break.
        Assert.Single(_f.Log, "load Dialog");
    }

    [Fact]
    public void A_scene_name_the_build_does_not_have_is_refused_with_an_error_and_the_screen_stays()
    {
        Assert.False(_f.Open(OpenSceneParams.CreateParams("Nowhere").Create()));
        // A few frames pass so that a delayed effect on the current scene would show up in the
        // checks below.
        _f.Host.StepFrames(3);

        Assert.Contains(_f.Errors.ErrorLines, e => e.Contains("[Nowhere]") && e.Contains("not in the build"));
        Assert.DoesNotContain("Game.exit", _f.Log);
        Assert.True(_f.Game.SceneRenderer!.Enabled);
        Assert.Equal(TransactionVariant.None, _f.NodeOf("Game")!.ActiveTransaction);
    }

    [Fact]
    public void A_scene_without_a_controller_fails_after_loading_and_leaves_nothing_behind()
    {
        // The request is accepted because the name is in the build; the missing controller can be
        // noticed only once the scene has loaded.
        Assert.True(_f.OpenDialog("NoController", _f.Game));
        _f.Host.RunUntil(() => _f.Errors.ErrorLines.Any(e => e.Contains("Scene [NoController] has no SceneController!")), 2);
        _f.Host.StepFrames(3);

        Assert.Null(_f.NodeOf("NoController"));
        Assert.Null(Scenes.GetSceneByName("NoController"));
        // A later dialog under the same parent must still open, which shows that the failed
        // attempt left no transition blocking the game.
        _f.OpenDialogAndEnter("Dialog", _f.Game);
    }

    [Fact]
    public void Closing_a_dialog_tells_its_parent_the_remaining_children_then_hands_over_the_result()
    {
        var game = _f.Game;
        var dialog = _f.OpenDialogAndEnter("Dialog", game);
        // The second dialog stays open so that the report of remaining children has something to
        // list: [Dialog2].
        _f.OpenDialogAndEnter("Dialog2", game);
        dialog.SetSceneResult("won");
        _f.Log.Clear();

        _f.CloseAndWait(dialog);
        // The node disappears before the parent has the result, so one more wait is needed.
        _f.Host.RunUntil(() => game.DialogResults.Count == 1, 1);

        AssertInOrder(_f.Log, "Dialog.exit", "unload Dialog", "Dialog.destroy", "release", "Game.children [Dialog2]", "Game.result won");
        Assert.Same(dialog, game.DialogResults[0]);
    }

    [Fact]
    public void Closing_a_child_closes_its_dialog_side_by_side_and_nobody_gets_a_result_for_it()
    {
        var game = _f.Game;
        var child = _f.OpenAndEnter(OpenSceneParams.CreateParams("Child").SetParent(game).Create());
        _f.OpenDialogAndEnter("Dialog", child);
        var childOut = _f.HoldOut("Child");
        var dialogOut = _f.HoldOut("Dialog");
        // Opening the child has already produced reports; they are dropped so that only those from
        // closing are counted.
        game.ChildReports.Clear();

        child.CloseScene();
        _f.Host.StepFrames(2);
        // Neither gate has been released, so if one scene waited for the other to leave, only one
        // of them would have started.
        Assert.True(childOut.Started && dialogOut.Started);
        childOut.Release();
        dialogOut.Release();
        _f.Host.RunUntil(() => _f.NodeOf("Child") is null && _f.NodeOf("Dialog") is null, 2);
        _f.Host.StepFrames(2);

        // One report with an empty list: the game hears once that its child is gone. Results go
        // nowhere, as the child is no dialog and the dialog's parent is closing along with it.
        Assert.Equal([[]], game.ChildReports);
        Assert.Empty(game.DialogResults);
        Assert.Empty(child.DialogResults);
    }

    /// <summary>
    /// The root refuses the question, and a direct CloseScene call is ignored without an exit hook.
    /// </summary>
    [Fact]
    public void The_root_scene_cannot_be_closed()
    {
        Assert.False(_f.Manager.CanCloseScene(_f.Game));
        _f.Game.CloseScene();
        _f.Host.StepFrames(5);

        Assert.DoesNotContain("Game.exit", _f.Log);
        Assert.NotNull(_f.NodeOf("Game"));
    }

    /// <summary>
    /// The dialog ends by its own closing, by replacement of the root above it, or by the game
    /// quitting; the exit hook must run once on each path.
    /// </summary>
    [Theory]
    [InlineData("closed")]
    [InlineData("replaced")]
    [InlineData("quit")]
    public void OnExitScene_runs_exactly_once_before_destruction(string ending)
    {
        var dialog = _f.OpenDialogAndEnter("Dialog", _f.Game);
        switch (ending)
        {
            case "closed":
                _f.CloseAndWait(dialog);
                break;
            case "replaced":
                _f.OpenAndEnter(OpenSceneParams.CreateParams("Child").Create());
                break;
            case "quit":
                _f.Host.Quit();
                break;
        }

        Assert.Single(_f.Log, "Dialog.exit");
        // IndexOf gives -1 for a missing entry, so this also fails if the dialog was never
        // destroyed.
        Assert.True(_f.Log.IndexOf("Dialog.exit") < _f.Log.IndexOf("Dialog.destroy"));
    }

    [Fact]
    public void Only_the_top_scene_answers_the_back_key()
    {
        var game = _f.Game;
        var dialog = _f.OpenDialogAndEnter("Dialog", game);

        _f.Host.PressKey(Key.Escape);
        Assert.Equal((1, 0), (dialog.BackPresses, game.BackPresses));

        _f.CloseAndWait(dialog);
        _f.Host.PressKey(Key.Escape);
        // The total is 1, so the game got the second press and not the first.
        Assert.Equal(1, game.BackPresses);
    }

    [Fact]
    public void Full_screen_dialogs_hide_what_is_below_them_and_closing_the_top_one_keeps_the_lower_one_covering()
    {
        var game = _f.Game;
        var dialog = _f.OpenDialogAndEnter("Dialog", game);
        // The order is game, dialog, FullA, FullB. A scene that is not loaded counts as not shown,
        // so the same four values can be compared at every stage.
        bool[] Shown() => [game.SceneRenderer!.Enabled, dialog.SceneRenderer!.Enabled,
            _f.Controller("FullA")?.SceneRenderer!.Enabled ?? false, _f.Controller("FullB")?.SceneRenderer!.Enabled ?? false];

        var fullA = _f.OpenDialogAndEnter("FullA", fullscreen: true);
        Assert.Equal([false, false, true, false], Shown());

        var fullB = _f.OpenDialogAndEnter("FullB", fullscreen: true);
        // The upper full-screen dialog hides the lower one too, not just the ordinary scenes.
        Assert.Equal([false, false, false, true], Shown());

        var out_ = _f.HoldOut("FullB");
        fullB.CloseScene();
        _f.Host.RunUntil(() => out_.Started, 2);
        // FullA is switched back on as soon as FullB starts to leave, so there is something to see
        // behind the transition. The game and the dialog stay off, because FullA still covers
        // them.
        Assert.Equal([false, false, true, true], Shown());
        out_.Release();
        _f.Host.RunUntil(() => _f.NodeOf("FullB") is null, 2);
        Assert.Equal([false, false, true, false], Shown());

        _f.CloseAndWait(fullA);
        Assert.Equal([true, true, false, false], Shown());
    }

    /// <summary>
    /// The arguments are read from inside the result hook, when the dialog's node has already left.
    /// They must still be the same object, and asking for them must not put a node back into the
    /// hierarchy.
    /// </summary>
    [Fact]
    public void Asking_a_closed_dialog_for_its_node_adds_no_node_and_releases_still_run()
    {
        var game = _f.Game;
        ArgsBundle? argsAfterClose = null;
        game.OnResult = dialog => argsAfterClose = dialog.Args;
        var args = new ArgsBundle();
        args.Set("", 3);
        _f.OpenAndEnter(OpenSceneParams.CreateDialogParams("Dialog").SetParent(game).SetSceneArgs(args).Create());

        _f.CloseAndWait(_f.Controller("Dialog")!);
        _f.Host.RunUntil(() => argsAfterClose is not null, 1);
        // Closing the dialog has released resources already, so the count is taken here and only
        // the explicit clean-up is measured.
        var releases = _f.Backend.Releases;
        var cleanUp = _f.Manager.CleanUpResources();
        _f.Host.RunUntil(() => cleanUp.IsCompleted, 1);

        Assert.Same(args, argsAfterClose);
        Assert.Equal(["Game"], _f.Manager.GetHierarchyTree().Select(n => n.Endpoint));
        Assert.Equal(releases + 1, _f.Backend.Releases);
    }

    [Fact]
    public void Replaced_arguments_reach_the_open_scene()
    {
        var dialog = _f.OpenDialogAndEnter("Dialog", _f.Game);
        var args = new ArgsBundle();

        // No scene called "Dialog2" is open, so there is nothing whose arguments could be
        // replaced.
        Assert.False(_f.Manager.CanReplaceSceneArgs("Dialog2"));
        Assert.True(_f.Manager.CanReplaceSceneArgs("Dialog"));
        _f.Manager.ReplaceSceneArgs("Dialog", args);

        // The open scene must hold the new bundle itself and be told about it through its hook,
        // without being loaded again.
        Assert.Same(args, dialog.Args);
        Assert.Contains("Dialog.args", _f.Log);
    }

    [Fact]
    public void WaitForNode_completes_at_once_without_a_match_and_when_the_scene_is_gone_otherwise()
    {
        // With no matching node there is nothing to wait for, so the result is complete without
        // stepping a frame.
        Assert.True(_f.Manager.WaitForNode(n => n.Endpoint == "Nowhere").IsCompleted);

        var dialog = _f.OpenDialogAndEnter("Dialog", _f.Game);
        var wait = _f.Manager.WaitForNode(n => n.Endpoint == "Dialog");
        // Frames alone must not end the wait while the dialog is open.
        _f.Host.StepFrames(5);
        Assert.False(wait.IsCompleted);
        _f.CloseAndWait(dialog);
        _f.Host.RunUntil(() => wait.IsCompleted, 1);
    }

    /// <summary>
    /// A delay of 0.5 is due on frame 30, which makes a host frame 1/60 of a second: 29 frames are
    /// about 0.483 and 30 are 0.5. With the time scale at 0, scaled time would never get there.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    public void PostDelay_waits_real_time_while_the_time_scale_is_0(float delay, int frames)
    {
        Time.TimeScale = 0f;
        var ran = false;
        _f.Game.PostDelay(() => ran = true, delay);

        // For a delay of 0 this steps no frames, which shows that the action waits for the next
        // frame and does not run inside the PostDelay call.
        _f.Host.StepFrames(frames - 1);
        Assert.False(ran);
        _f.Host.StepFrame();
        Assert.True(ran);
    }

    [Fact]
    public void Scene_results_default_when_unset_and_refuse_another_type()
    {
        var dialog = _f.OpenDialogAndEnter("Dialog", _f.Game);

        Assert.Equal(5, dialog.GetSceneResult(5));
        dialog.SetSceneResult("text");
        // The default covers only an unset result. A stored string read as int throws and does not
        // fall back to 5.
        Assert.Throws<InvalidCastException>(() => dialog.GetSceneResult(5));
    }
}
