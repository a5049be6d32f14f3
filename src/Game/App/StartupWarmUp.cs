using Tintvale.Engine.Animations;
using Tintvale.Platform;
using Tintvale.Platform.Scheduling;
using Tintvale.Platform.Serialization;

namespace Tintvale.Game.App;

/// <summary>While the services and the game scene are built, a worker builds the JSON metadata of the packaged records
/// they read (a first read of a type costs milliseconds of set-up and JIT), so the build finds it ready.</summary>
internal static class StartupWarmUp
{
    public static void Start() =>
        Task.Run(static () =>
        {
            // The dialogs' animations are read first, early in the game scene's build.
            AnimationSettings.PrepareMetadata();
            var c = GameJsonContext.Default;
            Json.PrepareMetadata(() => c.AudioServiceDescriptor, () => c.BottleTemplateData, () => c.CatalogLibrary, () => c.TitleBottleData);
        }).Forget("Preparing the JSON metadata");
}
