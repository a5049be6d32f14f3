/*
 * Checks how scene controllers tie their life cycle to fade animations, for dialogs inside a scene
 * and for dialogs that are scenes of their own. Most tests describe scenes to a HeadlessHost,
 * whose builder callbacks call BuildFadingRoot and hand the created objects back through captured
 * locals. The test then opens or closes the dialog, steps frames, and compares the group's alpha
 * with what the dialog has recorded in Reports or Hooks. The last test calls the transitions
 * directly on a dialog that has no animations.
 */
using Tintvale.Engine;
using Tintvale.Engine.Animations;
using Tintvale.Engine.Animations.Generic;
using Tintvale.Engine.SceneManagement;
using Tintvale.Game.SceneControllers;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Tests.SceneControllers;

/// <summary>
/// The tests reach scenes through statics such as SceneManager.Instance and Scenes, so two hosts
/// running at once would get in each other's way. Turning parallel runs off keeps this collection
/// apart from the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessScenesCollection
{
    public const string Name = "Headless scenes";
}

/// <summary>An in-game dialog as the game builds them: a canvas with a fading group, shown and hidden by its own
/// transitions, reporting when it has become visible or hidden.</summary>
public sealed class FadingInGameDialog : TintvaleInGameController
{
    /// <summary>
    /// Set in the AddComponent callback, together with both transitions; Open can't work without
    /// it.
    /// </summary>
    public Canvas Canvas = null!;
    public List<string> Reports { get; } = new();
    /// <summary>
    /// Changes only when an animation ends, so it is still false during the fade in and still true
    /// during the fade out.
    /// </summary>
    public bool IsVisible { get; private set; }

    public void Open()
    {
        // The canvas has to be on before the fade starts, or the fade would run with nothing
        // drawn.
        Canvas.Enabled = true;
        StartSceneIn();
    }

    /// <summary>
    /// Only starts the fade; the canvas stays on until the out animation reports its end.
    /// </summary>
    public void Close() => StartSceneOut();

    protected override void OnResumeScene() => Reports.Add("resume");

    protected override void OnSceneFocus(bool focus) => Reports.Add($"focus {focus}");

    protected override void OnCreateScene()
    {
        // Both transitions must already be assigned when this hook runs, which is why the builders
        // set them in the AddComponent callback and not afterwards.
        SceneTransitionIn!.AnimationEndEvent.AddListener(() =>
        {
            IsVisible = true;
            Reports.Add("visible");
        });
        SceneTransitionOut!.AnimationEndEvent.AddListener(() =>
        {
            Canvas.Enabled = false;
            IsVisible = false;
            Reports.Add("hidden");
        });
    }
}

/// <summary>
/// The name has to match the SceneDefinition that builds this dialog, since opening it by type
/// names no scene.
/// </summary>
[SceneAttributes("FadingDialog")]
public sealed class FadingSceneDialog : TintvaleSceneController
{
    public List<string> Hooks { get; } = new();

    protected override void OnEnteredScene() => Hooks.Add("entered");

    protected override void OnExitScene() => Hooks.Add("exit");
}

/// <summary>
/// A root with empty hooks, there only to be the parent that a dialog scene is opened from.
/// </summary>
public sealed class PlainRoot : SceneController
{
    protected override void OnCreateScene()
    {
    }

    protected override void OnDestroyScene()
    {
    }
}

[Collection(HeadlessScenesCollection.Name)]
public sealed class SceneControllerBaseTests
{
    /// <summary>A root object with a canvas and a fading group whose in and out animations come from the shipped
    /// dialog presets.</summary>
    private static (SceneObject Root, Canvas Canvas, CanvasGroup Group, Image Panel, CanvasAlphaAnimation In, CanvasAlphaAnimation Out) BuildFadingRoot(string name, int order)
    {
        var root = new SceneObject(name);
        root.Node.Stretch();
        var canvas = root.AddComponent<Canvas>(c => c.SortingOrder = order);
        // Starts fully transparent, so any alpha above zero comes from the fade in.
        var group = root.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        // Gives the canvas something to draw, which lets a test look for the panel in the rendered
        // frame.
        var panel = new SceneObject("Panel", root).AddComponent<Image>(i => i.Color = Color.White);
        // Both animations drive the same group, so the fade out can carry on from whatever alpha
        // the fade in has reached.
        var fadeIn = root.AddComponent<CanvasAlphaAnimation>(a => a.Target = [group]);
        fadeIn.LoadSettings(AnimationPresets.DialogFadeIn);
        var fadeOut = root.AddComponent<CanvasAlphaAnimation>(a => a.Target = [group]);
        fadeOut.LoadSettings(AnimationPresets.DialogFadeOut);
        return (root, canvas, group, panel, fadeIn, fadeOut);
    }

