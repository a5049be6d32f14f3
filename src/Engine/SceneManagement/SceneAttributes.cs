namespace Tintvale.Engine.SceneManagement;

/// <summary>Ties a scene controller type to the name of its scene; request builders read it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class SceneAttributes : Attribute
{
    public SceneAttributes(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
}
