/*
 * Gives the settings dialog its button types, with a switch that displays the state it is told and
 * leaves changing the setting to its click listener.
 */
using Tintvale.Game.Views;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;

namespace Tintvale.Game.Settings;

/// <summary>A button of the settings dialog.</summary>
public class SettingsOptionButtonView : ButtonView
{
}

/// <summary>An on/off switch: one look for each state.</summary>
public sealed class ToggleSettingsOptionButtonView : SettingsOptionButtonView
{
    public SceneObject? EnabledOptionIndicator { get; set; }

    public SceneObject? DisabledOptionIndicator { get; set; }

    /// <summary>
    /// Starts false, while the indicators keep their scene state until the first SetOptionEnabled.
    /// </summary>
    public bool IsOptionEnabled { get; private set; }

    public void SetOptionEnabled(bool optionEnabled)
    {
        IsOptionEnabled = optionEnabled;
        EnabledOptionIndicator?.SetActive(optionEnabled);
        DisabledOptionIndicator?.SetActive(!optionEnabled);
    }
}
