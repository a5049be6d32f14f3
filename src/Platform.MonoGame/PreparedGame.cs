using Tintvale.Platform.UI;

namespace Tintvale.Platform.MonoGame;

/// <summary>Everything of the game that needs no window: the started runtime, its fonts and the first textures
/// being decoded. Made on a worker thread while the window opens; the frames then run on the window's thread.</summary>
internal sealed class PreparedGame : IDisposable
{
    private PreparedGame(GameRuntime runtime, FontLibrary fonts, TexturePrefetch textures, MonoGameAudioBackend audio)
    {
        Runtime = runtime;
        Fonts = fonts;
        Textures = textures;
        Audio = audio;
    }

    public GameRuntime Runtime { get; }

    public FontLibrary Fonts { get; }

    public TexturePrefetch Textures { get; }

    public MonoGameAudioBackend Audio { get; }

    /// <param name="fonts">Resolves font paths through the current runtime (the one made here).</param>
    public static PreparedGame Create(MonoGameHostOptions options, FontLibrary fonts, TexturePrefetch textures)
    {
        PlatformRuntime.Reset();
        var audio = new MonoGameAudioBackend();
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            BuildList = options.BuildList,
            Audio = audio,
            TextMeasurer = new FontTextMeasurer(fonts),
            Store = options.Store,
            ResourceRoot = options.ResourceRoot,
            DataFolder = options.DataFolder,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
            ClearColor = options.ClearColor,
        });
        var prepared = new PreparedGame(runtime, fonts, textures, audio);
        // Every texture starts decoding on a worker the moment it is loaded, during the scene build and after.
        runtime.Resources.TextureLoaded += prepared.Textures.Start;
        options.ConfigureRuntime?.Invoke(runtime);
        runtime.Start();
        prepared.Prefetch();
        StartupTrace.Mark("game prepared");
        return prepared;
    }

    /// <summary>Starts decoding what the first frame draws (textures not loaded through the resources) and loads its fonts.</summary>
    private void Prefetch()
    {
        foreach (var graphic in Runtime.SceneSystem.FindObjectsOfType<Graphic>())
        {
            if (graphic.MainTexture is { } texture)
            {
                Textures.Start(texture);
            }
            if (graphic is Text text && text.Content.Length > 0)
            {
                // Measuring loads the font and readies the text code before the first frame needs it.
                Runtime.TextMeasurer.Measure(text.Content, text.FontPath ?? Text.DefaultFontPath, text.FontSize);
            }
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Fonts.Dispose();
        Audio.Dispose();
    }
}
