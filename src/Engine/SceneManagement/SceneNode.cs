using Tintvale.Platform;
using Tintvale.Platform.SceneLoading;

namespace Tintvale.Engine.SceneManagement;

/// <summary>One open scene in the navigator's hierarchy. Parent links turn the flat list into a small forest.</summary>
public sealed class SceneNode
{
    public SceneNode(Scene id, bool isDialog, bool isFullscreenDialog, int level, SceneNode? parentNode, ArgsBundle? args)
    {
        ArgumentNullException.ThrowIfNull(id);
        Id = id;
        IsDialog = isDialog;
        IsFullscreenDialog = isFullscreenDialog;
        Level = level;
        ParentNode = parentNode;
        Args = args ?? new ArgsBundle();
    }

    public TransactionVariant ActiveTransaction { get; internal set; }

    /// <summary>Drawing level; copied into the controller's canvas sorting order when the controller binds.</summary>
    public int Level { get; internal set; }

    public bool IsDialog { get; }

    public bool IsFullscreenDialog { get; }

    /// <summary>The parent scene's node (a reference, not ownership).</summary>
    public SceneNode? ParentNode { get; }

    public Scene Id { get; }

    public SceneState State { get; internal set; } = SceneState.Loading;

    /// <summary>The bound controller; may refer to a destroyed component (compare with <c>== null</c> for liveness).</summary>
    public SceneController? Controller { get; internal set; }

    public ArgsBundle Args { get; internal set; }

    public string Endpoint => Id.Name;

    /// <summary>True while no live controller is bound.</summary>
    public bool IsEmpty => Controller == null;

    /// <summary>Set while the navigator's load of this scene runs, when the engine does not count it as loaded yet.</summary>
    internal bool LoadPending { get; set; }

    /// <summary>The scene exists (loaded, or being loaded by the navigator).</summary>
    internal bool IsHandleValid => LoadPending || Id.IsValid;

    /// <summary>True when the node is below <see cref="SceneState.Unloading"/> and at least <paramref name="state"/>.</summary>
    public bool StateAtLeaset(SceneState state) => State < SceneState.Unloading && State >= state;

    public override string ToString() =>
        $"{Endpoint} (level {Level}, {State}, {ActiveTransaction}{(IsDialog ? ", dialog" : "")})";
}
