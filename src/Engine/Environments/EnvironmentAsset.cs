/*
 * Holds the base environment values in one typed array per kind and flattens them into a single
 * sequence of id and value pairs. EnvironmentSystem.Initialize reads a fresh asset through
 * Instance, enumerates AllProperties and indexes the result by id. Ids must be unique across all
 * the arrays, not just within one, because they end up in the same table.
 */
using Tintvale.Engine.Environments.Properties;

namespace Tintvale.Engine.Environments;

/// <summary>The base values of the environment, one array per kind ("Environment/EnvironmentAsset").</summary>
public sealed class EnvironmentAsset
{
    public const string ResourcePath = "Environment/EnvironmentAsset";

    private AudioClipProperty[] _audioClips = [];
    private ColorProperty[] _colors = [];
    private GradientProperty[] _gradients = [];
    private BooleanProperty[] _booleans = [];
    private FloatProperty[] _floats = [];
    private SpriteProperty[] _sprites = [];
    private ArrayProperty[] _arrays = [];

    /// <summary>
    /// Null becomes an empty array here and in the setters below, so AllProperties can loop over
    /// each kind unchecked. The array itself is stored, not copied, so later changes to its
    /// elements by the caller are seen here.
    /// </summary>
    public AudioClipProperty[] AudioClips { get => _audioClips; set => _audioClips = value ?? []; }

    public ColorProperty[] Colors { get => _colors; set => _colors = value ?? []; }

    public GradientProperty[] Gradients { get => _gradients; set => _gradients = value ?? []; }

    public BooleanProperty[] Booleans { get => _booleans; set => _booleans = value ?? []; }

    public FloatProperty[] Floats { get => _floats; set => _floats = value ?? []; }

    public SpriteProperty[] Sprites { get => _sprites; set => _sprites = value ?? []; }

    public ArrayProperty[] Arrays { get => _arrays; set => _arrays = value ?? []; }

    /// <summary>Read from the package on every call; nothing is kept.</summary>
    public static EnvironmentAsset Instance => PropertyTableReader.ReadEnvironment(ResourcePath);

    /// <summary>Every value in loading order: colours, audio clips, sprites, booleans, floats, gradients, arrays.</summary>
    public IEnumerable<EnvironmentProperty> AllProperties()
    {
        // Runs lazily: each entry is converted only when the caller reaches it, so an exception
        // from a conversion surfaces inside the caller's loop. The order decides which duplicate
        // is reported: if a colour and a float share an id, Initialize accepts the colour and
        // throws on the float.
        foreach (var p in _colors)
        {
            yield return p.GetEnvironmentProperty();
        }
        foreach (var p in _audioClips)
        {
            yield return p.GetEnvironmentProperty();
        }
        foreach (var p in _sprites)
        {
            yield return p.GetEnvironmentProperty();
        }
        foreach (var p in _booleans)
        {
            yield return p.GetEnvironmentProperty();
        }
        foreach (var p in _floats)
        {
            yield return p.GetEnvironmentProperty();
        }
        foreach (var p in _gradients)
        {
            yield return p.GetEnvironmentProperty();
        }
        foreach (var p in _arrays)
        {
            yield return p.GetEnvironmentProperty();
        }
    }
}
