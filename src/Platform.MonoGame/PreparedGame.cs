using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.InputHandling;
using Tintvale.Platform.Rendering;
using Tintvale.Platform.Runtime;
using Tintvale.Platform.Sound;
using Tintvale.Platform.UI;

namespace Tintvale.Platform.MonoGame;

/// <summary>Everything of the game that needs no window: the started runtime, its fonts, its first frame and the
/// textures being decoded. Made on a worker thread while the window opens: the first frame runs here too (every
/// component's Start, the first update and layout) with its drawing recorded, which the window's thread draws once the
/// window is up; the frames after it run on the window's thread.</summary>
internal sealed class PreparedGame : IDisposable
{
    private RecordingRenderer? _firstFrame;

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
    /// <param name="input">The window's input, which the runtime reads from its first frame on.</param>
    public static PreparedGame Create(MonoGameHostOptions options, FontLibrary fonts, TexturePrefetch textures, IInputBackend input)
    {
        PlatformRuntime.Reset();
        var audio = new MonoGameAudioBackend();
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            BuildList = options.BuildList,
            Audio = audio,
            Input = input,
            TextMeasurer = new FontTextMeasurer(fonts),
            Store = options.Store,
            ResourceRoot = options.ResourceRoot,
            DataFolder = options.DataFolder,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
            ClearColor = options.ClearColor,
        });
        var prepared = new PreparedGame(runtime, fonts, textures, audio);
        options.ConfigureRuntime?.Invoke(runtime);
        runtime.Start();
        prepared.Prefetch();
        var firstFrame = new RecordingRenderer();
        runtime.Renderer = firstFrame;
        runtime.Frame(HostGame.FixedStep);
        prepared._firstFrame = firstFrame;
        prepared.PrefetchDrawn(firstFrame);
        StartupTrace.Mark("game prepared");
        return prepared;
    }

    /// <summary>Hands over the drawing of the runtime's first frame, made for a window of the options' size, once (null
    /// after that).</summary>
    public RecordingRenderer? TakeFirstFrame()
    {
        var frame = _firstFrame;
        _firstFrame = null;
        return frame;
    }

    /// <summary>Loads the fonts of the text shown when the first frame runs, before that frame needs them.</summary>
    private void Prefetch()
    {
        foreach (var graphic in Runtime.SceneSystem.FindObjectsOfType<Text>())
        {
            if (graphic.Content.Length > 0)
            {
                // Measuring loads the font and readies the text code.
                Runtime.TextMeasurer.Measure(graphic.Content, graphic.FontPath ?? Text.DefaultFontPath, graphic.FontSize);
            }
        }
    }

    /// <summary>Starts decoding, on workers, the textures the first frame draws, while the window opens. The rest (dialogs,
    /// the shop, other styles: most of the art, though active) decode when first drawn: decoding all of it at start took
    /// as long and left megabytes of pixels behind.</summary>
    private void PrefetchDrawn(RecordingRenderer frame)
    {
        // Each picture at the size the renderer will want it: the largest it is drawn at (a mesh needs it whole).
        var densities = new Dictionary<Texture, float>(ReferenceEqualityComparer.Instance);
        foreach (var command in frame.Commands)
        {
            var (texture, density) = command.Kind switch
            {
                DrawKind.Mesh => (command.Mesh.Texture, 1f),
                DrawKind.Sprite => (command.Sprite.Texture, MonoGameRenderer.DecodeDensity(command.Sprite, frame.Frame.Scale)),
                _ => (null, 0f),
            };
            if (texture is not null)
            {
                densities[texture] = Math.Max(density, densities.GetValueOrDefault(texture));
            }
        }
        foreach (var (texture, density) in densities)
        {
            Textures.Start(texture, MonoGameRenderer.ReducedSize(texture, density));
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Fonts.Dispose();
        Audio.Dispose();
    }
}
