namespace Tintvale.Engine.SceneManagement;

/// <summary>The life stage of a scene as the navigator sees it. Only <see cref="Awake"/> and <see cref="Started"/> count
/// as alive; nothing brings a <see cref="Disabled"/> node back.</summary>
public enum SceneState
{
    Loading = 0,
    Awake = 1,
    Started = 2,
    Unloading = 3,
    Disabled = 4,
    Destroyed = 5,
}
