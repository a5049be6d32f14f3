namespace Tintvale.Engine.SceneManagement;

/// <summary>The transition a scene node is in.</summary>
public enum TransactionVariant
{
    /// <summary>At rest.</summary>
    None = 0,

    /// <summary>Being opened: from node creation until the scene has entered.</summary>
    In = 1,

    /// <summary>Being closed or replaced: from the start of unload preparation until the node is removed.</summary>
    Out = 2,
}