    [Fact]
    public void An_in_game_dialog_fades_in_reports_visible_then_fades_out_and_reports_hidden()
    {
        FadingInGameDialog dialog = null!;
        CanvasGroup group = null!;
        Image panel = null!;
        using var host = new HeadlessHost(new SceneDefinition("Game", _ =>
        {
            var built = BuildFadingRoot("Settings Dialog", 140);
            (group, panel) = (built.Group, built.Panel);
            // The dialog starts hidden, as it would be after a finished Close.
            built.Canvas.Enabled = false;
            dialog = built.Root.AddComponent<FadingInGameDialog>(d =>
            {
                d.Canvas = built.Canvas;
                d.SceneTransitionIn = built.In;
                d.SceneTransitionOut = built.Out;
            });
        }));
        // Looks for the panel by reference among the owners in the last frame, so it tells what
        // was really drawn and not just what is enabled.
        bool Drawn() => host.LastFrame.Any(c => ReferenceEquals(c.Owner, panel));
        host.StepFrames(2);
        Assert.False(Drawn());

        dialog.Open();
        // Eight frames land inside the fade: alpha is strictly between 0 and 1, and the dialog
        // does not yet count as visible.
        host.StepFrames(8);
        Assert.True(Drawn());
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.False(dialog.IsVisible);
        host.RunUntil(() => dialog.IsVisible, 1);
        Assert.Equal(1f, group.Alpha);

        dialog.Close();
        host.StepFrames(6);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.True(dialog.IsVisible);
        host.RunUntil(() => !dialog.IsVisible, 1);
        // One more frame, so that the frame inspected below was rendered after the listener
        // switched the canvas off.
        host.StepFrame();

        Assert.Equal(["visible", "hidden"], dialog.Reports);
        Assert.Equal(0f, group.Alpha);
        Assert.False(Drawn());

        // Focus: losing it is told; regaining it resumes the dialog first.
        dialog.Reports.Clear();
        host.SetFocus(false);
        host.SetFocus(true);
        Assert.Equal(["focus False", "resume", "focus True"], dialog.Reports);
    }

    [Fact]
    public void Closing_an_in_game_dialog_while_it_fades_in_turns_it_round_at_once()
    {
        FadingInGameDialog dialog = null!;
        CanvasGroup group = null!;
        using var host = new HeadlessHost(new SceneDefinition("Game", _ =>
        {
            var built = BuildFadingRoot("Dialog", 140);
            group = built.Group;
            dialog = built.Root.AddComponent<FadingInGameDialog>(d =>
            {
                d.Canvas = built.Canvas;
                d.SceneTransitionIn = built.In;
                d.SceneTransitionOut = built.Out;
            });
        }));

        dialog.Open();
        host.StepFrames(8);
        // Taken just before closing, as the mark that the fade out must drop below.
        var reached = group.Alpha;
        dialog.Close();
        host.StepFrames(4);

        // Stopping the fade in reports its end, then the fade out starts from where the fade in got to.
        Assert.Equal(["visible"], dialog.Reports);
        Assert.True(group.Alpha < reached);
        // Stopping the fade in has set IsVisible to true, so this really waits for the fade out to
        // end.
        host.RunUntil(() => !dialog.IsVisible, 1);
    }

    [Fact]
    public void A_dialog_scene_enters_after_its_in_animation_and_leaves_through_its_out_animation()
    {
        // Stays null until the dialog scene is built, so the first wait below tests for null
        // before it reads the group.
        FadingSceneDialog? dialog = null;
        CanvasGroup group = null!;
        using var host = new HeadlessHost(
            new SceneDefinition("Game", _ =>
            {
                var root = new SceneObject("Game");
                root.AddComponent<PlainRoot>(c => c.SceneRenderer = root.AddComponent<Canvas>());
            }),
            new SceneDefinition("FadingDialog", _ =>
            {
                var built = BuildFadingRoot("Fading Dialog", 0);
                group = built.Group;
                dialog = built.Root.AddComponent<FadingSceneDialog>(d =>
                {
                    d.SceneRenderer = built.Canvas;
                    d.SceneTransitionIn = built.In;
                    d.SceneTransitionOut = built.Out;
                });
            }));
        var game = Scenes.GetSceneAt(0).RootObjects[0].GetComponent<PlainRoot>()!;

        Assert.True(SceneManager.Instance.OpenScene(OpenSceneParams.CreateDialogParams<FadingSceneDialog>().SetParent(game).Create()));
        host.RunUntil(() => dialog is not null && group.Alpha > 0.3f, 1);
        // Partway through the fade the scene is already on screen, but OnEnteredScene must not
        // have run yet.
        Assert.Empty(dialog!.Hooks);
        host.RunUntil(() => dialog.Hooks.Contains("entered"), 1);
        Assert.Equal(1f, group.Alpha);
        // The canvas was built with sorting order 0, so this value was assigned when the dialog
        // was opened.
        Assert.Equal(138, dialog.SceneRenderer!.SortingOrder);

        dialog.CloseScene();
        host.StepFrames(5);
        // OnExitScene runs as the leaving begins, while the group is still partly opaque; the
        // scene itself goes only after the fade.
        Assert.Equal(["entered", "exit"], dialog.Hooks);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        host.RunUntil(() => Scenes.GetSceneByName("FadingDialog") is null, 2);
        Assert.Null(dialog.App);
    }

    [Fact]
    public void A_dialog_scene_without_animations_has_instant_transitions()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1 });
        var dialog = new SceneObject("Dialog").AddComponent<FadingSceneDialog>();

        // No frame is stepped between the call and the check, so the task must already be complete
        // when it is returned.
        Assert.True(dialog.SceneIn("Game").IsCompleted);
        Assert.True(dialog.SceneOut("").IsCompleted);
    }
}
