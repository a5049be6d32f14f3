using Tintvale.Engine;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.SceneLoading;
using Tintvale.Platform.Timing;

namespace Tintvale.Game.App;

/// <summary>Sits in the first scene of the build: fixes the frame rate, creates the application object and loads the
/// game scene, once, when the component is created.</summary>
public sealed class Launcher : Component
{
    public const int TargetFrameRate = 60;

    protected override void Awake()
    {
        Time.TargetFrameRate = TargetFrameRate;
        VlApplication.Initialize<TintvaleApplication>();
        Scenes.Load(GameBuild.GameSceneIndex);
    }
}
