namespace Tintvale.Engine.SceneManagement;

/// <summary>A request to open a scene: which one, as what, under which parent, with which arguments.
/// Put together with <see cref="CreateDialogParams(string)"/> or <see cref="CreateParams(string)"/>.</summary>
public sealed class OpenSceneParams
{
    public OpenSceneParams(string? endpoint, SceneController? parent, bool isDialog, bool isFullscreenDialog, ArgsBundle? sceneArgs)
    {
        Endpoint = endpoint ?? string.Empty;
        Parent = parent;
        IsDialog = isDialog;
        IsFullscreenDialog = isFullscreenDialog;
        SceneArgs = sceneArgs;
    }

    /// <summary>Name of the scene to open; an empty name makes the request invalid.</summary>
    public string Endpoint { get; }

    public SceneController? Parent { get; }

    public bool IsDialog { get; }

    /// <summary>The dialog hides every scene below it while open.</summary>
    public bool IsFullscreenDialog { get; }

    /// <summary>May be empty; the navigator substitutes an empty bundle.</summary>
    public ArgsBundle? SceneArgs { get; }

    /// <summary>The parent is a live controller (a destroyed one counts as absent).</summary>
    public bool IsChild => Parent != null;

    public bool IsGlobalDialog => IsDialog && !IsChild;

    public static DialogParamsBuilder CreateDialogParams(string endpoint) => new DialogParamsBuilder().SetEndpoint(endpoint);

    /// <exception cref="InvalidOperationException"><typeparamref name="T"/> has no <see cref="SceneAttributes"/>.</exception>
    public static DialogParamsBuilder CreateDialogParams<T>()
        where T : SceneController => new DialogParamsBuilder().SetEndpoint<T>();

    public static GeneralParamsBuilder CreateParams(string endpoint) => new GeneralParamsBuilder().SetEndpoint(endpoint);

    /// <exception cref="InvalidOperationException"><typeparamref name="T"/> has no <see cref="SceneAttributes"/>.</exception>
    public static GeneralParamsBuilder CreateParams<T>()
        where T : SceneController => new GeneralParamsBuilder().SetEndpoint<T>();

    public override string ToString() =>
        $"{Endpoint}{(IsDialog ? IsFullscreenDialog ? " (full-screen dialog)" : " (dialog)" : "")}{(IsChild ? " under " + Parent!.Name : "")}";

    public abstract class Builder
    {
        public abstract OpenSceneParams Create();
    }

    /// <summary>Builds dialog requests.</summary>
    public sealed class DialogParamsBuilder : Builder
    {
        private string? _endpoint;
        private ArgsBundle? _sceneArgs;
        private SceneController? _parent;
        private bool _fullscreenDialog;

        public DialogParamsBuilder SetEndpoint(string endpoint)
        {
            _endpoint = endpoint;
            return this;
        }

        public DialogParamsBuilder SetEndpoint<T>()
            where T : SceneController
        {
            _endpoint = SceneManager.GetSceneAttributes(typeof(T)).SceneName;
            return this;
        }

        public DialogParamsBuilder SetSceneArgs(ArgsBundle? args)
        {
            _sceneArgs = args;
            return this;
        }

        public DialogParamsBuilder SetParent(SceneController? parent)
        {
            _parent = parent;
            return this;
        }

        public DialogParamsBuilder SetFullscreenDialog(bool fullscreen)
        {
            _fullscreenDialog = fullscreen;
            return this;
        }

        public override OpenSceneParams Create() => new(_endpoint, _parent, true, _fullscreenDialog, _sceneArgs);
    }

    /// <summary>Builds requests for plain (root or child) scenes.</summary>
    public sealed class GeneralParamsBuilder : Builder
    {
        private string? _endpoint;
        private ArgsBundle? _sceneArgs;
        private SceneController? _parent;

        public GeneralParamsBuilder SetEndpoint(string endpoint)
        {
            _endpoint = endpoint;
            return this;
        }

        public GeneralParamsBuilder SetEndpoint<T>()
            where T : SceneController
        {
            _endpoint = SceneManager.GetSceneAttributes(typeof(T)).SceneName;
            return this;
        }

        public GeneralParamsBuilder SetSceneArgs(ArgsBundle? args)
        {
            _sceneArgs = args;
            return this;
        }

        public GeneralParamsBuilder SetParent(SceneController? parent)
        {
            _parent = parent;
            return this;
        }

        public override OpenSceneParams Create() => new(_endpoint, _parent, false, false, _sceneArgs);
    }
}
