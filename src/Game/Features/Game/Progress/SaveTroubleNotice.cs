using Tintvale.Engine;
using Tintvale.Engine.Localizations;
using Tintvale.Engine.Logging;
using Tintvale.Game.Effects;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;

namespace Tintvale.Game.Progress;

/// <summary>
/// Tells the player once, on screen, when progress cannot be saved (a read-only or full data folder): the game goes on,
/// the store keeps the changes and tries again at every frame, so saving resumes by itself once the folder takes writes.
/// Watches from a persistent scene object, about twice a second of real time.
/// </summary>
public sealed class SaveTroubleNotice : Component
{
    public const string ObjectName = "SaveTroubleNotice";
    public const float IntervalSeconds = 0.5f;

    private float _nextCheck;

    /// <summary>True once the player has been told.</summary>
    public bool Shown { get; private set; }

    public static SaveTroubleNotice Create()
    {
        var host = new SceneObject(ObjectName);
        var notice = host.AddComponent<SaveTroubleNotice>();
        SceneObject.DontDestroyOnLoad(host);
        return notice;
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        if (Shown || now < _nextCheck)
        {
            return;
        }
        _nextCheck = now + IntervalSeconds;
        if (!PlayerPrefsPlus.Store.SavesFailing || ToastInGameInstance.Instance is not { } toast)
        {
            return;
        }
        Shown = true;
        var text = StringId.SaveUnavailable.ToText();
        VLLog.LogPublicWarning("Progress cannot be saved: the data folder does not take changes; the game goes on and saves once it does.");
        toast.Open(string.IsNullOrEmpty(text) ? "Progress cannot be saved." : text);
    }
}
